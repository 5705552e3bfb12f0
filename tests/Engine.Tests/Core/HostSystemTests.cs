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
        Assert.Equal(2, host.GetSystem<Added>()!.Inputs);
    }
}
