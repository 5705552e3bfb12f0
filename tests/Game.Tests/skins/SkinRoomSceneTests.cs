using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Skins;

/// <summary>The real skin room, headless with real physics, played through its input.</summary>
public class SkinRoomSceneTests
{
    private sealed class Visit
    {
        public readonly MemoryProgressStore Store = new();
        public readonly Host Host;
        public HeadlessInput Input => (HeadlessInput)Host.UnfilteredInput;

        public Visit(int balance, int seed = 5)
        {
            Store.SetInt(Keys.CrystalCoin, balance);
            Host = new HeadlessGame(Store, seed, screenSize: new Vector2(1280, 720)).Start(SkinRoomScene.Name);
            Host.RunFrames(20);
        }

        public TriggerManager Middle => Host.Find(Names.MidleTrigger)!.GetComponent<TriggerManager>()!;
        public int Current => Middle.currentGameObj!.GetComponent<PlayerSkin>()!.ThisPlayerNum;
        public string Shown(string name) => Host.Find(name)!.GetComponent<TextLabel>()!.Text;

        public void Key(Key key) { Input.Tap(key); Host.RunFrames(40); }

        public void Wheel(float notches) { Input.Wheel = notches; Host.RunFrames(1); Input.Wheel = 0f; Host.RunFrames(40); }

        public void Drag(float dx, int steps = 10)
        {
            var at = new Vector2(640, 330);
            Input.Press(at);
            Host.RunFrames(1);
            for (int i = 1; i <= steps; i++) { Input.MovePointer(at + new Vector2(dx * i / steps, 0)); Host.RunFrames(1); }
            Input.Release();
            Host.RunFrames(90);
        }

        public void Tap(string control)
        {
            UiSystem.Of(Host).LayoutNow();
            var centre = Host.Find(control)!.GetComponent<UiRect>()!.PixelRect.Center;
            Input.Press(centre);
            Host.RunFrames(2);
            Input.Release();
            Host.RunFrames(2);
        }
    }

    [Fact]
    public void Keys_and_the_wheel_step_one_skin_at_a_time_and_stop_at_the_ends()
    {
        var v = new Visit(0);
        Assert.Equal(0, v.Current);
        Assert.Equal(SkinCatalog.All[0].Name, v.Shown("CharacterName"));
        v.Key(Key.Right);
        Assert.Equal(1, v.Current);
        v.Key(Key.D);
        Assert.Equal(2, v.Current);
        v.Wheel(-1f);
        Assert.Equal(3, v.Current);
        Assert.Equal(SkinCatalog.All[3].Name, v.Shown("CharacterName"));
        v.Key(Key.A);
        v.Wheel(1f);
        v.Key(Key.Left);
        v.Key(Key.Left);
        Assert.Equal(0, v.Current);
        // The row stands with skin 0 centred: at world x 0, where the middle slot is.
        Assert.Equal(0f, v.Host.Find("Row")!.Transform.Position.X, 2);
    }

    [Fact]
    public void Once_Tab_picks_a_control_the_arrows_walk_the_controls_A_and_D_still_turn_the_row_and_Esc_steps_back()
    {
        var v = new Visit(0);
        v.Key(Key.Right);
        Assert.Equal(1, v.Current);
        v.Key(Key.Tab);
        var ui = UiSystem.Of(v.Host);
        var picked = ui.Focused;
        Assert.NotNull(picked);
        v.Key(Key.Right);
        Assert.Equal(1, v.Current);
        Assert.NotSame(picked, ui.Focused);
        v.Key(Key.D);
        Assert.Equal(2, v.Current);

        v.Input.Tap(Key.Escape);
        v.Host.RunFrames(3);
        Assert.Equal(GameScene.Name, v.Host.ActiveScene);
        Assert.True(GameScenes.AnswersEscape(SkinRoomScene.Name) && GameScenes.AnswersEscape(SkinGeneratorScene.Name), "Esc never quits the game from a skin scene");
        Assert.Empty(v.Host.Errors.Entries);
    }

    [Fact]
    public void A_drag_moves_the_row_with_the_pointer_coasts_on_and_snaps_to_a_skin()
    {
        var v = new Visit(0);
        // The window shows the room's view height from top to bottom, so this drag is a little more
        // than one spacing; the coast may carry the row a little further.
        float pixelsPerUnit = v.Input.ScreenSize.Y / SkinRoomScene.ViewHeight;
        v.Drag(-(SkinRoomScene.Distance + 1) * pixelsPerUnit);
        int afterOne = v.Current;
        Assert.InRange(afterOne, 1, 5);
        float x = v.Host.Find("Row")!.Transform.Position.X;
        Assert.Equal(-SkinRoomScene.Distance * afterOne, x, 1);
        v.Drag(-100f);
        Assert.True(v.Current >= afterOne);
        // A long drag the other way cannot pull the row past its first skin.
        v.Drag(5000f);
        Assert.Equal(0, v.Current);
        Assert.Equal(0f, v.Host.Find("Row")!.Transform.Position.X, 1);
    }

