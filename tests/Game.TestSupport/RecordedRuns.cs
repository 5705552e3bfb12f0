using RollRecall.Game.Replays;

namespace RollRecall.Game.TestSupport;

/// <summary>Bot runs recorded as the game records every run.</summary>
public static class RecordedRuns
{
    /// <summary>The bot's run of a map and its replay; throws unless the run left exactly one.</summary>
    public static Replay Record(int map, BotOptions? options = null)
    {
        using var bot = new LevelBot(map, options);
        var runs = new List<RecordedRun>();
        ReplayRecording.Attach(bot.Host, runs.Add);
        var result = bot.Run();
        if (runs.Count != 1) throw new InvalidOperationException($"map {map}: {runs.Count} replays for one run ({result})");
        return runs[0].Replay;
    }
}
