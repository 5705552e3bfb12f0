/*
 * Records runs played by the bot and hands them to ReplayVerifier, which plays them again and says
 * whether they end the same way. Record is the shared source: it attaches the recording to a bot's
 * host, plays the map and returns the single replay. The proof covers fifty maps, and the probes
 * print the verifier's line for altered or uneven runs.
 */
using RollRecall.Game.Replays;
using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Flow;

/// <summary>Runs the bot plays are recorded and played again headlessly; each must end as it was recorded.</summary>
public class ReplayProofTests
{
    /// <summary>The bot's run of a map, recorded as the game records every run.</summary>
    internal static Replay Record(int map, BotOptions? options = null)
    {
        using var bot = new LevelBot(map, options);
        var runs = new List<RecordedRun>();
        // Attached before the run starts, so that the recording has its beginning too.
        ReplayRecording.Attach(bot.Host, runs.Add);
        var result = bot.Run();
        Assert.True(runs.Count == 1, $"map {map}: {runs.Count} replays for one run ({result})");
        return runs[0].Replay;
    }

    [Fact]
    public void TheBotsRunsOverMaps0To49EndAsRecorded()
    {
        // Failures are gathered and not thrown at once, so one bad map does not hide the others.
        var failures = new List<string>();
        for (int map = 0; map < 50; map++)
        {
            var replay = Record(map);
            // Through bytes and back, so anything the format lost would show up as a different
            // ending.
            var check = ReplayVerifier.Verify(ReplayFormat.Read(ReplayFormat.Write(replay)));
            // The outcome is checked as well, since a lost run that replays exactly would
            // otherwise pass.
            if (!check.AsRecorded || replay.End.Outcome != ReplayOutcome.Won) failures.Add($"map {map}: {ReplayFormat.OutcomeName(replay.End.Outcome)}: {check.Line}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

public class ReplayCheckTests
{
    [Fact]
    public void Probe()
    {
        var replay = ReplayProofTests.Record(3);
        var check = ReplayVerifier.Verify(replay);
        Console.WriteLine($"{replay.FrameTimes.Length} frames, {replay.Inputs.Count} inputs, {check.Line}");
        var inputs = replay.Inputs.ToList();
        int k = inputs.FindIndex(i => i.Kind == ReplayInputKind.Swipe);
        // Only Frame moves and Step stays, so the two no longer advance together; the verdict on
        // this copy is printed, and the assertion is about the untouched replay.
        inputs[k] = inputs[k] with { Frame = inputs[k].Frame + 1 };
        Console.WriteLine(ReplayVerifier.Verify(replay with { Inputs = inputs }).Line);
        Assert.True(check.AsRecorded, check.Line);
    }

    [Fact]
    public void Probe2()
    {
        using var bot = new LevelBot(2, new BotOptions { FrameSeconds = 1f / 60f });
        var runs = new List<RecordedRun>();
        ReplayRecording.Attach(bot.Host, runs.Add);
        bot.Run();
        var host = bot.Host;
        for (int i = 0; i < 1500 && runs.Count < 3; i++)
        {
            // Two frames of 1/60 s follow each one of 21 ms, so frames and physics steps do not
            // line up.
            host.Frame(i % 3 == 0 ? 0.021f : 1f / 60f);
            if (i == 250 || (runs.Count == 2 && i % 200 == 0))
            {
                foreach (var b in host.ComponentsOf<RollRecall.Engine.Ui.Button>().Where(b => b.OnClick.Exists(a => a.Method.Name == "OnButtonPlay")).ToList())
                    b.Click();
            }
            if (i > 250 && i % 25 == 0) bot.Input.Tap(i % 60 == 0 ? RollRecall.Engine.Platform.Key.E : RollRecall.Engine.Platform.Key.Q);
        }
        foreach (var r in runs) Console.WriteLine($"{r.Replay.MapNumber} {r.Replay.End} {r.Replay.StartTime} {r.Replay.StartPhysicsCarry} : {ReplayVerifier.Verify(r.Replay).Line}");
    }
}
