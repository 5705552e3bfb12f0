using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Levels;

/// <summary>The first laser, sword and trap maps kill a player who does not watch them.</summary>
public class HazardBotTests
{
    [Theory]
    [InlineData(30)] // stands in the laser's line through its on phase
    [InlineData(31)] // stands beside the sword while the blade comes round
    [InlineData(32)] // lingers on the trap's plate
    public void A_player_who_lingers_by_a_hazard_dies_by_a_spike(int map)
    {
        var r = LevelBot.Play(map, new BotOptions { IgnoreHazards = true, ThinkSeconds = 4f });

        Assert.True(r.Outcome == BotOutcome.Died, r.ToString());
        Assert.True(r.LevelTimer < 50f, r.ToString());
        Assert.Equal(1, r.StoredDeath);
        Assert.Empty(r.UnexpectedErrors);
    }

    [Fact]
    public void A_careful_player_on_the_same_maps_waits_and_wins()
    {
        foreach (int map in new[] { 30, 31, 32 })
        {
            var r = LevelBot.Play(map, new BotOptions { WatchReveal = true });
            Assert.True(r.Outcome == BotOutcome.Completed, r.ToString());
        }
    }
}
