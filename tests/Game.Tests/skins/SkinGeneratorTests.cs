/*
 * Tests the SkinGenerator component by itself, calling its tap handler directly. The helper builds
 * the objects it looks up and runs one frame so that it starts and reads the saved balance; after
 * that the generator works from its own total and writes it to the store on each paying tap. The
 * tests cover the bonus range, a tap below the threshold and the integer limit.
 */
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Skins;

public class SkinGeneratorTests
{
    /// <summary>The generator alone, with the objects it looks up; taps are its handler called directly.</summary>
    private static (Host host, MemoryProgressStore store, SkinGenerator gen) Generator(int balance, int threshold, int seed = 3)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.CrystalCoin, balance);
        var host = new Host(store, seed);
        // These objects have to exist before the first frame, when the generator starts.
        foreach (var name in new[] { Names.TargetRotate, Names.MainCamera, Names.Generate }) host.CreateObject(name);
        host.CreateObject(Names.Canvas).AddComponent<Animator>();
        host.CreateObject(Names.CanvasGenerateSkin).AddComponent<Animator>();
        var labels = host.CreateObject("Labels");
        var got = labels.AddComponent<TextLabel>(t => t.Text = "scene");
        var gen = host.CreateObject(Names.Manager).AddComponent<SkinGenerator>(g =>
        {
            g.MyCoins = threshold; g.GenCoinText = host.CreateObject("Needs").AddComponent<TextLabel>(); g.CoinsGenGotText = got;
        });
        host.RunFrames(1);
        return (host, store, gen);
    }

    [Fact]
    public void Every_paying_tap_adds_a_bonus_of_25_to_149_to_the_total_read_at_the_start()
    {
        var (host, store, gen) = Generator(balance: 40, threshold: 40);
        var bonuses = new List<int>();
        // Someone else changing the saved total meanwhile is overwritten: the generator keeps its own copy.
        store.SetInt(Keys.CrystalCoin, 9999);
        // There are 125 possible bonuses, so 3000 draws make it practically certain that both 25
        // and 149 turn up, and the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 3000; i++)
        {
            gen.TapToGenerateSkin();
            bonuses.Add(gen.CoinsGenGot);
        }
        Assert.Equal(25, bonuses.Min());
        Assert.Equal(149, bonuses.Max());
        Assert.Equal(40 + bonuses.Sum(), store.GetInt(Keys.CrystalCoin));
        Assert.Equal("+" + bonuses[^1], host.Find("Labels")!.GetComponent<TextLabel>()!.Text);
        Assert.True(host.Find(Names.CanvasGenerateSkin)!.GetComponent<Animator>()!.GetBool(Params.TapAnim));
        Assert.True(host.Find(Names.Canvas)!.GetComponent<Animator>()!.GetBool(Params.CoinFade));
    }

    [Fact]
    public void A_tap_below_the_threshold_starts_the_show_and_moves_the_camera_but_pays_nothing()
    {
        var (host, store, gen) = Generator(balance: 39, threshold: 40);
        var camera = host.Find(Names.MainCamera)!;
        camera.Transform.Position = new System.Numerics.Vector3(10f, 10f, 10f);
        // Sets the frame time that the tap's camera step uses: 2 x 0.02 = 0.04 of the way. From 10
        // towards 0 that gives 9.6 for x, and from 10 towards 3 it gives 9.72 for y.
        host.Frame(0.02f);
        gen.TapToGenerateSkin();
        Assert.True(gen.canGenerate);
        // One step of 2 x frame time towards (Manager x, 3, Manager z).
        Assert.Equal(9.6f, camera.Transform.Position.X, 3);
        Assert.Equal(9.72f, camera.Transform.Position.Y, 3);
        Assert.Equal(39, store.GetInt(Keys.CrystalCoin));
        Assert.Equal("scene", host.Find("Labels")!.GetComponent<TextLabel>()!.Text);
        Assert.False(host.Find(Names.CanvasGenerateSkin)!.GetComponent<Animator>()!.GetBool(Params.TapAnim));
        Assert.False(host.Find(Names.Canvas)!.GetComponent<Animator>()!.GetBool(Params.CoinFade));
        Assert.Equal("40", host.Find("Needs")!.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// In the first case even the largest bonus fits, in the second it depends on the bonus drawn,
    /// and in the last nothing fits.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 200)]
    [InlineData(int.MaxValue - 30)]
    [InlineData(int.MaxValue)]
    public void A_bonus_on_a_balance_near_the_limit_stops_at_it(int balance)
    {
        var (_, store, gen) = Generator(balance, threshold: 12);
        gen.TapToGenerateSkin();
        // The sum is made in long so that the expected value cannot itself overflow before it is
        // capped.
        Assert.Equal((int)Math.Min((long)balance + gen.CoinsGenGot, int.MaxValue), store.GetInt(Keys.CrystalCoin));
        Assert.Equal(store.GetInt(Keys.CrystalCoin), gen.CrystalCoins);
    }
}
