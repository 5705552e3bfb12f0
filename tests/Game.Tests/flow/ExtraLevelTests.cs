/*
 * Checks the bonus round, in which collecting the full number of coins brings one crystal prize,
 * and the two ways into its scene. Round adds coins, twelve hidden maps, a prize template and a
 * target to the shared fixture, then runs a frame so that the level can set itself up. The tests
 * enter coins by hand and step frames between them, because the prize depends on the count seen at
 * a step and appears one step later. The last two tests look at the pending scene and the adverts
 * shown.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

public class ExtraLevelTests
{
    /// <summary>The fixture's cube with an extra round of <paramref name="coins"/> coins added to its scene.</summary>
    private static (GameFixture f, ExtraLevel level, List<SceneObject> coins) Round(int coins)
    {
        var f = new GameFixture();
        var prize = f.Host.CreateTemplate("Prize");
        prize.Tag = Tags.Crystal;
        var target = f.Host.CreateObject("PrizeTarget");
        // Moved off the origin and turned, so that a prize placed by world axes instead of the
        // target's own would land elsewhere.
        target.Transform.SetPositionAndRotation(new Vector3(2f, 0f, 3f), Easing.Euler(0f, 90f, 0f));
        var coinObjects = new List<SceneObject>();
        for (int i = 0; i < coins; i++)
        {
            var c = f.Host.CreateObject("Coin" + i);
            c.Tag = Tags.Coin;
            c.AddComponent<BoxCollider>(b => b.IsTrigger = true);
            coinObjects.Add(c);
        }
        // All start hidden, so the one found active later was shown by the level itself.
        var maps = Enumerable.Range(0, 12).Select(i => { var m = f.Host.CreateObject("ExtraMap" + i); m.SetActive(false); return m; }).ToList();
        var level = f.Host.CreateObject("ExtraLevel").AddComponent<ExtraLevel>(e =>
        {
            e.Coins = coinObjects; e.ExtraMaps = maps; e.TargetToInstantiateCrystal = target.Transform; e.Prize = prize;
        });
        f.Frames(1);
        return (f, level, coinObjects);
    }

    [Fact]
    public void One_map_of_twelve_is_shown_and_the_prize_comes_one_step_after_the_last_coin_once()
    {
        var (f, level, coins) = Round(5);
        Assert.InRange(level.extraInt, 0, 11);
        Assert.Equal(new[] { level.extraInt }, level.ExtraMaps.Select((m, i) => (m, i)).Where(p => p.m.ActiveSelf).Select(p => p.i));
        Assert.Equal(5, level.CoinNum);

        // The frames between coins let a step see each count, and four of five must bring nothing.
        for (int i = 0; i < 4; i++) { f.Enter(coins[i]); f.Frames(3); }
        Assert.Empty(f.Clones("Prize"));
        f.Enter(coins[4]);
        f.Frames(1);
        // This step has only marked the prize as due; the next one creates it.
        Assert.True(level.InstaPrize);
        Assert.Empty(f.Clones("Prize"));
        f.Frames(1);
        var clone = Assert.Single(f.Clones("Prize"));
        // Fifty more steps with the count still at five must not bring a second prize.
        f.Frames(50);
        Assert.Single(f.Clones("Prize"));
        Assert.Equal((0, false), (level.CoinNum, level.InstaPrize));

        // (0.5, 1, -0.5) in the target's frame, turned 90 degrees about y; tipped -100 degrees about x.
        var expected = new Vector3(2f - 0.5f, 1f, 3f - 0.5f);
        // The offset turns into (-0.5, 1, -0.5), so with the target at (2, 0, 3) the prize stands
        // at (1.5, 1, 2.5).
        Assert.True(Vector3.Distance(expected, clone.Transform.Position) < 1e-4f, clone.Transform.Position.ToString());
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(Easing.Euler(-100f, 0f, 0f), clone.Transform.Rotation)) > 0.9999f);
        Assert.Equal(5, f.PlayerM.collectedCoins);
    }

    [Fact]
    public void Two_coins_counted_in_one_step_skip_the_count_and_no_prize_comes()
    {
        // Why every extra map holds one coin a cell, on the road's walk: the count must be met exactly.
        var (f, _, coins) = Round(2);
        f.Enter(coins[0]);
        f.Frames(1);
        f.Enter(coins[1]);
        f.Enter(coins[0]); // counted again within the same step: 1 jumps to 3, past 2
        f.Frames(20);
        Assert.Equal(3, f.PlayerM.collectedCoins);
        Assert.Empty(f.Clones("Prize"));
    }

    [Fact]
    public void With_no_player_the_step_still_brings_a_prize_that_is_due()
    {
        var (f, level, coins) = Round(1);
        f.Enter(coins[0]);
        f.Frames(1);
        // Removed between the step that marks the prize as due and the step that brings it.
        f.Player.SetActive(false);
        f.Frames(1);
        Assert.Single(f.Clones("Prize"));
        // A player that is switched off counts as no player.
        Assert.Null(level.Player);
    }

    [Theory]
    [InlineData(true, true, new[] { "rewardedVideo" })]
    [InlineData(false, false, new string[0])]
    public void The_extra_panel_claim_loads_the_extra_scene_behind_a_ready_advert(bool ready, bool loads, string[] shown)
    {
        var f = new GameFixture(s => s.AdsReady = ready);
        var panel = f.Host.CreateObject("ExtraPanel");
        panel.SetActive(false);
        var extra = f.Host.CreateObject("Extra").AddComponent<ExtraLevelLoad>(e => e.ExtraPanel = panel);
        f.Frames(1);
        // Opening the panel comes first and costs nothing; the advert and the load belong to the
        // claim below.
        f.Host.Invoke(extra.OnButtonLoadExtra);
        Assert.True(panel.ActiveSelf);
        f.Host.Invoke(extra.OnExtraClaim);
        // The load is a request for after the frame; the same call has already shown the advert.
        Assert.Equal(loads ? SceneNames.Scenes.Extra : null, f.Host.PendingScene);
        Assert.Equal(shown, f.Ads.Shown);
    }

    [Fact]
    public void The_bonus_canvas_loads_the_extra_scene_without_an_advert()
    {
        // An advert is ready here, so an empty list means that none was asked for.
        var f = new GameFixture(s => s.AdsReady = true);
        var bonus = f.Host.CreateObject("Bonus").AddComponent<BonusLevelLoad>();
        f.Host.Invoke(bonus.OnBonusLevelLoad);
        Assert.Equal(SceneNames.Scenes.Extra, f.Host.PendingScene);
        Assert.Empty(f.Ads.Shown);
    }
}
