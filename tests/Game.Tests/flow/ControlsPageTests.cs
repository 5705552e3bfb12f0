/*
 * Drives the key-binding page of the main game scene by simulated key presses, and checks the live
 * bindings, the text on screen and the saved controls file against each other. The constructor
 * starts a headless game whose bindings are loaded from a file in a temporary folder, and Dispose
 * removes both. Three tests open the page with OpenPageByKeys, move the focus with TabTo and press
 * with Tap, which also runs a frame. The last one leaves the page alone, binds keys directly and
 * counts the rolls they cause in a run.
 */
using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The controls page of the real main scene, by keys alone, and the keys it binds at work in a run.</summary>
public sealed class ControlsPageTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so the random name keeps one test's
    /// saved keys out of another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollrecall-keys-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the game's own load and by the tests' later reads, so an empty list at the end
    /// speaks for both.
    /// </summary>
    private readonly List<string> warnings = [];
    private readonly HeadlessGame game;
    private readonly Host host;
    private readonly HeadlessInput input;
    private readonly UiSystem ui;

    public ControlsPageTests()
    {
        Directory.CreateDirectory(folder);
        var store = new MemoryProgressStore();
        // Map 3 is also the map whose road the last test follows; change the two together.
        store.SetInt(Keys.MapNumber, 3);
        // The folder is still empty here, so this load meets no controls file, and that must not
        // count as a warning.
        game = new HeadlessGame(store, seed: 3, machine: h => h.Bindings = ControlsFile.Load(FilePath, warnings.Add));
        host = game.Start(SceneNames.Scenes.Game);
        input = (HeadlessInput)host.Input;
        ui = UiSystem.Of(host);
        host.RunFrames(20);
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string FilePath => Path.Combine(folder, ControlsFile.FileName);
    private SceneObject? page;
    /// <summary>
    /// Looked up again while it is null and then kept, which holds only as long as the scene is not
    /// reloaded.
    /// </summary>
    private SceneObject? Page => page ??= host.Find(ControlsScreen.PanelName);
    private ControlsPage PageOf => Page!.GetComponent<ControlsPage>()!;
    private string Status => PageOf.Status.Text;
    private TextLabel MenuHintLabel => host.Find("KeysPill")!.FindChild("Keys")!.GetComponent<TextLabel>()!;
    private string MenuHint => MenuHintLabel.Text;
    private string SlotText(KeyAction a, int s) => Page!.FindChild("Card")!.FindChild(ControlsScreen.SlotName(a, s))!.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!.Text;
    /// <summary>
    /// The frame makes the game see the press before the next line runs, so two taps in a row never
    /// share a frame.
    /// </summary>
    private void Tap(Key k) { input.Tap(k); host.Frame(0.02f); }
    private void TapPad(Key k) { input.TapPad(k); host.Frame(0.02f); }

    /// <summary>
    /// Presses nothing if the focus is already there. The limit of 40 ends the loop when the name
    /// cannot be reached, and the assert then shows where the focus stopped.
    /// </summary>
    private void TabTo(string name)
    {
        for (int i = 0; i < 40 && ui.Focused?.Owner.Name != name; i++) Tap(Key.Tab);
        Assert.Equal(name, ui.Focused?.Owner.Name);
    }

    private void OpenPageByKeys()
    {
        TabTo("Settings");
        Tap(Key.Enter);
        host.RunSeconds(0.5f);
        TabTo(ControlsScreen.OpenButtonName);
        Tap(Key.Enter);
        Assert.True(Page?.ActiveSelf);
    }

    [Fact]
    public void A_move_between_long_key_and_action_names_is_said_whole_within_the_width_of_the_idle_line()
    {
        OpenPageByKeys();
        var status = PageOf.Status;
        // A rough width that takes all characters as equally wide: 50 characters at size 20 give
        // 1000.
        static float Width(TextLabel l) => l.Text.Length * l.FontSize;
        float idle = Width(status);
        Assert.Equal(ControlsPage.Idle, status.Text);
        // Gives the later press a long key name to take away from a long action name.
        host.Bindings.Bind(KeyAction.RollDownLeft, 0, Key.Keypad1);
        TabTo(ControlsScreen.SlotName(KeyAction.RollDownRight, 0));
        Tap(Key.Enter);
        Tap(Key.Keypad1);
        Assert.Equal("Roll down-right: Keypad 1 or Right (Keypad 1 moved here from Roll down-left, which takes C)", status.Text);
        // The lower bound catches text shrunk more than it needs; the upper one leaves a
        // thousandth for rounding.
        Assert.InRange(Width(status), 0.9f * idle, 1.001f * idle);
        // Back to a short line, back to the full size.
        TabTo(ControlsScreen.DefaultsButtonName);
        Tap(Key.Enter);
        TabTo(ControlsScreen.SlotName(KeyAction.RollUpRight, 0));
        Tap(Key.Enter);
        Tap(Key.K);
        Assert.True(status.Text.Length < ControlsPage.Idle.Length, status.Text);
        // The idle width divided by its own length gives back the font size the idle line had.
        Assert.Equal(idle / ControlsPage.Idle.Length, status.FontSize);
    }

    [Fact]
    public void A_roll_rebound_on_the_page_by_keys_is_shown_kept_and_named_by_the_hints()
    {
        OpenPageByKeys();
        TabTo(ControlsScreen.SlotName(KeyAction.RollUpRight, 0));
        Tap(Key.Enter);
        // The Enter that chose the box is not taken as the key to bind.
        Assert.Equal("press a key", SlotText(KeyAction.RollUpRight, 0));
        Assert.True(host.Bindings.Listening);
        Tap(Key.K);
        Assert.Equal((Key.K, "K"), (host.Bindings.Get(KeyAction.RollUpRight, 0), SlotText(KeyAction.RollUpRight, 0)));
        Assert.False(host.Bindings.Listening);
        // Read from disk straight after the press, so the binding must be saved without waiting
        // for the page to close.
        Assert.Equal(Key.K, ControlsFile.Load(FilePath, warnings.Add).Get(KeyAction.RollUpRight, 0));
        host.Frame(0.02f);
        // The hint lists up-left, up-right, down-left, down-right, so K stands where E was.
        Assert.Equal("Drag diagonally, or press Q K Z C / arrows", MenuHint);
        float fullSize = MenuHintLabel.FontSize;
        host.Bindings.Bind(KeyAction.RollDownLeft, 0, Key.Keypad1);
        host.Frame(0.02f);
        // Longer key names: the hint shrinks to the width it was laid out for.
        Assert.Equal("Drag diagonally, or press Q K KP1 C / arrows", MenuHint);
        Assert.True(MenuHintLabel.FontSize < fullSize);
        host.Bindings.Bind(KeyAction.RollDownLeft, 0, Key.Z);

        // A key of another action moves, and the page says from where.
        Tap(Key.Enter);
        // The focus never left the up-right box, so Enter opened it again. Up-right held K and
        // up-left Q: the two keys change places.
        Tap(Key.Q);
        Assert.Contains("from Roll up-left", Status);
        Assert.Equal(("Q", "K"), (SlotText(KeyAction.RollUpRight, 0), SlotText(KeyAction.RollUpLeft, 0)));

        TabTo(ControlsScreen.DefaultsButtonName);
        Tap(Key.Enter);
        Assert.True(host.Bindings.IsDefault);
        Assert.Equal("E", SlotText(KeyAction.RollUpRight, 0));
        Assert.True(ControlsFile.Load(FilePath, warnings.Add).IsDefault);
        Assert.Empty(warnings);
    }

    [Fact]
    public void While_a_box_waits_Esc_keeps_its_key_and_the_page_open_a_pad_names_no_key_and_Backspace_empties_it()
    {
        OpenPageByKeys();
        TabTo(ControlsScreen.SlotName(KeyAction.RollUpRight, 1));
        Tap(Key.Enter);
        TapPad(Key.Enter); // the pad's press button
        // The pad's press neither ends the wait nor gets bound.
        Assert.True(host.Bindings.Listening);
        Tap(Key.Escape);
        // The waiting box uses up this Esc, so the page does not close on it as it does further
        // down.
        Assert.Equal((false, true, Key.Up), (host.Bindings.Listening, Page!.ActiveSelf, host.Bindings.Get(KeyAction.RollUpRight, 1)));
        Assert.True(host.Bindings.IsDefault);

        Tap(Key.Enter);
        Tap(Key.Backspace);
        Assert.Equal(("-", Key.None), (SlotText(KeyAction.RollUpRight, 1), host.Bindings.Get(KeyAction.RollUpRight, 1)));

        // Not waiting, Esc closes the page and leaves the settings up.
        Tap(Key.Escape);
        Assert.False(Page!.ActiveSelf);
        Assert.True(host.Find(Names.SettingsMenu)!.GetComponent<RollRecall.Engine.Animation.Animator>()!.GetBool(Params.ShowS));
    }

    /// <summary>
    /// The last arm takes down-left and any value not named above it.
    /// </summary>
    private static KeyAction RollOf(SwipeDirection d) => d switch
    {
        SwipeDirection.UpRight => KeyAction.RollUpRight,
        SwipeDirection.UpLeft => KeyAction.RollUpLeft,
        SwipeDirection.DownRight => KeyAction.RollDownRight,
        _ => KeyAction.RollDownLeft,
    };

    [Fact]
    public void A_rebound_key_rolls_the_cube_the_old_one_does_not_and_the_pad_still_rolls_as_ever()
    {
        // The first two rolls must differ in direction, or the old key tapped first would be the
        // one bound to pause.
        var moves = MapLibrary.Get(3).RoadMoves();
        var first = LevelBot.SwipeFor(moves[0]);
        var second = LevelBot.SwipeFor(moves[1]);
        host.Bindings.Bind(RollOf(first), 0, Key.K);
        // The pad's key for the second roll now pauses, from the keyboard only.
        host.Bindings.Bind(KeyAction.Pause, 1, LevelBot.KeyFor(second));
        host.Find("Play")!.GetComponent<Button>()!.Click();
        // Steering comes on about two seconds after play, so a shorter wait would lose the first
        // tap.
        host.RunSeconds(4f);
        int Rolls() => host.Store.GetInt(Keys.Move);
        var pause = host.ComponentsOf<PauseMenu>().Single();

        Tap(LevelBot.KeyFor(first));
        host.RunSeconds(0.6f);
        Assert.Equal(0, Rolls());
        Tap(Key.K);
        host.RunSeconds(0.6f);
        Assert.Equal(1, Rolls());

        // The same key code as the keyboard tap below: from the pad it rolls, from the keyboard it
        // pauses.
        TapPad(LevelBot.KeyFor(second));
        host.RunSeconds(0.6f);
        Assert.Equal((2, false), (Rolls(), pause.Paused));

        Tap(LevelBot.KeyFor(second));
        host.Frame(0.02f);
        Assert.True(pause.Paused);
    }
}
