/*
 * Runs frames on a host to check two kinds of system: one that adds another during the input
 * phase, and the collector that counts heap collections around scene loads.
 */
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;

namespace RollRecall.Engine.Tests.Core;

public class HostSystemTests
{
    private sealed class Adder(Host host) : IHostSystem
    {
        public int Inputs;

        public void Input()
        {
            // Runs in both frames, but GetOrAddSystem creates Added only the first time and finds
            // it the second.
            Inputs++;
            // A button pressed in the interface's input may start something that lives on the host.
            host.GetOrAddSystem(static _ => new Added());
        }
    }

    private sealed class Added : IHostSystem
    {
        public int Inputs;

        public void Input() => Inputs++;
    }

    [Fact]
    public void A_system_added_during_the_input_phase_joins_it_and_the_frame_goes_on()
    {
        var host = new Host(new MemoryProgressStore(), 1) { Input = new HeadlessInput() };
        var adder = new Adder(host);
        host.AddSystem(adder);
        host.Frame(0.02f);
        host.Frame(0.02f);
        Assert.Equal(2, adder.Inputs);
        // Two, not one: the added system already gets input in the frame that added it.
        Assert.Equal(2, host.GetSystem<Added>()!.Inputs);
    }

    [Fact]
    public void The_heap_is_collected_once_in_each_frame_that_builds_a_scene_and_in_no_other()
    {
        var host = new Host(new MemoryProgressStore(), 1) { Input = new HeadlessInput() };
        host.RegisterScene("a", h => h.CreateObject("a"));
        var collector = CollectBetweenScenes.Attach(host);
        host.RunFrames(5);
        Assert.Equal(0, collector.Collections);
        host.LoadScene("a");
        host.RunFrames(5);
        Assert.Equal(1, collector.Collections);
        host.LoadScene("a");
        host.LoadScene("a");
        host.RunFrames(5);
        // Two loads requested before the next frame build in a single frame, so the count goes
        // from 1 to 2, not 3.
        Assert.Equal(2, collector.Collections);
    }
}
