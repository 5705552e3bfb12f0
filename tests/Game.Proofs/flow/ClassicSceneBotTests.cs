/*
 * Plays chosen classic maps through SceneBot, one run per case, and checks how the run ended and
 * what it left behind. Outcome and unexpected errors are asserted first with the whole result as
 * text, so a stuck run explains itself before other values are compared. A win must move the saved
 * progress on; a death must leave it alone.
 */
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The bot plays the classic boards through the real scene, to the crystal and off the road.</summary>
public class ClassicSceneBotTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(29)]
    [InlineData(45)]
    public void The_crystal_pays_12_advances_the_map_and_offers_the_next(int map)
    {
        var r = SceneBot.PlayClassic(map, crystals: 40);
        Assert.True(r.Outcome == BotOutcome.Completed && r.UnexpectedErrors.Count == 0, r.ToString());
        Assert.Equal((map + 1, 52, "WinPanel", "52"), (r.StoredMapNumber, r.CrystalsAfter, r.Panel, r.Counter));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 5)]
    public void A_step_off_the_road_ends_in_the_retry_panel(int map, int mistake)
    {
        var r = SceneBot.PlayClassic(map, mistakeAt: mistake, crystals: 40);
        Assert.True(r.Outcome == BotOutcome.Died && r.UnexpectedErrors.Count == 0, r.ToString());
        Assert.Equal((map, 40, Names.EndGameUI), (r.StoredMapNumber, r.CrystalsAfter, r.Panel));
    }

    [Fact]
    public void A_roll_off_the_board_ends_in_the_retry_panel_too()
    {
        // Takes the first move on maps 1 to 29 with a hole or the board's edge beside it; First
        // throws if there is none. A road of n cells has n - 1 moves, so its last cell is left
        // out.
        var (map, move) = Enumerable.Range(1, 29)
            .SelectMany(m => Enumerable.Range(0, MapLibrary.Get(m).Road.Length - 1).Select(i => (m, i)))
            .First(p => LevelBot.OffRoadBeside(MapLibrary.Get(p.m), p.i, CellKind.Hole) != null);
        var r = SceneBot.PlayClassic(map, mistakeAt: move, onto: CellKind.Hole);
        Assert.True(r.Outcome == BotOutcome.Fell && r.UnexpectedErrors.Count == 0, r.ToString());
        Assert.Equal(Names.EndGameUI, r.Panel);
        Assert.Contains("YOU FELL", r.Message, StringComparison.Ordinal);
    }
}
