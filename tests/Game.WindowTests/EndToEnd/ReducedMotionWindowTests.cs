using RollRecall.Engine.Ui;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>The reduced-motion toggle, clicked or pressed from the keys on the settings panel, stops the menu board's turn at once.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ReducedMotionWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;
    /// <summary>Screenshots taken between the two compared: each waits for a frame drawn after it was asked for.</summary>
    private const int ShotsApart = 6;

    [WindowFact]
    public void The_toggle_stops_the_menu_board_turning_at_once_and_is_kept()
    {
        using var seeded = AppDriver.SeededData("motion", (Keys.MapNumber, 3));
        var data = seeded.Path; // past the tutorial
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var app = new AppDriver("motion", W, H, data);
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");

        // The board turns between the tagline and PLAY.
        var board = ui.Place(ui.Window, Anchor.Top, 1080, 560, 0, 660);
        int Changed(Picture a, Picture b)
        {
            int n = 0;
            for (int y = (int)board.Y; y < (int)board.Bottom; y++)
                for (int x = (int)board.X; x < (int)board.Right; x++)
                {
                    var (r, g, bl) = a.At(x, y);
                    var (r2, g2, b2) = b.At(x, y);
                    if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(bl - b2) > 48) n++;
                }
            return n;
        }
        (Picture first, Picture last) Apart(string what)
        {
            var first = app.Shot(what + "-a");
            Picture last = first;
            for (int i = 0; i < ShotsApart; i++) last = app.Shot(what + "-b");
            return (first, last);
        }
        double area = board.W * board.H;
        // A board that turns never settles: each shot differs from the one before by far more than this.
        // Still means still for a while: two shots alike may fall before the cube is dropped in.
        bool Settle(AppDriver on)
        {
            Picture? since = null;
            var held = System.Diagnostics.Stopwatch.StartNew();
            return on.ShotUntil("settled", p =>
            {
                if (since == null || Changed(since, p) >= 0.002 * area) { since = p; held.Restart(); return false; }
                return held.Elapsed >= TimeSpan.FromSeconds(3);
            }, TimeSpan.FromSeconds(30)).found;
        }

        // Awaited, not counted in shots: on a busy machine a few shots may come within one slow frame.
        var a = app.Shot("turning-a");
        var (b, _) = app.ShotUntil("turning-b", p => Changed(a, p) > 0.02 * area, TimeSpan.FromSeconds(10));
        int turning = Changed(a, b);
        output.WriteLine($"setting off: {turning} of {area:F0} board pixels changed");
        Assert.True(turning > 0.02 * area, $"with the setting off the board turns ({turning} pixels changed)");

        var card = ui.Place(ui.Window, Anchor.Center, RollRecall.Game.Scenes.GameMenus.SettingsCardSize.X, RollRecall.Game.Scenes.GameMenus.SettingsCardSize.Y);
        var gear = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, -330, 0);
        var toggle = ui.Place(card, Anchor.Top, 220, 110, 270, 860);
        var plain = ui.Place(card, Anchor.Top, 250, 130, -270, 310);
        // The card, and on it the look in use (Plain at a first start): a dark sky alone is not the panel.
        bool SettingsUp(Picture p) => p.Fraction(Colours.Dark, card.Inset(0.1f)) > 0.5 && p.Fraction(Colours.Accent, plain.Inset(0.2f)) > 0.5;
        Assert.True(app.ClickUntil("settings", gear.Centre, SettingsUp, p => !SettingsUp(p)).found, "the gear slides the settings in");
        Assert.True(app.ClickUntil("toggled", toggle.Centre, _ => app.Stored(Keys.ReducedMotion) == 1,
            _ => app.Stored(Keys.ReducedMotion) == 0).found, "a click on the toggle stores reduced motion");
        // From the keyboard too: Tab selects Graphics' first button, Up wraps round to the close
        // button and then walks up to the toggle; Space flips it.
        var close = ui.Place(card, Anchor.TopRight, 110, 110, -30, 30);
        bool Ringed(Picture p, PixelRect r) => MenuKeysWindowTests.Ringed(p, ui, r);
        Assert.True(app.KeyUntil("ring-plain", "Tab", p => Ringed(p, plain), p => !Ringed(p, plain)).found, "Tab reaches Plain");
        Assert.True(app.KeyUntil("ring-close", "Up", p => Ringed(p, close), p => Ringed(p, plain)).found, "Up wraps round to the close button");
        // Between them, from the bottom up: the switch for where a run went wrong, CONTROLS, PROGRESS,
        // the interface size's +, its bar and its -.
        var wentWrong = ui.Place(card, Anchor.Top, 220, 90, 270, 1318);
        var controls = ui.Place(card, Anchor.Top, 380, 110, 210, 1195);
        var progress = ui.Place(card, Anchor.Top, 380, 110, -210, 1195);
        var sizeUp = ui.Place(card, Anchor.Top, 100, 100, 340, 1080);
        var sizeBar = ui.Place(card, Anchor.Top, 360, 80, 90, 1090);
        var sizeDown = ui.Place(card, Anchor.Top, 100, 100, -160, 1080);
        var above = close;
        foreach (var (next, what) in new[] { (wentWrong, "the where-it-went-wrong switch"), (controls, "CONTROLS"), (progress, "PROGRESS"), (sizeUp, "the size's +"), (sizeBar, "the size bar"), (sizeDown, "the size's -"), (toggle, "the toggle") })
        {
            var from = above;
            Assert.True(app.KeyUntil("ring-up", "Up", p => Ringed(p, next), p => Ringed(p, from)).found, $"Up walks back to {what}");
            above = next;
        }
        Assert.Equal(0, app.KeyUntilStored("space", Keys.ReducedMotion, 0));
        Assert.Equal(1, app.KeyUntilStored("space", Keys.ReducedMotion, 1));
        Assert.True(app.KeyUntil("closed", "Escape", p => !SettingsUp(p) && screen.ShowsMenu(p), SettingsUp).found, "Esc closes the settings");
        // The panel's slide out is over once two shots in a row agree on the board.
        Assert.True(Settle(app), "the menu comes to rest with the setting on");
        var (c, d) = Apart("still");
        int still = Changed(c, d);
        output.WriteLine($"setting on: {still} of {area:F0} board pixels changed");
        Assert.True(still < 0.002 * area, $"with the setting on the board stands still ({still} pixels changed)");
        Assert.Equal(0, app.Close());
        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));

        // Kept: the next start opens on a still board.
        using var again = new AppDriver("motion-again", W, H, data);
        Assert.True(again.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows again");
        Assert.True(Settle(again), "the menu comes to rest once the cube has dropped in");
        var first = again.Shot("kept-a");
        Picture later = first;
        for (int i = 0; i < ShotsApart; i++) later = again.Shot("kept-b");
        int kept = Changed(first, later);
        output.WriteLine($"next start: {kept} of {area:F0} board pixels changed");
        Assert.True(kept < 0.002 * area, $"after a restart the board stands still ({kept} pixels changed)");
        Assert.Equal(0, again.Close());
    }
}
