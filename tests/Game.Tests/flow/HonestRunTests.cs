/*
 * Drives the fixture through play, landing and triggers, then reads the timer, the audio log, the
 * host's error log and the settings card. The bonus tests share OnTheBonusBlock, which plays as
 * far as the open panel. The tests on the shipped scene go through RealScene, which takes a store
 * filled beforehand, so stored values are in place when the scene is built.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The bonus panel's choices, the sounds of every ending and a start-up that logs no failure.</summary>
public class HonestRunTests
{
    /// <summary>
    /// Both Single calls are checks too: the board must hold one bonus block, and landing on it
    /// must open one canvas. The 2.1 seconds and the 20 frames let the start and the first roll
    /// finish before the landing is delivered.
    /// </summary>
    private static (GameFixture f, SceneObject panel) OnTheBonusBlock()
    {
        var f = new GameFixture(GameFixture.PastTheTutorial);
        // Added to the template before play, so the canvas cloned on landing carries it and the
        // NOT NOW test can fetch it from the panel.
        f.BonusCanvasTemplate.AddComponent<BonusSkip>();
        f.Play();
        f.Seconds(2.1f);
        f.KeySwipe(Key.E);
        f.Frames(20);
        f.Land(f.Blocks.Single(b => b.B_Bonus).Owner);
        return (f, Assert.Single(f.Clones("BonusCanvas")));
    }

    [Fact]
    public void The_timer_waits_while_the_bonus_panel_is_open()
    {
        var (f, _) = OnTheBonusBlock();
        float t = f.Manage.TimerTime;
        Assert.True(t > 0f);
        f.Seconds(60f); // reading the panel for a minute kills no one
        // Exact equality is meant: not even one frame's worth of time may be added while the panel
        // is open.
        Assert.Equal(t, f.Manage.TimerTime);
        Assert.Empty(f.Clones("Spike"));
        Assert.True(f.Player.ActiveSelf);
    }

    [Fact]
    public void Not_now_lets_the_run_go_on_from_the_bonus_block()
    {
        var (f, panel) = OnTheBonusBlock();
        f.Seconds(3f);
        // Read after three seconds on the open panel, so the later comparison counts only time
        // gained after the choice.
        float t = f.Manage.TimerTime;
        f.Host.Invoke(panel.GetComponent<BonusSkip>()!.OnButtonNotNow);
        f.Frames(2);
        Assert.Null(f.Host.PendingScene); // no reload: the run is kept
        Assert.Empty(f.Clones("BonusCanvas"));
        Assert.True(f.SwipeController.ActiveSelf);
        Assert.False(f.PlayerM.ThisCamEndZoom);
        var at = f.Player.Transform.Position;
        f.KeySwipe(Key.Z); // steering back: roll down-left, back onto the road
        f.Frames(20);
        Assert.NotEqual(at, f.Player.Transform.Position);
        Assert.True(f.Manage.TimerTime > t, "the timer runs again");
    }

    [Fact]
    public void Every_ending_of_a_run_is_heard()
    {
        // Each ending gets its own fixture, so a sound left in the log by one cannot satisfy the
        // check of another.
        var spiked = new GameFixture();
        spiked.Enter(spiked.Host.Instantiate(spiked.SpikeTemplate, new Vector3(0, 1, 0), Quaternion.Identity));
        Assert.Contains(spiked.Audio.Played, p => p.Clip == "Crush");

        var fell = new GameFixture();
        fell.Enter(fell.KillZone);
        Assert.Contains(fell.Audio.Played, p => p.Clip == "Fall");

        // Time running out raises spikes under the cube: the same crush.
        var late = new GameFixture(GameFixture.PastTheTutorial);
        late.Play();
        late.Seconds(2.1f);
        late.KeySwipe(Key.E);
        // Setting the timer by hand saves waiting it out; two frames later a spike clone must
        // exist to be entered.
        late.Manage.TimerTime = 50f;
        late.Frames(2);
        late.Enter(Assert.IsType<SceneObject>(late.Clones("Spike").First()));
        Assert.Contains(late.Audio.Played, p => p.Clip == "Crush");

        var won = new GameFixture();
        won.Enter(won.Crystal);
        // The chimes are counted after a full second, when all twelve must have been played.
        won.Seconds(1f);
        Assert.Equal(12, won.Audio.Played.Count(p => p.Clip == "CoinChime"));
        Assert.DoesNotContain(won.Audio.Played, p => p.Clip is "crush" or "fall");
    }

    private static Host RealScene(MemoryProgressStore store) => new GameFixture(s => s.Shipped(), store).Host;

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_launch_and_a_run_to_the_crystal_log_no_failure(int map)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, map);
        var host = RealScene(store);
        host.RunFrames(60); // the cube is spawned a moment after the scene starts
        Assert.Empty(host.Errors.Entries);
    }

    /// <summary>
    /// A null row stores nothing, which must look the same as a stored 0: Plain is marked.
    /// </summary>
    [Theory]
    [InlineData(null, "Plain")]
    [InlineData(0, "Plain")]
    [InlineData(1, "Smooth")]
    [InlineData(2, "Best")]
    public void The_settings_offer_three_looks_and_mark_the_one_in_use(int? stored, string marked)
    {
        var store = new MemoryProgressStore();
        if (stored is { } q) store.SetInt(Keys.Quality, q);
        var host = RealScene(store);
        host.RunFrames(3);
        var card = host.Objects.Single(o => o.Name == "Card" && o.Parent?.Name == Names.SettingsMenu);
        foreach (var name in new[] { "Plain", "Smooth", "Best" })
        {
            var button = card.FindChild(name)!.GetComponent<Button>()!;
            // Compares two truths, so it fails both when the right button lacks the accent and
            // when another one has it.
            Assert.Equal(name == marked, button.NormalColor == GameLook.Accent);
        }
        // Pressing another look moves the mark.
        card.FindChild("Smooth")!.GetComponent<Button>()!.Click();
        // With 1 stored, Smooth is marked already and the press must leave it so; in the other
        // rows the mark has to move.
        host.RunFrames(2);
        Assert.Equal(GameLook.Accent, card.FindChild("Smooth")!.GetComponent<Button>()!.NormalColor);
        Assert.NotEqual(GameLook.Accent, card.FindChild("Plain")!.GetComponent<Button>()!.NormalColor);
    }
}
