/*
 * Runs SceneBot over each index of ExtraMapLibrary, so a map added there is tested with no change
 * here. The run must have completed before its counts are compared.
 */
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The bot plays every extra map through the real extra scene: each coin, then the prize.</summary>
public class ExtraSceneBotTests
{
    public static TheoryData<int> Maps()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < ExtraMapLibrary.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_coin_then_the_prize(int index)
    {
        var r = SceneBot.PlayExtra(index, mapNumber: 3, crystals: 40);
        string what = r.ToString();
        Assert.True(r.Outcome == BotOutcome.Completed, what);
        Assert.True(r.UnexpectedErrors.Count == 0, what);
        Assert.True(r.PrizeBeforeLastRoll, "the prize was not there when the cube rolled onto its cell: " + what);
        int coins = ExtraMapLibrary.CoinsPerMap;
        // From map 3 and 40 crystals, the saved number goes up by one to 4, and the balance gains
        // one crystal per coin plus 12 more.
        Assert.Equal((coins, 0, 1, 4, 40 + coins + 12, LevelBot.EndCanvasName),
            (r.CoinsTaken, r.CoinsLeft, r.Prizes, r.StoredMapNumber, r.CrystalsAfter, r.Panel));
    }
}
