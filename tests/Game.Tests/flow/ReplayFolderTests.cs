using RollRecall.Game.Replays;

namespace RollRecall.Game.Tests.Flow;

public class ReplayFolderTests
{
    private static Replay Run(int i, int time, int rolls) => new()
    {
        GameVersion = Replay.ThisVersion,
        RecordedUtc = new DateTime(2027, 1, 3, 4, 0, 0, DateTimeKind.Utc).AddSeconds(i),
        MapNumber = 1,
        Settings = new Dictionary<string, int>(),
        StartTime = 0,
        StartPhysicsCarry = 0,
        StartTimeScale = 1f,
        FrameTimes = [0.02f],
        Inputs = [],
        End = new ReplayEnd(ReplayOutcome.Won, 1, 1, "0000000000000000", time, rolls),
    };

    [Fact]
    public void TheFolderKeepsTheLastFiftyRunsAndEveryRecordHolderAndSkipsADamagedFileWithOneLine()
    {
        var dir = Directory.CreateTempSubdirectory("rr-replays-");
        try
        {
            var warnings = new List<string>();
            using var folder = new ReplayFolder(dir.FullName, warnings.Add);
            var records = new Dictionary<string, int> { [Records.BestTimeKey(1)] = 100, [Records.FewestRollsKey(1)] = 5 };
            // Run 2 set the best time and run 4 the fewest rolls; 55 runs in all.
            Directory.CreateDirectory(folder.Folder);
            File.WriteAllText(Path.Combine(folder.Folder, "cut short" + ReplayFormat.Extension + ".tmp"), "{");
            for (int i = 0; i < 55; i++)
                folder.Add(new RecordedRun(Run(i, i == 2 ? 100 : 200 + i, i == 4 ? 5 : 9), i is 2 or 4), records);
            Assert.True(folder.Flush(TimeSpan.FromSeconds(10)));

            var kept = folder.List();
            Assert.Equal(52, kept.Count);
            Assert.Contains(kept, e => e.Time == 100);
            Assert.Contains(kept, e => e.Rolls == 5);
            Assert.DoesNotContain(kept, e => e.Time is 200 or 201 or 203);
            Assert.Empty(Directory.GetFiles(folder.Folder, "*.tmp"));
            Assert.Empty(warnings);

            var best = folder.Best(1, records);
            Assert.Equal(100, best?.Replay.End.Time);

            // The best time's file damaged: the fewest rolls' run is offered instead, and the damage said once.
            File.WriteAllText(best!.Value.Path, "{\"format\": \"RollRecall replay\", \"formatVer");
            Assert.Equal(5, folder.Best(1, records)?.Replay.End.Rolls);
            Assert.Equal(5, folder.Best(1, records)?.Replay.End.Rolls);
            var line = Assert.Single(warnings);
            Assert.Contains("is skipped: not a replay", line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TheWriterThreadWritesARunWithoutCopyingItsFrames()
    {
        var dir = Directory.CreateTempSubdirectory("rr-replays-");
        try
        {
            using var folder = new ReplayFolder(dir.FullName, _ => { });
            // Read on the writer's own thread, at the end of each write: what one write and prune cost it.
            var after = new long[80];
            int written = 0;
            folder.StepHook = (step, _) => { if (step == "replaced") after[written++] = GC.GetAllocatedBytesForCurrentThread(); };
            var records = new Dictionary<string, int>();
            // Half a minute of frames a run, and a folder past its fifty runs, so every write prunes.
            var frames = Enumerable.Repeat(1f / 60, 1800).ToArray();
            for (int i = 0; i < after.Length; i++)
                folder.Add(new RecordedRun(Run(i, 200 + i, 9) with { FrameTimes = frames, End = new ReplayEnd(ReplayOutcome.Fell, frames.Length, 900, "0000000000000000", 200 + i, 9) }, false), records);
            Assert.True(folder.Flush(TimeSpan.FromSeconds(20)));
            Assert.Equal(after.Length, written);

            double perRun = (after[^1] - after[60]) / (double)(after.Length - 61);
            // The frames alone are 7 KB; copied to bytes, to base64 text, through a growing stream, and the folder read
            // again for every prune, a run cost the thread over 150 KB.
            Assert.True(perRun < 4096, $"{perRun:F0} bytes a run on the writer's thread");
            Assert.Equal(ReplayFolder.KeepLast, folder.List().Count);
            Assert.Equal(frames, ReplayFormat.ReadFile(folder.List()[0].Path).FrameTimes);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public static TheoryData<string, string?> Names => new()
    {
        // a file name, and what it reads as (map, outcome, time, rolls), or null for no kept run
        { "20270103-040000-000-001-m12-won-t1234-r7.rreplay", "12 won 1234 7" },
        { "20270103-040000-000-001-handed-spiked-t5-r0.rreplay", "- spiked 5 0" },
        { "20270103-040000-000-001-m99999999999-fell-t5-r1.rreplay", "- fell 5 1" },
        { "20270103-040000-000-001-m12-won-t1234-r7.rreplay.tmp", null },
        { "20270103-040000-000-001-m12-won-t1234-r7.txt", null },
        { "2027010-040000-000-001-m12-won-t1234-r7.rreplay", null },
        { "20270103-040000-000-001-m-won-t1234-r7.rreplay", null },
        { "20270103-040000-000-001-mx-won-t1234-r7.rreplay", null },
        { "20270103-040000-000-001-m12-Won-t1234-r7.rreplay", null },
        { "20270103-040000-000-001-m12--t1234-r7.rreplay", null },
        { "20270103-040000-000-001-m12-won-t-r7.rreplay", null },
        { "20270103-040000-000-001-m12-won-t12-r.rreplay", null },
        { "20270103-040000-000-001-m12-won-t12-r7x.rreplay", null },
        { "20270103-040000-000-001-m12-won-t12.rreplay", null },
        { "20270103-040000-000-001-hand-won-t12-r7.rreplay", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void OnlyTheNamesTheWriterGivesAreKeptRuns(string name, string? reads)
    {
        var e = ReplayFolder.Parse(Path.Combine("/data/replays", name));
        Assert.Equal(reads, e is { } k ? $"{(k.Map is { } m ? m.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")} {k.Outcome} {k.Time} {k.Rolls}" : null);
    }

    [Fact]
    public void TheWriterNamesARunAsItIsReadBack()
    {
        using var folder = new ReplayFolder(Path.GetTempPath(), _ => { });
        var run = Run(3, 4321, 17);
        var e = ReplayFolder.Parse(folder.NameOf(run));
        Assert.Equal((1, "won", 4321, 17), (e?.Map, e?.Outcome, e?.Time, e?.Rolls));
    }

    [Fact]
    public void AFolderFirstReadJustAfterARunIsWrittenListsThatRunOnce()
    {
        var dir = Directory.CreateTempSubdirectory("rr-replays-");
        try
        {
            using var folder = new ReplayFolder(dir.FullName, _ => { });
            // The end panel reads the folder between the writer's renaming of the file and its note of it.
            int seenThen = -1;
            folder.StepHook = (step, _) =>
            {
                if (step == "replaced" && seenThen < 0) seenThen = folder.List().Count;
            };
            folder.Add(new RecordedRun(Run(0, 200, 9), false), new Dictionary<string, int>());
            folder.Add(new RecordedRun(Run(1, 201, 9), false), new Dictionary<string, int>());
            Assert.True(folder.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(1, seenThen);
            Assert.Equal([201, 200], folder.List().Select(e => e.Time));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
