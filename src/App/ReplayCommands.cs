using RollRecall.Game.Replays;

namespace RollRecall.App;

/// <summary>The replay commands of the command line.</summary>
public static class ReplayCommands
{
    /// <summary>
    /// Plays a replay headlessly and prints whether it ends as recorded: 0 when it does, 1 when not, 2
    /// (with one line saying why) for a file that is no readable replay or one this build cannot play.
    /// </summary>
    public static int Verify(string path)
    {
        if (Read(path, out var replay) is { } problem)
        {
            Console.Error.WriteLine($"{Program.Name}: {problem}");
            return 2;
        }
        if (ReplayPlayback.Refusal(replay!) is { } why)
        {
            Console.Error.WriteLine($"{Program.Name}: {path}: {why}");
            return 2;
        }
        var check = ReplayVerifier.Verify(replay!);
        Console.WriteLine($"{path}: {check.Line}");
        return check.AsRecorded ? 0 : 1;
    }

    /// <summary>Reads a replay file: null and the replay, or the one line that says why it cannot be read.</summary>
    public static string? Read(string path, out Replay? replay)
    {
        replay = null;
        try
        {
            replay = ReplayFormat.ReadFile(path);
            return null;
        }
        catch (ReplayFormatException ex)
        {
            return $"{path} cannot be read as a replay: {ex.Message}";
        }
    }
}
