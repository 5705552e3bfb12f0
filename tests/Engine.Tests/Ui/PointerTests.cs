/*
 * Scripts pointer and key input frame by frame and checks which handlers run, what state and
 * colour controls show, and whether the host reports the pointer as over the interface. Tests
 * build canvases on a UiFixture, run a frame so that PixelRect is laid out, then send input
 * through Tap, Drag or the fixture's Input and run further frames to have it handled. Many
 * handlers are methods of a Counter, whose totals are read afterwards. Where two buttons share one
 * Counter, their clicks go to different methods, so the totals tell them apart.
 */
using System.Numerics;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Tests.Ui;

public class PointerTests
{
    // A play button hung on the bottom centre and a close button in the top-right corner, laid out
    // for a 1080 x 1920 phone; the canvas fits that reference into any window.
    private sealed class Menu
    {
        public readonly UiFixture F;
        public readonly Counter Count;
        public readonly Button Play, Close;

        public Menu(float w, float h)
        {
            F = new UiFixture(w, h);
            var canvas = F.Host.CreateCanvas("Canvas_M");
            Count = canvas.Owner.AddComponent<Counter>();
            // Play counts in Clicks and Close in Downs. With Anchor.Bottom the negative Y offset
            // lifts the button off the lower edge; Close moves left by its negative X.
            Play = canvas.Owner.AddButton("Play", Anchor.Bottom, new Vector2(400, 160), new Vector2(0, -100), Color.White, Count.Hit, "PLAY");
            Close = canvas.Owner.AddButton("Close", Anchor.TopRight, new Vector2(160, 160), new Vector2(-40, 40), Color.White, Count.Down);
            F.Frame();
        }
    }

