/*
 * Plays the recording on a fresh host with its own in-memory store and headless input, stepping
 * through the recorded frame times until playback is done, then returns how the end compares.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Game.Scenes;

namespace RollRecall.Game.Replays;

/// <summary>Plays a replay headlessly, frame by recorded frame, and says whether it ends as recorded.</summary>
public static class ReplayVerifier
{
    public static ReplayCheck Verify(Replay replay)
    {
        // Begin throws on a refused replay, so a refusal becomes a failed check here.
        if (ReplayPlayback.Refusal(replay) is { } why) return new ReplayCheck(false, why, null);
        var host = new Host(new MemoryProgressStore(), seed: 1) { Input = new HeadlessInput { ScreenSize = new Vector2(720, 1000) } };
        using var physics = JitterPhysicsWorld.Attach(host);
        GameScenes.RegisterAll(host);
        var playback = ReplayPlayback.Begin(host, replay);
        while (!playback.Done) host.Frame(playback.NextFrameTime);
        var check = playback.Check();
        playback.Stop();
        return check;
    }
}
