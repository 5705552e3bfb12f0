using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.Levels;

/// <summary>No map past the tutorial's can be played by chasing the light.</summary>
public class ChaseRuleTests
{
    public static TheoryData<int> AllMaps => MapRuns.Range(0, MapLibrary.HandMadeCount + 200);

    [Theory, MemberData(nameof(AllMaps))]
    public void A_chaser_is_stranded_within_a_few_rolls_past_the_tutorial(int number)
    {
        var map = MapLibrary.Get(number);
        int? stranded = ChaseRule.StrandedAt(map);
        if (number < ChaseRule.FirstRememberedMap) return;
        Assert.True(stranded is { } k && k <= ChaseRule.MaxRolls, $"map {number}: stranded at {stranded?.ToString() ?? "never"} of {map.Road.Length - 1} moves, pace {map.ColorChangeSpeed}");
        Assert.Empty(MapValidator.ValidateChase(map, number));
    }
}

/// <summary>
/// The chasing bot in the real scene, beside the remembering bot of the bot suite: past the tutorial's
/// maps it is stranded on every hand-made map and every one of the first two hundred generated ones.
/// Each case writes its row of the table (map, how far the chaser got, why it stopped) to the output.
/// </summary>
public class ChasingBotTests(ITestOutputHelper output)
{
    public static TheoryData<int> Maps => MapRuns.Range(0, MapLibrary.HandMadeCount + 200);

    [Theory, MemberData(nameof(Maps))]
    public void The_chasing_bot_is_stranded_past_the_tutorial(int number)
    {
        var r = ChaseBot.Play(number);
        output.WriteLine(r.ToString());
        if (number < ChaseRule.FirstRememberedMap) return; // the light alone may see it through the first two
        Assert.False(r.Completed, r.ToString());
        // It did follow the light for a while, and was left without it early.
        Assert.StartsWith("stranded", r.Message);
        Assert.InRange(r.Rolls, 1, ChaseRule.MaxRolls + 1);
    }

    [Fact]
    public void A_road_that_can_be_chased_is_refused()
    {
        // A short road at the slowest pace: the light stays on long enough to follow it all.
        var map = MapParser.Parse("""
            pace: 2
            .....
            .S#C.
            .....
            """, "short.txt");
        Assert.Null(ChaseRule.StrandedAt(map));
        var problem = Assert.Single(MapValidator.ValidateChase(map, 5));
        Assert.Contains("can be chased", problem.Message);
        Assert.Empty(MapValidator.ValidateChase(map, 1)); // the tutorial's maps may be
    }
}
