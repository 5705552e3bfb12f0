/*
 * Checks how the saved crystal balance grows and is shown, from the count-up alone to a whole won
 * run. The first group puts a CrystalCollect and its label in a bare host, where the count pays
 * only if a burst instance is in the scene when it starts. The second hands trigger contacts to a
 * CoinManage pickup and looks at its effect, its spin and the label it keeps. The last class lets
 * a bot win a level and reads the end panel. What links them is the Keys.CrystalCoin entry in the
 * store, which is seeded before the host runs.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Effects;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Skins;

public class CrystalCountTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Seeds the balance before the host exists and returns the store as well, so a test can
    /// compare what was saved with what a label shows.
    /// </summary>
    private static (Host host, MemoryProgressStore store) NewHost(int balance)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.CrystalCoin, balance);
        return (new Host(store, seed: 1), store);
    }

    /// <summary>
    /// Returns a template, which does not count as a burst in the scene until Instantiate is called
    /// on it; that lets a test choose when, or whether, the burst appears.
    /// </summary>
    private static SceneObject Burst(Host host)
    {
        var t = host.CreateTemplate("CrystalCollectParticle");
        t.AddComponent<ParticleSystem>(p => p.Burst = 5);
        return t;
    }

    /// <summary>
    /// The label begins as "scene" so that a test can tell an untouched label from one the count-up
    /// has written. Nothing runs here: the count-up starts on the host's next frame, so a burst it
    /// should find must be instantiated before that.
    /// </summary>
    private static (CrystalCollect collect, TextLabel label) CountUp(Host host)
    {
        var label = host.CreateObject("Balance").AddComponent<TextLabel>(t => t.Text = "scene");
        var collect = host.CreateObject("Counter").AddComponent<CrystalCollect>(c => c.CrystalCoinText = label);
        return (collect, label);
    }

    [Fact]
    public void The_count_up_from_95_shows_95_twice_then_one_more_each_frame_and_saves_each_step()
    {
        var (host, store) = NewHost(95);
        host.Instantiate(Burst(host));
        var (_, label) = CountUp(host);
        var shown = new List<string>();
        var saved = new List<int>();
        // The first frame runs the start, so its label is the start's value before the frame's own.
        for (int frame = 0; frame < 16; frame++)
        {
            host.Frame(Dt);
            shown.Add(label.Text);
            saved.Add(store.GetInt(Keys.CrystalCoin));
        }
        // The label trails the store by one step: frame 1 shows 95 and saves 96, frame 12 shows
        // 106 and saves 107, and frame 13 is the first to show 107. The repeats at the end prove
        // that the count has stopped.
        Assert.Equal(new[] { "95", "96", "97", "98", "99", "100", "101", "102", "103", "104", "105", "106", "107", "107", "107", "107" }, shown);
        Assert.Equal(96, saved[0]);
        Assert.Equal(107, saved[11]);
        Assert.All(saved.Skip(11), s => Assert.Equal(107, s));
        // Twelve steps give twelve saves, so the idle frames at the end save nothing.
        Assert.Equal(12, store.Saves);
    }

    [Fact]
    public void A_count_up_started_without_the_burst_never_pays_even_once_the_burst_appears()
    {
        var (host, store) = NewHost(40);
        var burst = Burst(host);
        var (collect, label) = CountUp(host);
        host.RunFrames(3, Dt);
        Assert.Equal("scene", label.Text);
        host.Instantiate(burst);
        host.RunFrames(20, Dt);
        Assert.Equal(40, store.GetInt(Keys.CrystalCoin));
        // The count-up does wake when the burst appears, as the label goes from "scene" to "0",
        // but it holds zeros because the stored 40 was not taken in at the start. The saved
        // balance must survive that, which is why the store is checked as well as the label.
        Assert.Equal("0", label.Text);
        Assert.Equal((0, 0), (collect.Coin_M, collect.CoinInt));
    }

    [Fact]
    public void The_count_up_pauses_while_the_burst_is_gone()
    {
        var (host, store) = NewHost(0);
        var burst = host.Instantiate(Burst(host));
        CountUp(host);
        host.RunFrames(4, Dt);
        Assert.Equal(4, store.GetInt(Keys.CrystalCoin));
        // Four of the twelve steps are done here. Hiding the burst holds the count at 4 for five
        // frames, and showing it again lets the other eight run. Twenty frames are more than those
        // need, so ending on 12 also shows that a pause grants no extra steps.
        burst.SetActive(false);
        host.RunFrames(5, Dt);
        Assert.Equal(4, store.GetInt(Keys.CrystalCoin));
        burst.SetActive(true);
        host.RunFrames(20, Dt);
        Assert.Equal(12, store.GetInt(Keys.CrystalCoin));
    }

    /// <summary>
    /// All twelve steps fit in the first case (MaxValue - 20 + 12 = MaxValue - 8), only five fit in
    /// the second and none in the third.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 20, int.MaxValue - 8)]
    [InlineData(int.MaxValue - 5, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_count_up_near_the_limit_stops_at_it_instead_of_turning_negative(int balance, int end)
    {
        var (host, store) = NewHost(balance);
        host.Instantiate(Burst(host));
        var (collect, label) = CountUp(host);
        host.RunFrames(20, Dt);
        Assert.Equal((end, end), (collect.CoinInt, store.GetInt(Keys.CrystalCoin)));
        Assert.Equal(end.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    private sealed record Pickup(Host Host, MemoryProgressStore Store, SceneObject Item, TextLabel Coins, SceneObject Player);

    /// <summary>
    /// Builds a pickup and a cube that can collect it. The pickup is turned 90 degrees about x so
    /// that its own "down" differs from the world's, and the two burst templates have different
    /// names so that a clone tells which one was made. The closing frame lets the components start
    /// before a test delivers a contact.
    /// </summary>
    private static Pickup PickupScene(bool crystal, float speed, int balance = 7)
    {
        var (host, store) = NewHost(balance);
        var coins = host.CreateObject(Names.Coins).AddComponent<TextLabel>();
        var item = host.CreateObject("Pickup");
        item.Transform.Position = new Vector3(2f, 1f, 3f);
        item.Transform.Rotation = Easing.Euler(90f, 0f, 0f);
        item.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var crystalBurst = host.CreateTemplate("CrystalCollectParticle");
        var coinBurst = host.CreateTemplate("CoinCollectParticle");
        item.AddComponent<CoinManage>(m => { m.speed = speed; m.crystal = crystal; m.CrystalDesParticle = crystalBurst; m.CoinDesParticle = coinBurst; });
        var player = host.CreateObject("Cube");
        player.Tag = Tags.PlayerHolder;
        player.AddComponent<BoxCollider>();
        host.RunFrames(1, Dt);
        return new Pickup(host, store, item, coins, player);
    }

    [Theory]
    [InlineData(true, "CrystalCollectParticle(Clone)", "CoinCollectParticle(Clone)")]
    [InlineData(false, "CoinCollectParticle(Clone)", "CrystalCollectParticle(Clone)")]
    public void The_cube_bursts_a_pickup_with_its_own_effect_under_it_and_it_goes_a_moment_later(bool crystal, string made, string notMade)
    {
        var p = PickupScene(crystal, speed: 1f);
        // The contact is handed straight to the pickup, so the test does not depend on moving the
        // two colliders together.
        p.Host.DeliverTrigger(p.Item, p.Player.GetComponent<Collider>()!, enter: true);
        p.Host.RunFrames(1, Dt);
        var burst = p.Host.Find(made);
        Assert.NotNull(burst);
        Assert.Null(p.Host.Find(notMade));
        // Half a unit below the pickup in its own frame, which is turned on its side here.
        var expected = p.Item.Transform.TransformPoint(new Vector3(0f, -0.5f, 0f));
        // The pickup may have turned since the burst was made, but it spins about its own up axis
        // and this point lies on that axis, so the spin does not shift it.
        Assert.True(Vector3.Distance(expected, burst!.Transform.Position) < 1e-4f, $"{burst.Transform.Position} vs {expected}");
        Assert.Equal(Quaternion.Identity, burst.Transform.Rotation);
        Assert.False(p.Item.IsDestroyed);
        p.Host.RunSeconds(0.12f, Dt);
        Assert.True(p.Item.IsDestroyed);
        Assert.Equal(7, p.Store.GetInt(Keys.CrystalCoin)); // the pickup awards nothing itself
    }

    [Fact]
    public void Anything_but_the_cube_leaves_the_pickup_alone_and_a_still_pickup_still_keeps_the_label()
    {
        var p = PickupScene(crystal: true, speed: 0f);
        var rotation = p.Item.Transform.Rotation;
        var stranger = p.Host.CreateObject("Block");
        stranger.Tag = Tags.RoadBlock;
        var c = stranger.AddComponent<BoxCollider>();
        p.Host.DeliverTrigger(p.Item, c, enter: true);
        // The balance changes without the pickup's doing, and CoinManage is the only component in
        // this scene that could carry the 31 to the Coins label. The 0.3 seconds also outlast the
        // delay after which a collected pickup is gone.
        p.Store.SetInt(Keys.CrystalCoin, 31);
        p.Host.RunSeconds(0.3f, Dt);
        Assert.False(p.Item.IsDestroyed);
        Assert.Null(p.Host.Find(Names.CrystalCollectParticleClone));
        Assert.Equal(rotation, p.Item.Transform.Rotation);
        Assert.Equal("31", p.Coins.Text);
    }

    [Fact]
    public void A_pickup_spins_half_a_turn_a_second_times_its_speed_about_its_own_up()
    {
        var p = PickupScene(crystal: true, speed: 0.5f);
        var up = p.Item.Transform.Up;
        var forward = p.Item.Transform.Forward;
        // At speed 0.5 a 0.02 second frame turns the pickup 1.8 degrees, whose sine is about
        // 0.031, so the 0.02 limit on the dot product below would catch even one frame too many or
        // too few.
        p.Host.RunSeconds(1f, Dt);
        Assert.True(Vector3.Distance(up, p.Item.Transform.Up) < 1e-3f, "it turns about its own up axis");
        // 90 degrees in one second: forward has turned a quarter.
        Assert.True(MathF.Abs(Vector3.Dot(forward, p.Item.Transform.Forward)) < 0.02f);
    }
}

public class WonRunPanelTests
{
    [Fact]
    public void A_won_run_counts_its_crystals_up_on_the_panel_and_the_panel_matches_the_saved_balance()
    {
        using var bot = new LevelBot(3, new BotOptions { Stored = new Dictionary<string, int> { [Keys.CrystalCoin] = 95 } });
        var r = bot.Run();
        Assert.Equal(BotOutcome.Completed, r.Outcome);
        var panel = bot.Host.Find(LevelBot.EndCanvasName)!.FindChild("Panel")!;
        var row = panel.FindChild("Card")!.FindChild("CountUp")!;
        var balance = row.FindChild("Balance")!.GetComponent<TextLabel>()!;
        var subtitle = panel.GetComponent<EndOfRunText>()!.Subtitle;

        // The cap of 200 frames, four seconds here, makes a panel that never appears end in the
        // failed assert below instead of an endless loop.
        for (int i = 0; i < 200 && !row.ActiveInHierarchy; i++) bot.Host.Frame(0.02f);
        Assert.True(row.ActiveInHierarchy, "the count-up shows on a win");
        // The crystal's 12 are in before the panel: the count starts from them.
        Assert.Equal(("107", "+12 crystals"), (balance.Text, subtitle.Text));
        // The count waits for the panel's fade, then takes a frame a crystal.
        bot.Host.RunFrames(40, 0.02f);
        // The panel's own twelve take 107 to 119, while the subtitle adds them to the twelve from
        // the run.
        Assert.Equal(("119", "+24 crystals"), (balance.Text, subtitle.Text));
        Assert.Equal(119, bot.Store.GetInt(Keys.CrystalCoin));
        // The counter at the top, whose crystal has gone, agrees with the panel under it.
        Assert.Equal("119", bot.Host.Find(Names.Coins)!.GetComponent<TextLabel>()!.Text);
        Assert.DoesNotContain(bot.Host.Errors.Entries, e => e.Message.Contains("CrystalCollect") || e.Message.Contains("CoinManage") || e.Message.Contains("CountUpPay"));
    }

    [Fact]
    public void The_count_up_waits_for_the_panel_to_finish_fading_in_and_then_shows_every_step()
    {
        using var bot = new LevelBot(3, new BotOptions { Stored = new Dictionary<string, int> { [Keys.CrystalCoin] = 95 } });
        Assert.Equal(BotOutcome.Completed, bot.Run().Outcome);
        var panel = bot.Host.Find(LevelBot.EndCanvasName)!.FindChild("Panel")!;
        var row = panel.FindChild("Card")!.FindChild("CountUp")!;
        var balance = row.FindChild("Balance")!.GetComponent<TextLabel>()!;
        var fade = panel.GetComponent<UiRect>()!;
        for (int i = 0; i < 200 && !row.ActiveInHierarchy; i++) bot.Host.Frame(1f / 60f);
        var whileFading = new List<string>();
        var readable = new List<string>();
        // These sixty frames have to hold both the fade and the thirteen values from 107 to 119.
        // Alpha is read after each frame, so a value counts as readable only if the panel was
        // fully opaque when it was shown.
        for (int i = 0; i < 60; i++)
        {
            bot.Host.Frame(1f / 60f);
            (fade.Alpha < 1f ? whileFading : readable).Add(balance.Text);
        }
        // Needed because Assert.All passes on an empty list, so a panel without a fade would slip
        // through the next check.
        Assert.True(whileFading.Count >= 10, $"the panel fades in over several frames ({whileFading.Count})");
        Assert.All(whileFading, t => Assert.Equal("107", t));
        // Every value of the count is on a fully shown panel for a frame.
        Assert.Equal(Enumerable.Range(107, 13).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), readable.Distinct());
    }
}
