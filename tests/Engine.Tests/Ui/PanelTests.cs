/*
 * Drives panels, menus and modal canvases with scripted keys and taps, and checks who gets each
 * press: the controls on top, those beneath, or the game. Screen builds the shared scene, and a
 * test makes a fresh one for itself, so its counters start at zero. Input is scripted first and
 * read by the frame that follows, which is why assertions come after Key or Tap has run its
 * frames. The tests of the focus ring and of the returned selection build smaller canvases of
 * their own.
 */
using System.Numerics;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Tests.Ui;

/// <summary>A panel on the same canvas as a menu owns the pointer and every key while it is shown.</summary>
public class PanelTests
{
    // A menu with its main button and a gear, a small settings-like panel drawn over it with two
    // controls of its own and a close control, and a swipe detector standing for the game beneath.
    private sealed class Screen
    {
        public readonly UiFixture F = new(1080, 1920);
        /// <summary>
        /// Play and Gear raise Clicks and Downs of Menu; Ok, Other and Close raise Clicks, Ups and
        /// Downs of Panel. A count therefore names the one button that was pressed.
        /// </summary>
        public readonly Counter Menu, Panel;
        public readonly Button Play, Gear, Ok, Other, Close;
        public readonly UiRect PanelRect;
        public readonly UiSystem Ui;
        public readonly List<SwipeDirection> Rolls = new();

        public Screen()
        {
            var canvas = F.Host.CreateCanvas("Canvas").Owner;
            Menu = canvas.AddComponent<Counter>();
            Play = canvas.AddButton("Play", Anchor.Bottom, new Vector2(400, 160), new Vector2(0, -100), Color.White, Menu.Hit);
            Play.IsDefault = true;
            Gear = canvas.AddButton("Gear", Anchor.TopLeft, new Vector2(160, 160), new Vector2(40, 40), Color.White, Menu.Down);
            PanelRect = canvas.AddGroup("Panel", Anchor.Center, new Vector2(600, 600));
            var panel = PanelRect.Owner;
            Panel = panel.AddComponent<Counter>();
            Ok = panel.AddButton("Ok", Anchor.Bottom, new Vector2(200, 100), new Vector2(-150, -40), Color.White, Panel.Hit);
            Ok.IsDefault = true;
            Other = panel.AddButton("Other", Anchor.Bottom, new Vector2(200, 100), new Vector2(150, -40), Color.White, Panel.Up);
            Close = panel.AddButton("Close", Anchor.TopRight, new Vector2(100, 100), new Vector2(-20, 20), Color.White, Panel.Down);
            // The callback gets the new component and hands it the button that Esc is to click, so
            // Close has to be created before this line.
            panel.AddComponent<ModalPanel>(p => p.Cancel = Close);
            // Each roll the detector reports lands in Rolls, so an empty list shows that no key
            // got past the interface.
            F.Host.CreateObject("SwipeController").AddComponent<SwipeDetector>().SetCallback(Rolls.Add);
            Ui = UiSystem.Of(F.Host);
            // Tests read Ui.Panel straight after construction, so a first frame runs here.
            F.Frame();
        }

        /// <summary>
        /// Runs exactly one frame, so that Took and GameKeyPressed can still be asked about this
        /// press afterwards.
        /// </summary>
        public void Key(Key k) { F.Input.Tap(k); F.Frame(); }
        public Vector2 Centre(Button b) => b.Owner.GetComponent<UiRect>()!.PixelRect.Center;
    }

