using System.Text;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Replays;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Flow;

public class ReplayTests
{
    private static Replay Record(int map, BotOptions? options = null) => RecordedRuns.Record(map, options);

    [Fact]
    public void AnInputMovedByOneStepIsReportedAsNotEndingAsRecorded()
    {
        // One physics step a frame, so a frame later is a step later.
        var replay = Record(3);
        Assert.True(ReplayVerifier.Verify(replay).AsRecorded);
        var inputs = replay.Inputs.ToList();
        // The roll onto the crystal: earlier rolls can be taken up by the wait before the next one.
        int last = inputs.FindLastIndex(i => i.Kind == ReplayInputKind.Swipe);
        inputs[last] = inputs[last] with { Frame = inputs[last].Frame + 1, Step = inputs[last].Step + 1 };

        var check = ReplayVerifier.Verify(replay with { Inputs = inputs });

        Assert.False(check.AsRecorded, check.Line);
        Assert.StartsWith("does not end as recorded", check.Line);
        Assert.NotEqual(replay.End, check.Played);
    }

    [Fact]
    public void RunsAfterOtherRunsAtUnevenFrameTimesEndAsRecordedInAFreshGame()
    {
        // What the window records: frames of uneven length, and a scene that is not the game's first, so
        // its clock, its physics carry and the physics world all come from the runs before it.
        using var bot = new LevelBot(2, new BotOptions { FrameSeconds = 1f / 60f });
        var runs = new List<RecordedRun>();
        ReplayRecording.Attach(bot.Host, runs.Add);
        Assert.Equal(BotOutcome.Completed, bot.Run().Outcome);
        var host = bot.Host;
        for (int i = 0; i < 1500 && runs.Count < 3; i++)
        {
            host.Frame(i % 3 == 0 ? 0.021f : 1f / 60f);
            if (i == 250 || (runs.Count == 2 && i % 200 == 0)) PressPlay(host);
            if (i > 250 && i % 25 == 0) bot.Input.Tap(i % 50 == 0 ? Key.E : Key.Q);
        }
        Assert.Equal(3, runs.Count);
        Assert.True(runs[1].Replay.StartTime > 0 && runs[1].Replay.StartPhysicsCarry > 0);
        foreach (var run in runs)
        {
            var check = ReplayVerifier.Verify(run.Replay);
            Assert.True(check.AsRecorded, check.Line);
        }
    }

    [Fact]
    public void AHandedMapsRunIsRecordedWithItsCodeAndEndsAsRecorded()
    {
        var map = MapLibrary.Get(1);
        var host = new Host(new MemoryProgressStore(), seed: 3) { Input = new HeadlessInput { ScreenSize = new(720, 1000) } };
        using var physics = JitterPhysicsWorld.Attach(host);
        GameScenes.RegisterAll(host);
        var runs = new List<RecordedRun>();
        ReplayRecording.Attach(host, runs.Add);
        CustomRuns.Play(host, new CustomRun(map, "FRIEND'S MAP"));
        var input = (HeadlessInput)host.Input;
        host.RunSeconds(2.6f);
        for (int i = 1; i < map.Road.Length && runs.Count == 0; i++)
        {
            input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(map.CellToWorld(map.Road[i].Cell) - map.CellToWorld(map.Road[i - 1].Cell))));
            host.RunSeconds(0.45f);
        }
        host.RunSeconds(0.5f);

        var replay = Assert.Single(runs).Replay;
        Assert.Equal(ReplayOutcome.Won, replay.End.Outcome);
        Assert.Null(replay.MapNumber);
        Assert.Equal("FRIEND'S MAP", replay.MapLabel);
        Assert.Equal(map.ToText(), ShareCode.Open(replay.MapCode).Map!.ToText());
        var check = ReplayVerifier.Verify(ReplayFormat.Read(ReplayFormat.Write(replay)));
        Assert.True(check.AsRecorded, check.Line);
    }

    [Fact]
    public void WatchingARunCountsNothingAndGivesTheProgressBack()
    {
        var replay = Record(1);
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, 7);
        store.SetInt(Keys.CrystalCoin, 40);
        var host = new Host(store, seed: 1) { Input = new HeadlessInput { ScreenSize = new(720, 1000) } };
        using var physics = JitterPhysicsWorld.Attach(host);
        GameScenes.RegisterAll(host);
        var before = store.Snapshot().ToDictionary();

        var playback = ReplayPlayback.Begin(host, replay);
        while (!playback.Done) host.Frame(playback.NextFrameTime);
        Assert.True(playback.Check().AsRecorded, playback.Check().Line);
        playback.Stop();

        Assert.Same(store, host.Store);
        Assert.Equal(before, store.Snapshot().ToDictionary());
    }

    private static void PressPlay(Host host)
    {
        foreach (var b in host.ComponentsOf<Button>().Where(b => b.OnClick.Exists(a => a.Method.Name == nameof(GameMenuA.OnButtonPlay))).ToList())
            b.Click();
    }
}

