/*
 * Records one run, writes it to a temporary folder in several forms (untouched, with its last
 * swipe shifted, under another game version, cut in half) and hands the files to the executable
 * through CommandLineTests.Run. Exit code 0 stands for a replay that ended as recorded, 1 for one
 * that played to another end, both told on standard output; 2 stands for one that could not be
 * played, told on standard error. The constructor makes the folder and Dispose deletes it with
 * whatever the runs left inside.
 */
using System.Text;
using RollRecall.Game.Replays;
using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>--verify-replay through the real executable (no window): the exit code and the line say how a replay ends.</summary>
public sealed class ReplayCommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-replay-" + Guid.NewGuid().ToString("N")[..8]);

    public ReplayCommandLineTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_replay_ends_as_recorded_or_not_and_one_that_cannot_be_played_says_why()
    {
        var replay = RecordedRuns.Record(5);
        string good = Path.Combine(folder, "good" + ReplayFormat.Extension);
        File.WriteAllBytes(good, ReplayFormat.Write(replay));
        var inputs = replay.Inputs.ToList();
        int last = inputs.FindLastIndex(i => i.Kind == ReplayInputKind.Swipe);
        // One frame and one step later, while the recorded end stays as it was: the file still
        // reads as a replay but its run comes out differently. ToList made a copy, so the replay
        // used for the older and cut files keeps its own inputs.
        inputs[last] = inputs[last] with { Frame = inputs[last].Frame + 1, Step = inputs[last].Step + 1 };
        string moved = Path.Combine(folder, "moved" + ReplayFormat.Extension);
        File.WriteAllBytes(moved, ReplayFormat.Write(replay with { Inputs = inputs }));
        string older = Path.Combine(folder, "older" + ReplayFormat.Extension);
        File.WriteAllBytes(older, ReplayFormat.Write(replay with { GameVersion = "0.1.0" }));
        string text = Encoding.UTF8.GetString(ReplayFormat.Write(replay));
        string cut = Path.Combine(folder, "cut" + ReplayFormat.Extension);
        File.WriteAllText(cut, text[..(text.Length / 2)]);

        var ok = CommandLineTests.Run(null, "--verify-replay", good);
        Assert.True(ok.code == 0, ok.output + ok.error);
        Assert.StartsWith($"{good}: ends as recorded: won at step {replay.End.Steps}", ok.output.Trim());

        var wrong = CommandLineTests.Run(null, "--verify-replay", moved);
        Assert.Equal(1, wrong.code);
        Assert.StartsWith($"{moved}: does not end as recorded: recorded won", wrong.output.Trim());

        foreach (var (file, says) in new[]
        {
            (older, "recorded by RollRecall 0.1.0"),
            (cut, "cannot be read as a replay: not a replay"),
            (Path.Combine(folder, "missing"), "cannot be read as a replay: there is no file"),
            (folder, "cannot be read as a replay"),
        })
        {
            var r = CommandLineTests.Run(null, "--verify-replay", file);
            Assert.True(r.code == 2, $"{file}: {r.code} {r.output} {r.error}");
            // Empty entries are dropped, so a trailing newline is not a second line, while a stack
            // trace would break Assert.Single.
            Assert.Contains(says, Assert.Single(r.error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal("", r.output);
        }

        // The window will not play them either: it says why before it opens.
        foreach (var (file, says) in new[] { (older, "recorded by RollRecall 0.1.0"), (cut, "cannot be read as a replay") })
        {
            // The data directory lies inside the test's folder, so Dispose removes it too.
            var r = CommandLineTests.Run(null, "--data-dir", Path.Combine(folder, "data"), "--replay", file);
            Assert.True(r.code == 2, $"{file}: {r.code} {r.output} {r.error}");
            Assert.Contains(says, r.error);
        }
    }
}