    [Fact]
    public void Shown_it_takes_Tab_arrows_Enter_and_Esc_for_its_own_controls_and_lets_no_key_through()
    {
        var s = new Screen();
        Assert.Same(s.PanelRect.Owner.GetComponent<ModalPanel>(), s.Ui.Panel);

        // Tab and the arrows walk the panel's three controls only; the first arrow picks its main one.
        var seen = new HashSet<string>();
        // Six presses go round three controls twice. Were Play or Gear part of the walk, their
        // names would turn up in the set.
        for (int i = 0; i < 6; i++) { s.Key(Platform.Key.Tab); seen.Add(s.Ui.Focused!.Owner.Name); }
        Assert.Equal(new HashSet<string> { "Ok", "Other", "Close" }, seen);
        // The point lies clear of the controls: Gear starts at 40, 40 and the window matches the
        // canvas, one pixel a unit.
        s.F.Tap(new Vector2(5, 5)); // a press anywhere clears the selection
        s.Key(Platform.Key.Down);
        Assert.Same(s.Ok, s.Ui.Focused);
        s.Key(Platform.Key.Right);
        Assert.Same(s.Other, s.Ui.Focused);
        Assert.Empty(s.Rolls); // the arrows rolled nothing beneath

        // Enter presses the selection; with none, the panel's main button, never the menu's.
        s.Key(Platform.Key.Enter);
        // Other is still selected from the arrow step, and its handler is the one that raises Ups.
        Assert.Equal(1, s.Panel.Ups);
        s.F.Tap(new Vector2(5, 5));
        s.Key(Platform.Key.Space);
        // The tap left nothing selected, so Space fell to Ok, the default button of the panel,
        // although Play is a default button too.
        Assert.Equal((1, 0), (s.Panel.Clicks, s.Menu.Clicks));

        // No key pressed while it is up counts for the game, the rolling keys included.
        s.F.Input.Tap(Platform.Key.E);
        s.F.Frame();
        // Both sides of the same press are checked: the interface claims the key, and the game is
        // told it was not pressed.
        Assert.True(s.Ui.Took(Platform.Key.E));
        Assert.False(UiSystem.GameKeyPressed(s.F.Host, Platform.Key.E));
        Assert.Empty(s.Rolls);

        // Beside it, the menu's controls take no pointer either.
        s.F.Tap(s.Centre(s.Play));
        s.F.Tap(s.Centre(s.Gear));
        // Play and Gear lie outside the panel's 600 by 600 square, so these taps hit them directly
        // and would count if the panel guarded only its own area.
        Assert.Equal((0, 0), (s.Menu.Clicks, s.Menu.Downs));
        Assert.True(s.F.Host.PointerOverInterface);

        // Esc clicks its close control.
        s.Key(Platform.Key.Escape);
        Assert.Equal(1, s.Panel.Downs);
        Assert.Equal("Close", s.Ui.CurrentSelectedName);
        Assert.Empty(s.F.Host.Errors.Entries);
    }

    [Fact]
    public void Hidden_or_faded_out_it_leaves_the_screen_to_the_menu()
    {
        // Two ways of not being shown: the object switched off, or still active but fully
        // transparent. Each gets its own Screen, so no count or selection carries over.
        foreach (var hide in new Action<Screen>[] { s => s.PanelRect.Owner.SetActive(false), s => s.PanelRect.Alpha = 0f })
        {
            var s = new Screen();
            hide(s);
            // The panel was in charge during the constructor's frame; another has to run before
            // the interface is asked again.
            s.F.Frame();
            Assert.Null(s.Ui.Panel);
            s.Key(Platform.Key.Enter);
            // With no panel in charge and nothing selected, Enter falls back to the menu's default
            // button, Play.
            Assert.Equal((1, 0), (s.Menu.Clicks, s.Panel.Clicks));
            // An Enter that pressed a button is the interface's; a roll key with no selection is the game's.
            Assert.True(s.Ui.Took(Platform.Key.Enter));
            // Clears any selection first, because an arrow would otherwise move it instead of
            // rolling.
            s.F.Tap(new Vector2(5, 5));
            s.Key(Platform.Key.Up);
            Assert.Equal(SwipeDirection.UpRight, s.Rolls[^1]);
            Assert.True(UiSystem.GameKeyPressed(s.F.Host, Platform.Key.Up));
            s.Key(Platform.Key.Escape);
            Assert.Equal(0, s.Panel.Downs);
            Assert.True(UiSystem.GameKeyPressed(s.F.Host, Platform.Key.Escape));
        }
    }

