/*
 * Plays one long scenario in a real game window over a data folder seeded with map 3, 240 crystals
 * and sound volume 40. The steps form a chain: the export makes the file that is later damaged,
 * restored and imported, and the reset makes the loss that the import must undo. Clicks go to
 * rectangles laid out by the same placing code as the page, and their results are awaited in
 * screen colours, log lines or stored values. The save folder is also read directly, so that a
 * message on its own does not pass for a result.
 */
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>The Progress page played: an export, a reset asked twice, a damaged copy refused, and the import that brings the crystals back.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ProgressWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;

    [WindowFact]
    public void Export_then_reset_asked_twice_then_a_damaged_copy_refused_and_the_good_one_brings_the_crystals_back()
    {
        // Values other than zero, so that a reset shows: crystals and map must fall to 0 and come
        // back, while the volume must stay at 40 throughout.
        using var seeded = AppDriver.SeededData("progress", (Keys.MapNumber, 3), (Keys.CrystalCoin, 240), (Keys.SoundVolume, 40));
        var data = seeded.Path;
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var app = new AppDriver("progress", W, H, data);
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");

        var settings = ui.Place(ui.Window, Anchor.Center, GameMenus.SettingsCardSize.X, GameMenus.SettingsCardSize.Y);
        var gear = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, -330, 0);
        var plain = ui.Place(settings, Anchor.Top, 250, 130, -270, 310);
        // A dark card alone could be a dark background, so the accent on the Plain button is asked
        // for as well. The insets keep borders and rounded corners out of the shares.
        bool SettingsUp(Picture p) => p.Fraction(Colours.Dark, settings.Inset(0.1f)) > 0.5 && p.Fraction(Colours.Accent, plain.Inset(0.2f)) > 0.5;
        Assert.True(app.ClickUntil("settings", gear.Centre, SettingsUp, p => !SettingsUp(p)).found, "the gear slides the settings in");

        var card = ui.Place(ui.Window, Anchor.Center, ProgressPanel.CardSize.X, ProgressPanel.CardSize.Y);
        var export = ui.Place(card, Anchor.Top, 380, 120, -200, 530);
        var import = ui.Place(card, Anchor.Top, 380, 120, -200, 680);
        var reset = ui.Place(card, Anchor.Top, 500, 120, 0, 830);
        // The red reset button and the accent export button together tell this page from the
        // settings card it was opened from. The same test later recognises the page after each
        // scene reload.
        bool PageUp(Picture p) => p.Fraction(Colours.DeathRed, reset.Inset(0.25f)) > 0.6 && p.Fraction(Colours.Accent, export.Inset(0.25f)) > 0.6;
        var progress = ui.Place(settings, Anchor.Top, 380, 110, -210, 1195);
        Assert.True(app.ClickUntil("page", progress.Centre, PageUp, SettingsUp).found, "PROGRESS opens the page");

        var exported = app.ClickUntilLog(export.Centre, l => l.Contains("Progress: Exported to", StringComparison.Ordinal));
        Assert.NotNull(exported);
        var exports = Path.Combine(data, ProgressTransfer.ExportFolderName);
        // Exactly one file may be there: a second export would fail here, and would leave it
        // unclear which copy the import reads.
        var file = Assert.Single(Directory.GetFiles(exports));
        Assert.Equal(240, ProgressFile.Read(file, out _)![Keys.CrystalCoin]);

        // Two questions: yes on the left of the first, on the right of the second.
        var ask = ui.Place(ui.Window, Anchor.Center, ProgressPanel.AskSize.X, ProgressPanel.AskSize.Y);
        var left = ui.Place(ask, Anchor.Bottom, 330, 130, -185, -60);
        var right = ui.Place(ask, Anchor.Bottom, 330, 130, 185, -60);
        bool Red(Picture p, PixelRect r) => p.Fraction(Colours.DeathRed, r.Inset(0.25f)) > 0.6;
        // Where the red lies tells the two questions apart: only on the left for the first, only
        // on the right for the second. Testing for red on one side alone would not show that yes
        // had changed places.
        Assert.True(app.ClickUntil("ask-first", reset.Centre, p => Red(p, left) && !Red(p, right), PageUp).found, "RESET asks first");
        Assert.True(app.ClickUntil("ask-second", left.Centre, p => Red(p, right) && !Red(p, left), p => Red(p, left)).found,
            "START OVER asks again, with yes on the other side");
        // One yes must not touch the progress: the crystals are still stored while the second
        // question is up.
        Assert.Equal(240, app.Stored(Keys.CrystalCoin));
        Assert.NotNull(app.ClickUntilLog(right.Centre, l => l.Contains("Progress: Progress starts over", StringComparison.Ordinal)));
        Assert.Equal(0, app.WaitForStored(Keys.CrystalCoin, 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(40, app.Stored(Keys.SoundVolume));
        // The reset leaves a copy beside the save, named after it with an infix and a varying end,
        // hence the wildcard. It must hold the crystals from before the reset.
        var copy = Assert.Single(Directory.GetFiles(data, FileProgressStore.FileName + ProgressTransfer.ResetBackupInfix + "*"));
        Assert.Equal(240, ProgressFile.Read(copy, out _)![Keys.CrystalCoin]);

        // The main scene again, with the page back over it saying what became of the old progress.
        Assert.True(app.ShotUntil("page-again", PageUp, TimeSpan.FromSeconds(20)).found, "the page comes back after the reset");

        // A copy edited by hand (more crystals, the old checksum) is refused, says why, and changes nothing.
        var good = File.ReadAllBytes(file);
        // The match needs the export's exact spelling, with no space after the colon. Were the
        // format to change, nothing would be replaced, the file would still be valid and the wait
        // for a refusal below would fail.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"CrystalCoin\":240", "\"CrystalCoin\":999", StringComparison.Ordinal));
        var save = Path.Combine(data, FileProgressStore.FileName);
        // The whole save is compared byte for byte after the refusal, which also catches a change
        // to a key that is not asked for by name.
        var before = File.ReadAllBytes(save);
        var refused = app.ClickUntilLog(import.Centre, l => l.Contains("Progress: Nothing imported", StringComparison.Ordinal));
        Assert.NotNull(refused);
        Assert.Contains("checksum", refused);
        Assert.Equal(0, app.Stored(Keys.CrystalCoin));
        Assert.Equal(0, app.Stored(Keys.MapNumber));
        Assert.Equal(before, File.ReadAllBytes(save));
        // The untouched bytes go back under the same name, so the checksum fits again and the only
        // difference between the two imports is the edit.
        File.WriteAllBytes(file, good);
        var imported = app.ClickUntilLog(import.Centre, l => l.Contains("Progress: Imported from", StringComparison.Ordinal));
        Assert.NotNull(imported);
        Assert.Contains("240 crystals", imported);
        Assert.Equal(240, app.WaitForStored(Keys.CrystalCoin, 240, TimeSpan.FromSeconds(10)));
        Assert.Equal(3, app.Stored(Keys.MapNumber));
        Assert.True(app.ShotUntil("imported", PageUp, TimeSpan.FromSeconds(20)).found, "the page comes back after the import");
        // Closed, the menu shows the crystals brought back.
        Assert.True(app.KeyUntil("menu-again", "Escape", p => !PageUp(p), PageUp).found, "Esc closes the page");
        Assert.Equal(0, app.Close());
        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
    }
}
