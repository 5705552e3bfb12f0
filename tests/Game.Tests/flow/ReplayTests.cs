/*
 * Tests replays from recording to watching: what a run records, whether it ends the same when
 * verified, how it is watched and how its text format takes damage. ReplayTests gets runs from
 * bots or a headless game, then verifies them, plays them through ReplayPlayback, or watches them
 * through ReplayWatch, which is driven by real frames and separate input. ReplayFormatTests works
 * on one handmade replay and needs no game to play it. Recording has to be attached before a run
 * starts, and the watch and playback systems are looked up on the host only after Begin or Start.
 */
using System.Text;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Replays;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

public class ReplayTests
{
    private static Replay Record(int map, BotOptions? options = null) => RecordedRuns.Record(map, options);

    [Fact]
    public void AnInputMovedByOneStepIsReportedAsNotEndingAsRecorded()
    {
        // One physics step a frame, so a frame later is a step later.
        var replay = Record(3);
        // The untouched replay must pass first, so that the failure below can only come from the
        // moved input.
        Assert.True(ReplayVerifier.Verify(replay).AsRecorded);
        var inputs = replay.Inputs.ToList();
        // The roll onto the crystal: earlier rolls can be taken up by the wait before the next one.
        int last = inputs.FindLastIndex(i => i.Kind == ReplayInputKind.Swipe);
        // Frame and Step move together, which keeps the entry consistent with one step a frame.
        inputs[last] = inputs[last] with { Frame = inputs[last].Frame + 1, Step = inputs[last].Step + 1 };

        var check = ReplayVerifier.Verify(replay with { Inputs = inputs });

        Assert.False(check.AsRecorded, check.Line);
        Assert.StartsWith("does not end as recorded", check.Line);
        // The replay was played to an end of its own, and that end is what differs; it was not
        // merely refused.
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
            // Frame 250 starts the second run. Once two runs are recorded PLAY is tried every 200
            // frames, because the frame at which the menu is back is not fixed.
            if (i == 250 || (runs.Count == 2 && i % 200 == 0)) PressPlay(host);
            // Blind rolls, E and Q in turn every 25 frames, with no regard for the road: how a run
            // ends does not matter here, only that it ends the same again.
            if (i > 250 && i % 25 == 0) bot.Input.Tap(i % 50 == 0 ? Key.E : Key.Q);
            // A pause in the second run, held for a while: no step is taken meanwhile.
            if (runs.Count == 1 && (i == 400 || i == 470)) bot.Input.Tap(Key.Escape);
        }
        Assert.Equal(3, runs.Count);
        // The pause is recorded as a time scale of 0 and its end as 1, from the Escape taps at
        // frames 400 and 470.
        Assert.Equal(new[] { 0f, 1f }, runs[1].Replay.Inputs.Where(x => x.Kind == ReplayInputKind.TimeScale).Select(x => x.Value));
        // Shows that the second run really began with a clock and a physics carry left over from
        // before, which a fresh game has to be given.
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
        // A plain game without the bot, because the map comes in through CustomRuns and not by its
        // number.
        using var game = new HeadlessGame(new MemoryProgressStore(), seed: 3, screenSize: new(720, 1000));
        var host = game.Host;
        var runs = new List<RecordedRun>();
        ReplayRecording.Attach(host, runs.Add);
        CustomRuns.Play(host, new CustomRun(map, "FRIEND'S MAP"));
        var input = (HeadlessInput)host.Input;
        host.RunSeconds(2.6f);
        for (int i = 1; i < map.Road.Length && runs.Count == 0; i++)
        {
            // The step between two neighbouring road cells gives a direction in the world, then a
            // swipe, then the key for it. The loop starts at 1 because cell 0 is where the cube
            // stands, and ends early once a run is recorded.
            input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(map.CellToWorld(map.Road[i].Cell) - map.CellToWorld(map.Road[i - 1].Cell))));
            host.RunSeconds(0.45f);
        }
        host.RunSeconds(0.5f);

        var replay = Assert.Single(runs).Replay;
        Assert.Equal(ReplayOutcome.Won, replay.End.Outcome);
        // A handed map has no number, so the replay has to carry the map itself as a share code,
        // with its label. The code is compared through the map's text, which shows that the whole
        // map comes back.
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
        // Map 7 and 40 coins differ from the replay of map 1 on purpose, so progress leaking from
        // it would show.
        store.SetInt(Keys.MapNumber, 7);
        store.SetInt(Keys.CrystalCoin, 40);
        using var game = new HeadlessGame(store, seed: 1, screenSize: new(720, 1000));
        var host = game.Host;
        // Copied into a dictionary of its own, so later writes to the store cannot change what is
        // compared.
        var before = store.Snapshot().ToDictionary();

        var playback = ReplayPlayback.Begin(host, replay);
        while (!playback.Done) host.Frame(playback.NextFrameTime);
        // Asked before Stop, while the playback still holds its end.
        Assert.True(playback.Check().AsRecorded, playback.Check().Line);
        playback.Stop();

        // The very same store object must be back on the host, not one with equal contents.
        Assert.Same(store, host.Store);
        Assert.Equal(before, store.Snapshot().ToDictionary());
    }

    [Fact]
    public void WatchOnTheLevelEndPanelAndTheStatisticsPanelPlaysTheMapsBestAndCountsNothing()
    {
        var dir = Directory.CreateTempSubdirectory("rr-watch-");
        try
        {
            // Declared before both bots, so it is disposed after them, and still before the
            // finally block deletes its directory.
            using var folder = new ReplayFolder(dir.FullName, _ => { });
            // Adds the shared folder to a bot's host and hands it each recorded run with the
            // store's values of that moment, which tell the folder which records stand.
            BotResult Win(LevelBot bot)
            {
                bot.Host.AddSystem(folder);
                ReplayRecording.Attach(bot.Host, r => folder.Add(r, bot.Store.Snapshot()));
                return bot.Run();
            }
            using var first = new LevelBot(1);
            Assert.Equal(BotOutcome.Completed, Win(first).Outcome);
            // Files are written on another thread; without this wait the second game could look
            // for the best run before its file is there.
            Assert.True(folder.Flush(TimeSpan.FromSeconds(5)));
            int best = first.Store.GetInt(Records.BestTimeKey(1));

            // The same map again, slower: the record stays the first run's.
            var stored = first.Store.Snapshot().Where(p => p.Key != Keys.MapNumber).ToDictionary();
            // The pause for thought makes this run slower, so the stored best must remain the
            // first run's.
            using var second = new LevelBot(1, new BotOptions { Stored = stored, ThinkSeconds = 0.4f });
            var secondRun = Win(second);
            Assert.True(secondRun.Outcome == BotOutcome.Completed && secondRun.UnexpectedErrors.Count == 0, secondRun.ToString());
            Assert.Equal(best, second.Store.GetInt(Records.BestTimeKey(1)));
            var host = second.Host;
            // The statistics panel's button has AnyMap set; the one wanted here belongs to the
            // level-end panel.
            var watchBest = host.ComponentsOf<WatchBest>().Single(w => !w.AnyMap && !w.IsDestroyed);
            // The panel shows a moment after the end.
            for (int i = 0; i < 200 && !watchBest.Button.ActiveInHierarchy; i++) host.Frame(1f / 60f);
            host.RunSeconds(0.4f, 1f / 60f); // and fades in
            Assert.True(watchBest.Button.ActiveInHierarchy, string.Join(", ", folder.List().Select(e => e.Name)) + $" best {best} fewest {second.Store.GetInt(Records.FewestRollsKey(1))} map {watchBest.Map} recorders {host.ComponentsOf<ReplayRecorder>().Count}");
            Assert.Equal("WATCH BEST OF LEVEL 1", watchBest.Label.Text);
            // A player with the pointer on WATCH is not taken away from it by the reload.
            var ui = UiSystem.Of(host);
            // Brings the layout up to date, so that the rectangle whose centre the pointer is sent
            // to is the current one.
            ui.LayoutNow();
            second.Input.MovePointer(watchBest.Button.GetComponent<UiRect>()!.PixelRect.Center);
            host.RunSeconds(2f, 1f / 60f);
            Assert.True(host.Find(LevelBot.EndCanvasName) != null && watchBest.Button.ActiveInHierarchy, "the panel reloaded under the pointer on WATCH");

            // Enter presses WATCH, the panel's one button.
            var before = second.Store.Snapshot().ToDictionary();
            second.Input.Tap(Key.Enter);
            host.Frame(1f / 60f);
            var watch = ReplayWatch.Of(host);
            Assert.True(watch is { Active: true }, "Enter on the level-end panel did not start the best's replay");
            // The viewer's input is separate from the game's, so nothing pressed or pointed at in
            // the game steers the watching.
            var hands = new HeadlessInput();
            // Bounded, so a replay that never ends fails the next check and does not hang the
            // test.
            for (int i = 0; i < 10_000 && watch.Active; i++) watch.RealFrame(1f / 60f, hands);
            Assert.False(watch.Active);
            Assert.True(watch.Result is { AsRecorded: true }, watch.Result?.Line);
            // The time tells the two runs apart: the slower second run's replay would have another
            // one here.
            Assert.Equal(best, watch.Result!.Played!.Time);
            Assert.Equal(before, second.Store.Snapshot().ToDictionary());

            // Back on the menu: the statistics panel offers the newest best too, and plays it.
            host.RunFrames(3);
            // The path constant begins with the canvas's own name, which is cut off because the
            // search starts from that canvas.
            var statsButton = host.Find(Names.CanvasM)!.FindPath(MenuPanels.StatsButtonPath["Canvas_M/".Length..])!.GetComponent<Button>()!;
            Assert.True(statsButton.Click());
            host.RunFrames(2);
            var fromStats = host.ComponentsOf<WatchBest>().Single(w => w.AnyMap);
            Assert.True(fromStats.Button.ActiveInHierarchy);
            Assert.Equal(1, fromStats.Map);
            Assert.True(fromStats.Button.GetComponent<Button>()!.Click());
            Assert.True(watch.Active);
            // Real frames twice as long as before; the display's rate must not change how the
            // replay ends.
            for (int i = 0; i < 10_000 && watch.Active; i++) watch.RealFrame(1f / 30f, hands);
            Assert.True(watch.Result is { AsRecorded: true }, watch.Result?.Line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_recorded_wait_on_the_menu_before_the_run_plays_fast_and_the_run_at_the_chosen_speed()
    {
        // Three seconds on the menu (a card being read) before PLAY.
        const int Wait = 180;
        var run = Record(1);
        // Puts 180 frames of 1/60 s before the run and moves each input 180 frames later to match.
        // An input first at frame 10 would now be at 190.
        var replay = run with
        {
            FrameTimes = [.. Enumerable.Repeat(1f / 60f, Wait), .. run.FrameTimes],
            Inputs = [.. run.Inputs.Select(i => i with { Frame = i.Frame + Wait })],
        };
        using var game = new HeadlessGame(new MemoryProgressStore(), seed: 1, screenSize: new(720, 1000));
        Assert.Null(ReplayWatch.Start(game.Host, replay));
        var watch = ReplayWatch.Of(game.Host)!;
        var playback = game.Host.GetSystem<ReplayPlayback>()!;
        var hands = new HeadlessInput();
        int first = replay.Inputs[0].Frame, realFrames = 0;
        // Counts the real frames needed to get within LeadInFrames of the first input; from there
        // on the chosen speed applies.
        for (; realFrames < 10_000 && playback.FramesRun < first - ReplayWatch.LeadInFrames; realFrames++) watch.RealFrame(1f / 60f, hands);
        // A quarter of 180 is 45, so the wait has to pass at well over normal speed.
        Assert.True(realFrames < Wait / 4, $"{realFrames} real frames for the wait of {Wait}");
        // Its last moment, and the run, at the chosen speed: one recorded frame a real frame at 1x.
        int at = playback.FramesRun;
        for (int i = 0; i < 20; i++) watch.RealFrame(1f / 60f, hands);
        // Twenty real frames should run about twenty recorded ones; the margin of two allows for
        // recorded frames of another length.
        Assert.InRange(playback.FramesRun - at, 18, 22);
        watch.Finish();
    }

    [Fact]
    public void Watching_at_4x_runs_four_recorded_frames_a_real_frame_and_draws_one_picture()
    {
        // Takes the place of a real renderer and counts the pictures drawn.
        var graphics = new HeadlessGraphics { CollectsFrames = true };
        using var game = new HeadlessGame(new MemoryProgressStore(), seed: 1, screenSize: new(720, 1000), graphics: graphics);
        var replay = Record(1);
        Assert.Null(ReplayWatch.Start(game.Host, replay));
        var watch = ReplayWatch.Of(game.Host)!;
        var playback = game.Host.GetSystem<ReplayPlayback>()!;
        var hands = new HeadlessInput();
        // Plays up to the first input, so the speed is measured in the run and not in the fast
        // wait before it.
        for (int i = 0; i < 10_000 && playback.FramesRun < replay.Inputs[0].Frame; i++) watch.RealFrame(1f / 60f, hands);
        hands.Tap(Key.D4);
        // The key takes effect in the next real frame, so one has to run before the speed is read
        // and the counts are taken.
        watch.RealFrame(1f / 60f, hands);
        Assert.Equal(4, watch.Speed);
        int run = playback.FramesRun, drawn = graphics.FramesDrawn;
        for (int i = 0; i < 10; i++) watch.RealFrame(1f / 60f, hands);
        // Four times the recorded time of ten real frames went by.
        float played = replay.FrameTimes.AsSpan(run, playback.FramesRun - run).ToArray().Sum();
        // Ten frames of 1/60 s at four times the speed are 0.667 s of recorded time. The 0.05 s
        // either way is there because playback advances by whole recorded frames.
        Assert.InRange(played, 4 * 10 / 60f - 0.05f, 4 * 10 / 60f + 0.05f);
        // One picture for each real frame, however many recorded frames were run in it.
        Assert.Equal(10, graphics.FramesDrawn - drawn);
        watch.Finish();
    }

    /// <summary>
    /// Finds PLAY by the name of the method its click calls. The matches are listed first, so a
    /// click that changes the host's components cannot upset the search. With no such button on
    /// screen it does nothing.
    /// </summary>
    private static void PressPlay(Host host)
    {
        foreach (var b in host.ComponentsOf<Button>().Where(b => b.OnClick.Exists(a => a.Method.Name == nameof(GameMenuA.OnButtonPlay))).ToList())
            b.Click();
    }
}

public class ReplayFormatTests
{
    /// <summary>
    /// The clock and carry have many digits and one frame time is 1/60, so any rounding in the text
    /// would show. The parts agree with each other: four frame times, an end at 4 frames and a last
    /// input at frame 3, the highest index allowed. The damage cases break that agreement.
    /// </summary>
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
        // Compared exactly, with no tolerance, because a frame time off by its last bit could
        // already lead to another ending.
        Assert.Equal(r.FrameTimes, back.FrameTimes);
        Assert.Equal(r.Inputs, back.Inputs);
        Assert.Equal(r.Settings, back.Settings);
        Assert.Equal(r.End, back.End);
        Assert.Equal((r.StartTime, r.StartPhysicsCarry, r.StartTimeScale, r.MapNumber, r.GameVersion, r.RecordedUtc),
            (back.StartTime, back.StartPhysicsCarry, back.StartTimeScale, back.MapNumber, back.GameVersion, back.RecordedUtc));
    }

    /// <summary>
    /// Each text to find has to match the writer's output to the letter, spaces included, so a
    /// change in layout or in Sample means changing these rows too.
    /// </summary>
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
        // Without this check a text that was not found would leave the replay whole, and the test
        // would fail for a misleading reason.
        Assert.Contains(find, text);
        // Each case breaks one thing and leaves the rest readable. Frame 9, for example, lies past
        // the four frames 0 to 3, and renaming "number" leaves the map with neither a number nor a
        // code.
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
        // The reason has to fit on one line, because it is reported as a single line of warning.
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void AReplayOfAnotherVersionSaysSoAndIsNotPlayed()
    {
        var check = ReplayVerifier.Verify(Sample() with { GameVersion = "0.9.0" });
        Assert.False(check.AsRecorded);
        // No played end at all: the version is compared before anything is run.
        Assert.Null(check.Played);
        Assert.Contains("recorded by RollRecall 0.9.0", check.Line);
    }
}