    [Fact]
    public void Of_two_panels_the_one_drawn_last_is_in_charge_and_a_modal_canvas_over_both_wins()
    {
        var s = new Screen();
        var canvas = s.PanelRect.Owner.Parent!;
        var counter = canvas.AddComponent<Counter>();
        // Added to the canvas after the first panel, so it is drawn over it; that order decides
        // which of the two answers.
        var second = canvas.AddGroup("Second", Anchor.Top, new Vector2(600, 300), new Vector2(0, 200)).Owner;
        second.AddButton("Yes", Anchor.Center, new Vector2(200, 100), default, Color.White, counter.Hit).IsDefault = true;
        // Bind gives Esc a plain handler here, where Screen names a button through Cancel. Esc
        // therefore shows up as one more in Ups.
        second.AddComponent<ModalPanel>().Bind(counter.Up);
        s.F.Frame();
        s.Key(Platform.Key.Enter);
        s.Key(Platform.Key.Escape);
        Assert.Equal((1, 1, 0, 0), (counter.Clicks, counter.Ups, s.Panel.Clicks, s.Panel.Downs));

        // A modal canvas over them (an advert card) keeps Esc to itself: no panel beneath answers it.
        var card = s.F.Host.CreateCanvas("Card", sortOrder: 100, blocksInput: true);
        card.Owner.AddButton("Shut", Anchor.Center, new Vector2(200, 100), new Vector2(0, 500), Color.White, counter.Down);
        s.F.Frame();
        Assert.Null(s.Ui.Panel);
        s.Key(Platform.Key.Escape);
        // Still 1 from the Esc before the card appeared. The second panel is active all along but
        // gets no key under the blocking canvas.
        Assert.Equal(1, counter.Ups);
        s.Key(Platform.Key.Tab);
        Assert.Equal("Shut", s.Ui.Focused?.Owner.Name);
    }

    [Fact]
    public void A_modal_canvas_keeps_every_key_but_Esc_from_the_game_beneath()
    {
        var s = new Screen();
        s.PanelRect.Owner.SetActive(false);
        // Blocks input as a whole canvas and has no ModalPanel, which is why Esc has no close
        // control to go to and stays with the game.
        var dialog = s.F.Host.CreateCanvas("Dialog", sortOrder: 5, blocksInput: true);
        var count = dialog.Owner.AddComponent<Counter>();
        dialog.Owner.AddButton("Go", Anchor.Center, new Vector2(300, 160), default, Color.White, count.Hit);
        dialog.Owner.AddButton("Skip", Anchor.Center, new Vector2(300, 160), new Vector2(0, 300), Color.White, count.Down);
        s.F.Frame();
        s.Key(Platform.Key.E);
        s.Key(Platform.Key.Down); // the first arrow selects, it rolls nothing
        Assert.Empty(s.Rolls);
        // Neither button is marked as default, and the arrow picks Go, the first one added.
        Assert.Equal("Go", s.Ui.Focused?.Owner.Name);
        s.Key(Platform.Key.Escape);
        Assert.True(UiSystem.GameKeyPressed(s.F.Host, Platform.Key.Escape), "Esc is the game's: a level pauses over its end panel");
        s.Key(Platform.Key.Enter);
        // Enter presses the selected Go, not Play, the default button on the canvas beneath.
        Assert.Equal((1, 0), (count.Clicks, s.Menu.Clicks));
    }

