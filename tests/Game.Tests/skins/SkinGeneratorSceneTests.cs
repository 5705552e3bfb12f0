/*
 * Plays visits to the skin generator scene through pointer and key input, and checks the camera
 * move, the timed reveal, the payment and the ways out. Each test creates a Visit, which seeds the
 * balance, starts the scene and lets it settle, then taps controls and advances time. The bonus
 * reaches the store with the tap, while the labels reveal it seconds later, so tests read the
 * store for the payment and the screen for the show.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Skins;

/// <summary>The real generator scene, headless, tapped through its interface.</summary>
public class SkinGeneratorSceneTests
{
    private sealed class Visit
    {
        public readonly MemoryProgressStore Store = new();
        public readonly Host Host;
        public HeadlessInput Input => (HeadlessInput)Host.UnfilteredInput;

        /// <summary>
        /// The balance must be in the store before Start, because the generator keeps its own copy
        /// of the total from when it starts.
        /// </summary>
        public Visit(int balance, int seed = 5)
        {
            Store.SetInt(Keys.CrystalCoin, balance);
            Host = new HeadlessGame(Store, seed, screenSize: new Vector2(1280, 720)).Start(SkinGeneratorScene.Name);
            Host.RunFrames(10);
        }

        public SkinGenerator Generator => Host.Find(Names.Manager)!.GetComponent<SkinGenerator>()!;
        public string GotText => Host.Objects.First(o => o.Name == "CoinsGenGotText").GetComponent<TextLabel>()!.Text;
        /// <summary>
        /// Searches the full object list so that hidden objects are found too; a misspelt name
        /// makes First throw instead of passing for a hidden object.
        /// </summary>
        public bool Shown(string name) => Host.Objects.First(o => o.Name == name && !o.IsDestroyed).ActiveInHierarchy;

        /// <summary>Presses and releases on a control; false when no such control is on screen.</summary>
        public bool Tap(string control)
        {
            var c = Host.Find(control);
            if (c == null) return false;
            // Brings the layout up to date first, so that the press lands on the control's present
            // place. Press and release then get a frame each, so the interface sees both.
            UiSystem.Of(Host).LayoutNow();
            var centre = c.GetComponent<UiRect>()!.PixelRect.Center;
            Input.Press(centre);
            Host.RunFrames(1);
            Input.Release();
            Host.RunFrames(1);
            return true;
        }
    }

    /// <summary>
    /// The first two cases sit on either side of the limit: a balance equal to the threshold
    /// already pays.
    /// </summary>
    [Theory]
    [InlineData(SkinGeneratorScene.Threshold - 1, false)]
    [InlineData(SkinGeneratorScene.Threshold, true)]
    [InlineData(500, true)]
    public void A_tap_plays_the_whole_show_and_pays_a_bonus_only_from_the_threshold(int balance, bool pays)
    {
        var v = new Visit(balance);
        var camera = v.Host.Find(Names.MainCamera)!;
        var before = camera.Transform.Position;
        Assert.True(v.Tap(Names.Generate));
        Assert.NotEqual(before, camera.Transform.Position);
        Assert.False(v.Shown("CoinsGot"));
        // The reveal comes in two stages: the result and splash are up by about 4.6 seconds, and
        // the big coin follows within the next 1.1.
        v.Host.RunSeconds(4.6f);
        Assert.True(v.Shown("CoinsGot"));
        Assert.True(v.Shown("CoinSplash"));
        Assert.False(v.Shown("BigCoin"));
        v.Host.RunSeconds(1.1f);
        Assert.True(v.Shown("BigCoin"));
        var cam = camera.GetComponent<Camera>()!;
        Assert.InRange(cam.OrthographicSize, 13.5f, 14f);
        Assert.False(v.Host.Find(Names.CameraHolder)!.GetComponent<CameraRotate>()!.Enabled);
        if (pays)
        {
            // The bonus is random, so it is read from the generator and checked against its range
            // before the label and the store are compared with it.
            int bonus = v.Generator.CoinsGenGot;
            Assert.InRange(bonus, 25, 149);
            Assert.Equal("+" + bonus, v.GotText);
            Assert.Equal(balance + bonus, v.Store.GetInt(Keys.CrystalCoin));
        }
        else
        {
            Assert.Equal(SkinGeneratorScene.NotEnoughText, v.GotText);
            Assert.Equal(balance, v.Store.GetInt(Keys.CrystalCoin));
            // Below the threshold the button stays, and a tap again still pays nothing.
            Assert.True(v.Tap(Names.Generate));
            Assert.Equal(balance, v.Store.GetInt(Keys.CrystalCoin));
        }
        Assert.Empty(v.Host.Errors.Entries);
    }

    [Fact]
    public void A_visit_pays_once_however_fast_the_button_is_tapped_again()
    {
        var v = new Visit(100);
        Assert.True(v.Tap(Names.Generate));
        // Read right after the tap, long before the show ends, so it holds the full payment. The
        // second tap then finds no button, and Tab with Enter tries the same thing by keyboard.
        int paid = v.Store.GetInt(Keys.CrystalCoin);
        Assert.True(paid > 100);
        Assert.False(v.Tap(Names.Generate));
        v.Input.Tap(Key.Tab);
        v.Host.RunFrames(1);
        v.Input.Tap(Key.Enter);
        v.Host.RunFrames(300);
        Assert.Equal(paid, v.Store.GetInt(Keys.CrystalCoin));
    }

    [Fact]
    public void Continue_leads_back_to_the_main_scene()
    {
        var v = new Visit(100);
        v.Tap(Names.Generate);
        v.Host.RunSeconds(6f);
        Assert.True(v.Tap("Done"));
        v.Host.RunSeconds(1f);
        Assert.Equal(SceneNames.Scenes.Game, v.Host.ActiveScene);
    }

    [Fact]
    public void Esc_leads_back_to_the_main_scene_without_paying()
    {
        var v = new Visit(100);
        v.Input.Tap(Key.Escape);
        v.Host.RunSeconds(1f);
        Assert.Equal(SceneNames.Scenes.Game, v.Host.ActiveScene);
        Assert.Equal(100, v.Store.GetInt(Keys.CrystalCoin));
    }

    [Fact]
    public void The_balance_at_the_top_moves_only_when_the_bonus_is_revealed_and_then_counts_up_to_the_total()
    {
        var v = new Visit(100);
        var label = v.Host.Find(Names.Coins)!.GetComponent<TextLabel>()!;
        Assert.Equal("100", label.Text);
        Assert.True(v.Tap(Names.Generate));
        int total = v.Store.GetInt(Keys.CrystalCoin);
        var before = new List<string>();
        var after = new List<int>();
        // 400 frames are about 6.7 seconds, enough for the reveal and the count. Each label value
        // is filed by whether the result was on screen in that frame.
        for (int i = 0; i < 400; i++)
        {
            v.Host.Frame(1f / 60f);
            if (v.Shown("CoinsGot")) after.Add(int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture));
            else before.Add(label.Text);
        }
        Assert.True(before.Count > 200, "the bonus shows some seconds into the show");
        Assert.All(before, t => Assert.Equal("100", t));
        Assert.True(after.Count > 1 && after[0] < total, $"the count starts from the old balance as the bonus appears: {after[0]} of {total}");
        // A list equal to its own sorted copy never goes down, so the count may pause on a value
        // but not step back.
        Assert.Equal(after.OrderBy(n => n), after);
        Assert.Equal(total, after[^1]);
    }

    [Fact]
    public void Enter_presses_GENERATE_and_then_CONTINUE()
    {
        var v = new Visit(100);
        // No control has been picked with Tab, so this covers the key acting on the scene's main
        // button directly.
        v.Input.Tap(Key.Enter);
        v.Host.RunFrames(1);
        Assert.True(v.Store.GetInt(Keys.CrystalCoin) > 100);
        v.Host.RunSeconds(6f);
        Assert.True(v.Shown("Done"));
        v.Input.Tap(Key.Space);
        v.Host.RunSeconds(1f);
        Assert.Equal(SceneNames.Scenes.Game, v.Host.ActiveScene);
    }
}