    /// <summary>
    /// The scales are 1, 0.5625, 0.3125 and 0.75; in all but the first the height is the tighter
    /// limit.
    /// </summary>
    public static TheoryData<float, float> Windows => new()
    {
        { 1080, 1920 }, { 1920, 1080 }, { 800, 600 }, { 2560, 1440 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Buttons_are_hit_at_their_drawn_centres_and_missed_just_outside(float w, float h)
    {
        var m = new Menu(w, h);
        float s = MathF.Min(w / 1080f, h / 1920f);

        // Where the layout must put them, worked out from the window alone.
        var play = m.Play.Owner.GetComponent<UiRect>()!.PixelRect;
        // At 1920 x 1080 this gives X 960 - 112.5 = 847.5, Y 1080 - 146.25 = 933.75, and 225 x 90
        // pixels.
        AssertRect(new RectF(w / 2 - 200 * s, h - 260 * s, 400 * s, 160 * s), play);
        var close = m.Close.Owner.GetComponent<UiRect>()!.PixelRect;
        AssertRect(new RectF(w - 200 * s, 40 * s, 160 * s, 160 * s), close);

        m.F.Tap(play.Center);
        Assert.Equal(1, m.Count.Clicks);
        m.F.Tap(close.Center);
        Assert.Equal(1, m.Count.Downs);

        // One pixel past an edge must miss, so the counts below stay at the 1 that the centre taps
        // left.
        foreach (var outside in new[]
        {
            new Vector2(play.X - 1, play.Center.Y), new Vector2(play.Right + 1, play.Center.Y),
            new Vector2(play.Center.X, play.Y - 1), new Vector2(play.Center.X, play.Bottom + 1),
            new Vector2(close.X - 1, close.Center.Y), new Vector2(close.Center.X, close.Bottom + 1),
        })
            m.F.Tap(outside);
        Assert.Equal(1, m.Count.Clicks);
        Assert.Equal(1, m.Count.Downs);
        // Exceptions in handlers are logged here rather than thrown, so an empty log is checked
        // separately.
        Assert.Empty(m.F.Host.Errors.Entries);
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var m = new Menu(1080, 1920);
        var play = m.Play.Owner.GetComponent<UiRect>()!.PixelRect.Center;
        var close = m.Close.Owner.GetComponent<UiRect>()!.PixelRect.Center;
        var events = m.Play.Owner.AddComponent<PointerEvents>();
        events.OnPointerDown.Add(m.Count.Down);
        events.OnPointerUp.Add(m.Count.Up);

        // Drag presses on Play, moves and lets go over Close in three separate frames, so Close
        // sees a release without a press of its own.
        m.F.Drag(play, close);
        Assert.Equal(0, m.Count.Clicks);
        Assert.Equal(1, m.Count.Downs); // only Play's pointer-down; Close never clicked
        Assert.Equal(1, m.Count.Ups);   // the up goes to the control that was pressed

        // Dragging off and back on before letting go is still a click, once.
        m.F.Input.Press(play); m.F.Frame();
        m.F.Input.MovePointer(close); m.F.Frame();
        m.F.Input.MovePointer(play); m.F.Frame();
        m.F.Input.Release(play); m.F.Frame();
        // Idle frames would expose a click raised again after the release.
        m.F.Frame(3);
        Assert.Equal(1, m.Count.Clicks);
    }

    [Fact]
    public void Button_colour_follows_hover_and_press()
    {
        var m = new Menu(1080, 1920);
        m.Play.NormalColor = new Color(0.2f, 0.4f, 0.8f);
        m.Play.HoverColor = new Color(0.3f, 0.5f, 0.9f);
        m.Play.PressedColor = new Color(0.1f, 0.2f, 0.4f);
        var rect = m.Play.Owner.GetComponent<UiRect>()!.PixelRect;
        // Renders afresh on each call and picks Play's background by its exact position; the label
        // shares that rectangle, so Kind keeps it out. The float equality needs the draw to carry
        // the same values as PixelRect.
        Color Drawn() => m.F.Render().Ui.First(d => d.Kind == UiDrawKind.Rect && d.X == rect.X && d.Y == rect.Y).Color;

        // (5, 5) lies outside both buttons, so the test starts from a known state without hover.
        m.F.Input.MovePointer(new Vector2(5, 5)); m.F.Frame();
        Assert.Equal(m.Play.NormalColor, Drawn());
        m.F.Input.MovePointer(rect.Center); m.F.Frame();
        Assert.Equal(ButtonState.Hover, m.Play.State);
        Assert.Equal(m.Play.HoverColor, Drawn());
        m.F.Input.Press(rect.Center); m.F.Frame();
        Assert.Equal(m.Play.PressedColor, Drawn());
        // Still held down, but with the pointer off the button the pressed colour gives way to the
        // normal one.
        m.F.Input.MovePointer(new Vector2(5, 5)); m.F.Frame();
        Assert.Equal(m.Play.NormalColor, Drawn());
        // Letting go outside ends the press without a click, so the zero at the end covers this
        // drag as well as the tap on the disabled button.
        m.F.Input.Release(new Vector2(5, 5)); m.F.Frame();
        m.Play.Interactable = false;
        m.F.Input.MovePointer(rect.Center); m.F.Frame();
        Assert.Equal(m.Play.DisabledColor, Drawn());
        m.F.Tap(rect.Center);
        Assert.Equal(0, m.Count.Clicks);
    }

    [Fact]
    public void Drags_on_controls_are_not_swipes_but_drags_elsewhere_are()
    {
        var f = new UiFixture(1080, 1920);
        // The detector comes first in the scene, so its input hook runs before anything else's.
        var swipes = new List<SwipeDirection>();
        f.Host.CreateObject("SwipeController").AddComponent<SwipeDetector>().SetCallback(swipes.Add);
        var canvas = f.Host.CreateCanvas("Canvas");
        var b = canvas.Owner.AddButton("Play", Anchor.Center, new Vector2(400, 400), default, Color.White);
        f.Frame();
        var centre = b.Owner.GetComponent<UiRect>()!.PixelRect.Center;

        // Hovering alone, with nothing pressed, already sets PointerOverInterface.
        f.Input.MovePointer(centre); f.Frame();
        Assert.True(f.Host.PointerOverInterface);
        f.Input.MovePointer(new Vector2(100, 1700)); f.Frame();
        Assert.False(f.Host.PointerOverInterface);

        // Pressed on the button and dragged well off it: interface all the way, no swipe.
        f.Input.Press(centre); f.Frame();
        f.Input.MovePointer(centre + new Vector2(300, -500)); f.Frame();
        Assert.True(f.Host.PointerOverInterface);
        f.Input.Release(centre + new Vector2(300, -500)); f.Frame();
        // The pointer now rests at (840, 460), outside the button's 340 to 740 by 760 to 1160, so
        // with the press over the flag clears.
        f.Frame();
        Assert.False(f.Host.PointerOverInterface);
        Assert.Empty(swipes);

        // 300 pixels right and 300 up, since screen Y grows downwards, which makes the diagonal
        // UpRight.
        f.Drag(new Vector2(100, 1700), new Vector2(400, 1400));
        Assert.Equal(new[] { SwipeDirection.UpRight }, swipes);
    }

    [Fact]
    public void Key_taps_of_one_frame_each_roll_in_the_order_they_were_made()
    {
        var f = new UiFixture(1080, 1920);
        var swipes = new List<SwipeDirection>();
        f.Host.CreateObject("SwipeController").AddComponent<SwipeDetector>().SetCallback(swipes.Add);
        f.Frame();
        // A slow frame: three taps fell between two frames, one key twice, against the detector's own key order.
        f.Input.Tap(Key.C); f.Input.Tap(Key.Q); f.Input.Tap(Key.C);
        f.Frame();
        Assert.Equal(new[] { SwipeDirection.DownRight, SwipeDirection.UpLeft, SwipeDirection.DownRight }, swipes);
        // Taps belong to one frame: a frame without new ones must add no swipe.
        f.Frame();
        Assert.Equal(3, swipes.Count);
    }

    [Fact]
    public void The_pressed_control_is_the_selected_one_while_its_handler_runs()
    {
        var f = new UiFixture(1920, 1080);
        var canvas = f.Host.CreateCanvas("Canvas");
        var seen = new List<string?>();
        var ui = UiSystem.Of(f.Host);
        // The handler reads the name while it runs, so seen records what was selected at that
        // moment, not after the tap.
        var buy = canvas.Owner.AddButton("Buy", Anchor.Left, new Vector2(300, 150), new Vector2(100, 0), Color.White, () => seen.Add(ui.CurrentSelectedName), "BUY");
        var select = canvas.Owner.AddButton("Select", Anchor.Right, new Vector2(300, 150), new Vector2(-100, 0), Color.White, () => seen.Add(ui.CurrentSelectedName));
        var label = canvas.Owner.AddLabel("Title", "SKINS", 80, Anchor.Top, new Vector2(600, 120), new Vector2(0, 50));
        f.Frame();
        Assert.Null(ui.CurrentSelectedName);

        f.Tap(buy.Owner.GetComponent<UiRect>()!.PixelRect.Center);
        // The selection outlasts the release; it changes with the next press.
        Assert.Equal("Buy", ui.CurrentSelectedName);
        f.Tap(select.Owner.GetComponent<UiRect>()!.PixelRect.Center);
        Assert.Equal(new[] { "Buy", "Select" }, seen);

        // A label takes no pointer: pressing it is pressing empty space.
        f.Tap(label.Owner.GetComponent<UiRect>()!.PixelRect.Center);
        Assert.Null(ui.CurrentSelectedName);

        // Pressing the button's own label child presses the button.
        f.Tap(buy.Owner.FindChild("Text")!.GetComponent<UiRect>()!.PixelRect.Center);
        Assert.Equal("Buy", ui.CurrentSelectedName);
        // Two taps on Buy and one on Select make three; the tap on the title added none.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Hidden_faded_and_covered_controls_take_no_pointer()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Host.CreateCanvas("Canvas");
        var count = canvas.Owner.AddComponent<Counter>();
        var group = canvas.Owner.AddFill("Group");
        var b = group.Owner.AddButton("B", Anchor.Center, new Vector2(300, 300), default, Color.White, count.Hit);
        f.Frame();
        // Measured while the button is visible and used for the later taps, which all aim at the
        // same spot.
        var c = b.Owner.GetComponent<UiRect>()!.PixelRect.Center;

        b.Owner.SetActive(false);
        f.Tap(c);
        Assert.DoesNotContain(f.Render().Ui, d => d.Kind == UiDrawKind.Rect);
        b.Owner.SetActive(true);

        // The alpha is set on the parent: at 0 its children neither draw nor take the pointer.
        group.Alpha = 0f;
        f.Tap(c);
        Assert.Empty(f.Render().Ui);
        group.Alpha = 1f;

        // A panel drawn after the button shields it.
        var panel = canvas.Owner.AddPanel("Panel", Anchor.Center, new Vector2(600, 600), default, Color.Black);
        f.Tap(c);
        // One check for three taps: on the inactive, the faded and the covered button.
        Assert.Equal(0, count.Clicks);
        Assert.True(f.Host.PointerOverInterface);

        // The panel stays active and on top, but with RaycastTarget off the tap passes through to
        // the button.
        panel.RaycastTarget = false;
        f.Tap(c);
        Assert.Equal(1, count.Clicks);
    }

    [Fact]
    public void A_modal_canvas_keeps_clicks_from_the_canvases_beneath()
    {
        var f = new UiFixture(1080, 1920);
        var menu = f.Host.CreateCanvas("Menu");
        var count = menu.Owner.AddComponent<Counter>();
        var under = menu.Owner.AddButton("Under", Anchor.Bottom, new Vector2(400, 160), new Vector2(0, -100), Color.White, count.Hit);
        // Sort order puts the dialog on top even though it is created first in the hierarchy's terms.
        var dialog = f.Host.CreateCanvas("Dialog", sortOrder: 5, blocksInput: true);
        var ok = dialog.Owner.AddButton("Ok", Anchor.Center, new Vector2(300, 160), default, Color.White, count.Down);
        f.Frame();
        var underAt = under.Owner.GetComponent<UiRect>()!.PixelRect.Center;

        // Ok covers Y 880 to 1040 and Under Y 1660 to 1820, so no control lies over Under; the
        // dialog's blocksInput alone stops this tap.
        f.Tap(underAt);
        Assert.Equal(0, count.Clicks);
        Assert.True(f.Host.PointerOverInterface);
        f.Tap(ok.Owner.GetComponent<UiRect>()!.PixelRect.Center);
        Assert.Equal(1, count.Downs);

        // An inactive modal canvas no longer blocks.
        dialog.Owner.SetActive(false);
        f.Tap(underAt);
        Assert.Equal(1, count.Clicks);
    }

    [Fact]
    public void A_cloned_canvas_calls_the_handlers_of_its_own_copy()
    {
        var f = new UiFixture(1080, 1920);
        var template = f.Host.CreateTemplate("EndCanvas");
        template.AddComponent<Canvas>();
        var own = template.AddComponent<Counter>();
        // Binds the handler to the template's own Counter; Instantiate has to point the copy's
        // button at the copy's Counter, or the clone's click would be counted on the template.
        template.AddButton("Retry", Anchor.Center, new Vector2(400, 200), default, Color.White, own.Hit);
        f.Frame();

        var clone = f.Host.Instantiate(template, new Vector3(3, 1, 7), System.Numerics.Quaternion.Identity);
        f.Frame();
        var rect = clone.FindChild("Retry")!.GetComponent<UiRect>()!.PixelRect;
        // Cloned at a world position, the canvas still covers the window.
        Assert.Equal(1080 / 2f, rect.Center.X, 2);
        f.Tap(rect.Center);

        Assert.Equal(1, clone.GetComponent<Counter>()!.Clicks);
        Assert.Equal(0, own.Clicks);
    }

    [Fact]
    public void Handlers_that_throw_are_logged_and_the_rest_still_run()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Host.CreateCanvas("Canvas");
        var count = canvas.Owner.AddComponent<Counter>();
        var b = canvas.Owner.AddButton("B", Anchor.Center, new Vector2(300, 300), default, Color.White, count.Boom);
        // Bind adds to the handler given at creation. Boom comes first, so Hit can run just
        // because its exception does not end the round of handlers.
        b.Bind(count.Hit);
        f.Frame();
        f.Tap(b.Owner.GetComponent<UiRect>()!.PixelRect.Center);
        Assert.Equal(1, count.Clicks);
        Assert.Single(f.Host.Errors.Entries);
    }

    [Fact]
    public void Tab_moves_the_focus_and_Enter_clicks_the_focused_button()
    {
        var m = new Menu(1080, 1920);
        var ui = UiSystem.Of(m.F.Host);
        // Three Tabs go to Play, Close, then round to Play again, since there are two buttons.
        m.F.Input.Tap(Key.Tab); m.F.Frame();
        Assert.Same(m.Play, ui.Focused);
        m.F.Input.Tap(Key.Tab); m.F.Frame();
        Assert.Same(m.Close, ui.Focused);
        m.F.Input.Tap(Key.Tab); m.F.Frame();
        Assert.Same(m.Play, ui.Focused);
        // Keyboard focus shows as Hover, though no step here moved the pointer onto the button.
        Assert.Equal(ButtonState.Hover, m.Play.State);

        m.F.Input.Tap(Key.Enter); m.F.Frame();
        m.F.Input.Tap(Key.Space); m.F.Frame();
        Assert.Equal(2, m.Count.Clicks);
        Assert.Equal("Play", ui.CurrentSelectedName);

        // Any press takes the focus away, so a later Space does not click again.
        m.F.Tap(new Vector2(5, 900));
        m.F.Input.Tap(Key.Space); m.F.Frame();
        Assert.Equal(2, m.Count.Clicks);
        Assert.Null(ui.Focused);
    }

    [Fact]
    public void The_interface_survives_a_scene_load()
    {
        var f = new UiFixture(1080, 1920);
        // A captured local, not a component, so the count carries over when the scene is built
        // again.
        int clicks = 0;
        f.Host.RegisterScene("Menu", h =>
        {
            var c = h.CreateCanvas("Canvas");
            c.Owner.AddButton("Play", Anchor.Center, new Vector2(400, 200), default, Color.White, () => clicks++);
        });
        f.Host.LoadScene("Menu"); f.Frame();
        var centre = new Vector2(540, 960);
        f.Tap(centre);
        f.Input.Press(centre); f.Frame();
        f.Host.LoadScene("Menu"); f.Frame();   // the held button goes with its scene
        f.Input.Release(centre); f.Frame();
        f.Tap(centre);
        // The taps before and after make two; the press begun in the old scene and released over
        // the new Play must not count.
        Assert.Equal(2, clicks);
        Assert.Empty(f.Host.Errors.Entries);
    }
}