    [Fact]
    public void Its_keys_are_the_players_bindings_while_a_pads_presses_keep_their_default_meaning()
    {
        var s = new Screen();
        var keys = s.F.Host.Bindings;
        keys.Bind(KeyAction.SelectNext, 0, Platform.Key.N);
        keys.Bind(KeyAction.SelectRight, 0, Platform.Key.L);
        keys.Bind(KeyAction.Press, 0, Platform.Key.K);
        // Press has a second slot. Left filled, its key would go on pressing, and the check below
        // that both Enter and Space are dead would fail.
        keys.Clear(KeyAction.Press, 1);

        s.Key(Platform.Key.Tab);
        s.Key(Platform.Key.Right);
        // Tab and Right have lost their actions by now, so the selection is still empty when N is
        // tried.
        Assert.Null(s.Ui.Focused);
        s.Key(Platform.Key.N);
        Assert.Same(s.Ok, s.Ui.Focused);
        s.Key(Platform.Key.L);
        Assert.Same(s.Other, s.Ui.Focused);
        s.Key(Platform.Key.Enter);
        s.Key(Platform.Key.Space);
        // Other is selected, so a working Enter or Space would have raised Ups.
        Assert.Equal(0, s.Panel.Ups);
        s.Key(Platform.Key.K);
        Assert.Equal(1, s.Panel.Ups);

        // The pad's cross and press button, which speak as the default arrows and Enter.
        s.F.Input.TapPad(Platform.Key.Left);
        s.F.Frame();
        Assert.Same(s.Ok, s.Ui.Focused);
        s.F.Input.TapPad(Platform.Key.Enter);
        s.F.Frame();
        // Enter on the keyboard was dead a moment ago, yet the same key sent from the pad presses
        // Ok: pad presses do not go through the player's bindings.
        Assert.Equal(1, s.Panel.Clicks);
        Assert.Empty(s.Rolls);
    }