    [Fact]
    public void Buying_in_the_room_spends_the_crystals_and_Select_wears_the_skin()
    {
        var v = new Visit(500);
        for (int i = 0; i < 4; i++) v.Key(Key.Right);
        var skin = SkinCatalog.All[4];
        Assert.Equal(4, v.Current);
        Assert.Equal(("LOCKED", skin.Price.ToString()), (v.Shown("SkinText"), v.Shown("SkinCostText")));
        Assert.True(v.Host.Find(Names.Buy) != null);
        Assert.Null(v.Host.Find(Names.Select));

        int worn = v.Store.GetInt(Keys.SkinNum);
        var model = v.Middle.currentGameObj!;
        var plinth = model.FindPath(Names.SkinMaterialPath)!.GetComponent<MeshRenderer>()!.Material!;
        var part = model.FindPath("Player/Pref/Cube/Look")!.GetComponentsInChildren<MeshRenderer>().First().Material!;
        float dimmed = part.Color.r;
        int saves = v.Store.Saves;
        v.Tap(Names.Buy);
        // The payment and the skin reach the store in one save: a kill can never keep one without the other.
        Assert.Equal(saves + 1, v.Store.Saves);
        Assert.Equal((500 - skin.Price, 1), (v.Store.Saved[Keys.CrystalCoin], v.Store.Saved[skin.Name]));
        Assert.Equal(500 - skin.Price, v.Store.GetInt(Keys.CrystalCoin));
        Assert.Equal((500 - skin.Price).ToString(), v.Shown("Balance"));
        Assert.Equal(1, v.Store.GetInt(skin.Name));
        Assert.Equal((skin.Name, "UNLOCKED"), (v.Shown("SkinText"), v.Shown("SkinCostText")));
        Assert.Contains("buy", v.Host.Log.Lines);
        Assert.Null(v.Host.Find(Names.Buy)); // a skin owned has no buy control to press again
        // The skin bought shows its own colours at once; its lock-state material stays grey this visit.
        Assert.Equal(dimmed / 0.6f, part.Color.r, 3);
        Assert.Equal(0.6f, plinth.Color.r, 3);
        Assert.Equal(worn, v.Store.GetInt(Keys.SkinNum));

        v.Key(Key.Right);
        var next = SkinCatalog.All[5];
        int focusable = 0;
        // Tab walks the room's buttons; Enter on BUY buys the skin in the middle.
        while (UiSystem.Of(v.Host).Focused?.Owner.Name != Names.Buy && focusable++ < 10) { v.Input.Tap(Key.Tab); v.Host.RunFrames(1); }
        v.Input.Tap(Key.Enter);
        v.Host.RunFrames(2);
        Assert.Equal(500 - skin.Price - next.Price, v.Store.GetInt(Keys.CrystalCoin));
        Assert.Equal(1, v.Store.GetInt(next.Name));
        Assert.Equal(worn, v.Store.GetInt(Keys.SkinNum));

        // Select wears the skin just bought without scrolling it away and back.
        v.Tap(Names.Select);
        Assert.Contains("select", v.Host.Log.Lines);
        Assert.Equal(5, v.Store.GetInt(Keys.SkinNum));
        Assert.Empty(v.Host.Errors.Entries);
    }

    [Fact]
    public void Enter_and_Space_press_BUY_or_SELECT_whichever_the_middle_skin_shows()
    {
        var v = new Visit(500);
        Assert.Equal(SkinRoomScene.WearHint, v.Shown("WearHint")); // browsing wears: the room says so
        for (int i = 0; i < 4; i++) v.Key(Key.D); // past the three that a visit may give away
        var skin = SkinCatalog.All[4];
        Assert.NotNull(v.Host.Find(Names.Buy));
        int worn = v.Store.GetInt(Keys.SkinNum);
        v.Input.Tap(Key.Enter);
        v.Host.RunFrames(2);
        Assert.Equal((500 - skin.Price, 1), (v.Store.GetInt(Keys.CrystalCoin), v.Store.GetInt(skin.Name)));
        Assert.NotNull(v.Host.Find(Names.Select));
        Assert.Equal(worn, v.Store.GetInt(Keys.SkinNum)); // bought, not yet worn
        v.Input.Tap(Key.Space);
        v.Host.RunFrames(2);
        Assert.Equal(4, v.Store.GetInt(Keys.SkinNum));
        Assert.Equal("IN USE", v.Host.Find(Names.Select)!.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!.Text);
        Assert.Empty(v.Host.Errors.Entries);
    }
}
