/*
 * Runs the game twice on one data folder. The first run walks from the main menu through the
 * settings to the controls page, where a key is rebound; the steps are judged by colours in
 * screenshots or by lines of the game's log. It must close with exit code 0 before controls.json
 * is read back. The second run opens the demo board and takes the stored move count as proof that
 * the new key works.
 */
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>A roll rebound on the controls page by keys alone, kept in controls.json, rolls the cube at the next start.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ControlsWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The height limits the scale here: min(720 / 1080, 1000 / 1920) is about 0.52, so the 170
    /// unit gear is about 89 pixels wide.
    /// </summary>
    private const int W = 720, H = 1000;

    [WindowFact]
    public void A_roll_rebound_on_the_page_by_keys_is_kept_and_rolls_the_cube_after_a_restart()
    {
        using var seeded = AppDriver.SeededData("controls", (Keys.MapNumber, 3));
        var data = seeded.Path; // past the tutorial
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using (var app = new AppDriver("controls", W, H, data))
        {
            Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");
            var card = ui.Place(ui.Window, Anchor.Center, GameMenus.SettingsCardSize.X, GameMenus.SettingsCardSize.Y);
            var gear = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, -330, 0);
            var plain = ui.Place(card, Anchor.Top, 250, 130, -270, 310);
            // The controls page is dark over the card as well, so only the lit Plain box tells the
            // settings from the page.
            bool SettingsUp(Picture p) => p.Fraction(Colours.Dark, card.Inset(0.1f)) > 0.5 && p.Fraction(Colours.Accent, plain.Inset(0.2f)) > 0.5;
            Assert.True(app.ClickUntil("settings", gear.Centre, SettingsUp, p => !SettingsUp(p)).found, "the gear slides the settings in");

            // The page covers the settings card: the row names' column is dark where Plain was lit.
            var open = ui.Place(card, Anchor.Top, 380, 110, 210, 1195);
            // Each action adds 100 units of height and, as the page is centred, lifts its top by
            // 50. The names and the box are therefore placed from the page's top, not the
            // window's.
            var page = ui.Place(ui.Window, Anchor.Center, 960, 170 + KeyBindings.Actions.Length * 100 + 300);
            var names = ui.Place(page, Anchor.TopLeft, 300, 1000, 40, 200);
            bool PageUp(Picture p) => !SettingsUp(p) && p.Fraction(Colours.Dark, names) > 0.6;
            Assert.True(app.ClickUntil("page", open.Centre, PageUp, SettingsUp).found, "CONTROLS opens the controls page");

            // Tab selects the first box (Roll up-right's first key), Enter makes it wait, K binds it.
            var box = ui.Place(page, Anchor.Top, 210, 84, 130, 170);
            Assert.True(app.KeyUntil("ring-box", "Tab", p => MenuKeysWindowTests.Ringed(p, ui, box), p => !MenuKeysWindowTests.Ringed(p, ui, box)).found,
                "Tab reaches Roll up-right's first box");
            // Waiting for this line makes sure K is sent only once the page reports that it takes
            // a key.
            Assert.NotNull(app.KeyUntilLog("Return", l => l == "controls: waiting for the key of Roll up-right"));
            // Only the first key is replaced, Up stays as the second. The prefix match leaves the
            // rest of the line free.
            Assert.NotNull(app.KeyUntilLog("k", l => l.StartsWith("controls: Roll up-right: K or Up", StringComparison.Ordinal)));
            app.Shot("rebound");
            Assert.True(app.KeyUntil("page-closed", "Escape", SettingsUp, PageUp).found, "Esc closes the page, back to the settings");
            Assert.Equal(0, app.Close());
            output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
        }
        // Slot 0 is the box that was rebound. Load reports through the callback, so an empty list
        // means it had nothing to say about the file.
        var lines = new List<string>();
        Assert.Equal(Key.K, ControlsFile.Load(Path.Combine(data, ControlsFile.FileName), lines.Add).Get(KeyAction.RollUpRight, 0));
        Assert.Empty(lines);

        // The next start reads the file: K rolls the cube up-right.
        using var again = new AppDriver("controls-again", 800, 600, data, "--scene", "Demo");
        // Counted from the stored value, so the check does not depend on what the folder held
        // before.
        int moves = again.Stored(Keys.Move);
        Assert.Equal(moves + 1, again.KeyUntilStored("k", Keys.Move, moves + 1, DemoBoardWindowTests.AtRest));
        Assert.Equal(0, again.Close());
    }
}