    [Fact]
    public void The_focus_ring_is_a_light_ring_round_a_dark_one_behind_the_button()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Host.CreateCanvas("Canvas");
        var yellow = new Color(1f, 0.92156863f, 0.015686275f, 1f);
        var b = canvas.Owner.AddButton("Play", Anchor.Center, new Vector2(400, 160), default, yellow, cornerRadius: 40);
        // The ring is drawn for a keyboard selection, so the button has to be selected by Tab
        // before the frame is rendered.
        f.Input.Tap(Platform.Key.Tab);
        f.Frame();
        var ui = f.Render().Ui;
        var rect = b.Owner.GetComponent<UiRect>()!.PixelRect;
        // The draw list runs from back to front: the wide light rectangle, the narrower dark one
        // over it, then the button's face. What sticks out of each is seen as a ring.
        var (outer, inner, face) = (ui[0], ui[1], ui[2]);
        Assert.All(new[] { outer, inner, face }, d => Assert.Equal(UiDrawKind.Rect, d.Kind));
        Assert.Equal(rect.Width, face.Width, 2);
        // More than 8 pixels of extra width is over 4 on each side when the rectangles share a
        // centre.
        Assert.True(outer.Width > inner.Width && inner.Width > face.Width + 8f, "two rings, each wide enough to see");
        // Weighs the channels as the eye does, green most. The yellow above comes to about 0.87,
        // so a dark ring under it must stay below about 0.27.
        static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        // The dark ring stands out against a light button, the light one against a dark button or backdrop.
        Assert.True(Luma(face.Color) - Luma(inner.Color) > 0.6f);
        Assert.True(Luma(outer.Color) - Luma(inner.Color) > 0.8f);
    }

    [Fact]
    public void Closed_it_gives_the_keyboard_selection_back_to_the_button_that_opened_it_even_through_a_question()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Host.CreateCanvas("Canvas").Owner;
        // The click handlers below capture these variables before they are assigned. That works
        // because a handler runs only on a click, when both groups exist.
        SceneObject settings = null!, ask = null!;
        canvas.AddButton("Play", Anchor.Bottom, new Vector2(400, 160), new Vector2(0, -100), Color.White, () => { }).IsDefault = true;
        var gear = canvas.AddButton("Gear", Anchor.TopLeft, new Vector2(160, 160), new Vector2(40, 40), Color.White, () => settings.SetActive(true));
        settings = canvas.AddGroup("Settings", Anchor.Center, new Vector2(600, 600)).Owner;
        settings.AddButton("First", Anchor.Top, new Vector2(200, 100), new Vector2(0, 40), Color.White, () => { });
        var reset = settings.AddButton("Reset", Anchor.Bottom, new Vector2(200, 100), new Vector2(0, -40), Color.White, () => ask.SetActive(true));
        var close = settings.AddButton("Close", Anchor.TopRight, new Vector2(100, 100), new Vector2(-20, 20), Color.White, () => settings.SetActive(false));
        settings.AddComponent<ModalPanel>(p => p.Cancel = close);
        ask = canvas.AddGroup("Ask", Anchor.Center, new Vector2(400, 300)).Owner;
        var keep = ask.AddButton("Keep", Anchor.Bottom, new Vector2(200, 100), new Vector2(0, -40), Color.White, () => ask.SetActive(false));
        ask.AddComponent<ModalPanel>(p => p.Cancel = keep);
        // Both panels start hidden, before the first frame, so the menu has the keyboard when the
        // test begins.
        settings.SetActive(false);
        ask.SetActive(false);
        var ui = UiSystem.Of(f.Host);
        f.Frame();
        void Key(Platform.Key k) { f.Input.Tap(k); f.Frame(); }
        // Four presses are more than the two or three controls on offer at any step, so a full
        // round is covered. A button that can't be reached ends in a failed assertion, not an
        // endless loop.
        void TabTo(Button b) { for (int i = 0; i < 4 && ui.Focused != b; i++) Key(Platform.Key.Tab); Assert.Same(b, ui.Focused); }

        TabTo(gear);
        Key(Platform.Key.Enter);
        TabTo(reset);
        Key(Platform.Key.Enter);
        Assert.True(ask.ActiveSelf);
        Key(Platform.Key.Escape);
        // Esc clicks Keep, which hides the question within its own frame; one more frame runs
        // before the selection is checked.
        f.Frame();
        Assert.False(ask.ActiveSelf);
        // First step back: the question returns the selection to Reset. Settings must meanwhile
        // have kept Gear as its own opener, which the next Esc shows.
        Assert.Same(reset, ui.Focused);
        Key(Platform.Key.Escape);
        f.Frame();
        Assert.False(settings.ActiveSelf);
        Assert.Same(gear, ui.Focused);

        // Opened by the pointer, nothing was selected, and nothing is afterwards.
        f.Tap(gear.Owner.GetComponent<UiRect>()!.PixelRect.Center);
        Assert.True(settings.ActiveSelf);
        Key(Platform.Key.Escape);
        f.Frame();
        // Esc clicked Close here too, but neither that button nor Gear is left selected.
        Assert.Null(ui.Focused);
    }

    [Fact]
    public void Shift_Tab_walks_the_selection_back_and_from_none_picks_the_last_control()
    {
        var s = new Screen();
        // Shift has to be down while Key runs its frame, and is lifted afterwards so that the
        // plain Tabs between go forward.
        void ShiftTab() { s.F.Input.Hold(Platform.Key.Shift); s.Key(Platform.Key.Tab); s.F.Input.Lift(Platform.Key.Shift); }
        ShiftTab();
        var last = s.Ui.Focused;
        Assert.NotNull(last);
        // Steps forward from the last control and so wraps round to the first.
        s.Key(Platform.Key.Tab);
        var first = s.Ui.Focused;
        Assert.NotSame(last, first);
        s.Key(Platform.Key.Tab);
        // The Tab before moved on to the second control; this goes back to the first, and the next
        // one wraps from there to the last.
        ShiftTab();
        Assert.Same(first, s.Ui.Focused);
        ShiftTab();
        Assert.Same(last, s.Ui.Focused);
    }
}