public class ReplayFormatTests
{
    private static Replay Sample() => new()
    {
        GameVersion = Replay.ThisVersion,
        RecordedUtc = new DateTime(2027, 1, 3, 4, 5, 6, DateTimeKind.Utc),
        MapNumber = 4,
        Settings = new Dictionary<string, int> { [Keys.SkinNum] = 2, [Keys.Quality] = 1, [Keys.ReducedMotion] = 0 },
        StartTime = 12.345678901234,
        StartPhysicsCarry = 0.0123456789,
        StartTimeScale = 1f,
        FrameTimes = [0.02f, 1f / 60f, 0.1f, 0f],
        Inputs = [new(0, 0, ReplayInputKind.Play), new(1, 1, ReplayInputKind.Swipe, 2), new(2, 6, ReplayInputKind.TimeScale, 0f), new(3, 6, ReplayInputKind.BonusSkip)],
        End = new ReplayEnd(ReplayOutcome.Spiked, 4, 6, "0123456789ABCDEF", 1234, 7),
    };

    [Fact]
    public void AReplayReadsBackExactlyAsItWasWritten()
    {
        var r = Sample();
        var back = ReplayFormat.Read(ReplayFormat.Write(r));
        Assert.Equal(r.FrameTimes, back.FrameTimes);
        Assert.Equal(r.Inputs, back.Inputs);
        Assert.Equal(r.Settings, back.Settings);
        Assert.Equal(r.End, back.End);
        Assert.Equal((r.StartTime, r.StartPhysicsCarry, r.StartTimeScale, r.MapNumber, r.GameVersion, r.RecordedUtc),
            (back.StartTime, back.StartPhysicsCarry, back.StartTimeScale, back.MapNumber, back.GameVersion, back.RecordedUtc));
    }

    public static TheoryData<string, string, string> Damage => new()
    {
        // what is done to the text, the text to replace (or "" to cut there), and what the reason says
        { "cut short", "\"end\"", "not a replay" },
        { "another file", "\"RollRecall replay\"", "does not begin as one" },
        { "a newer layout", "\"formatVersion\": 1", "newer layout" },
        { "frames missing", "\"frames\": 4", "4 frame times for 5 frames" },
        { "an input past the end", "\"frame\": 3", "past the end" },
        { "an unknown outcome", "\"spiked\"", "unknown outcome" },
        { "no map", "\"number\": 4", "neither a number nor a code" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedReplayIsRefusedWithItsReason(string what, string find, string reason)
    {
        string text = Encoding.UTF8.GetString(ReplayFormat.Write(Sample()));
        Assert.Contains(find, text);
        string damaged = what switch
        {
            "cut short" => text[..text.IndexOf(find, StringComparison.Ordinal)],
            "another file" => text.Replace(find, "\"a shopping list\"", StringComparison.Ordinal),
            "a newer layout" => text.Replace(find, "\"formatVersion\": 2", StringComparison.Ordinal),
            "frames missing" => text.Replace(find, "\"frames\": 5", StringComparison.Ordinal),
            "an input past the end" => text.Replace(find, "\"frame\": 9", StringComparison.Ordinal),
            "an unknown outcome" => text.Replace(find, "\"drowned\"", StringComparison.Ordinal),
            _ => text.Replace(find, "\"colour\": 4", StringComparison.Ordinal),
        };
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(Encoding.UTF8.GetBytes(damaged)));
        Assert.Contains(reason, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void AReplayOfAnotherVersionSaysSoAndIsNotPlayed()
    {
        var check = ReplayVerifier.Verify(Sample() with { GameVersion = "0.9.0" });
        Assert.False(check.AsRecorded);
        Assert.Null(check.Played);
        Assert.Contains("recorded by RollRecall 0.9.0", check.Line);
    }
}
