using RollRecall.Game.Replays;
using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Flow;

/// <summary>Runs the bot plays are recorded and played again headlessly; each must end as it was recorded.</summary>
public class ReplayProofTests
{
    [Fact]
    public void TheBotsRunsOverMaps0To49EndAsRecorded()
    {
        var failures = new List<string>();
        for (int map = 0; map < 50; map++)
        {
            var replay = RecordedRuns.Record(map);
            var check = ReplayVerifier.Verify(ReplayFormat.Read(ReplayFormat.Write(replay)));
            if (!check.AsRecorded || replay.End.Outcome != ReplayOutcome.Won) failures.Add($"map {map}: {ReplayFormat.OutcomeName(replay.End.Outcome)}: {check.Line}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

