/*
 * Drives the real window through AppDriver, with GameScreen's layout telling where to click and
 * which pixels to sample. One test puts a bad code and then a good one on the clipboard through
 * ClipboardOwner, and plays the good one's map roll by roll; the other opens the daily card, its
 * share panel and the day's map. Both start from Seed's saved progress and check that the stored
 * map number is unchanged afterwards. Steps are confirmed by a log line, a stored value or a
 * screenshot before the next one begins, since the game runs in its own process.
 */
using System.Diagnostics;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// Maps from outside the levels, played as a person would: a code copied by another program is pasted
/// on the menu (a broken one first, which gets its line), offered, played to its crystal and left for
/// the menu with the levels as they were; the daily card is opened, shared and played.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ShareWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seeded before the start and compared at the end. The saved map is 3 while the pasted one is
    /// map 1, so a win that moved the levels on would show in the stored number.
    /// </summary>
    private const int SavedMap = 3, Crystals = 40;

    /// <summary>
    /// Another program holding the game display's clipboard, as a chat window does after a copy: it
    /// serves the text until it is ended.
    /// </summary>
    private sealed class ClipboardOwner : IDisposable
    {
        private readonly Process process;

        public ClipboardOwner(string display, string text)
        {
            // All three streams are redirected: the text goes in through standard input, and the
            // other two are kept away from the test's own output.
            var psi = new ProcessStartInfo("xclip") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = display;
            // With -quiet xclip stays in the foreground instead of forking into the background, so
            // the process held here is the one that owns the clipboard and killing it ends the
            // ownership.
            foreach (var a in new[] { "-selection", "clipboard", "-i", "-quiet" }) psi.ArgumentList.Add(a);
            try { process = Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException($"xclip could not start ({e.Message}); scripts/test.sh installs it", e); }
            // Both outputs are drained in the background, or xclip could block on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            process.StandardInput.Write(text);
            // Closing the input marks the end of the text; xclip reads up to there before it
            // offers the selection.
            process.StandardInput.Close();
        }

        public void Dispose()
        {
            // xclip exits by itself once another program takes the clipboard over, so it may be
            // gone already.
            if (!process.HasExited) process.Kill();
            process.WaitForExit(AppDriver.ToolBound);
            process.Dispose();
        }
    }

    private static TestFolder Seed() => AppDriver.SeededData("share", (Keys.MapNumber, SavedMap), (Keys.CrystalCoin, Crystals));

    private void Report(AppDriver app)
    {
        // Called from a finally block, so the repeated actions are listed for a failed run too,
        // where they help most.
        foreach (var r in app.Retries) output.WriteLine("retry: " + r);
    }

    [WindowFact]
    public void A_pasted_code_is_refused_or_offered_and_its_map_played_to_the_crystal_leaves_the_levels_alone()
    {
        const int W = 720, H = 1000;
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var seeded = Seed();
        // Declared after the seeded folder and therefore disposed before it: the game is gone when
        // its data directory is removed.
        using var app = new AppDriver("share-paste", W, H, seeded.Path);
        try
        {
            Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");
            var row = ui.Place(ui.Window, Anchor.Top, 900, 100, 0, 695);
            // The buttons are 300 wide and their centres sit 170 to either side of the row's
            // middle, which leaves a gap of 40 between PASTE and DAILY.
            var paste = ui.Place(row, Anchor.Center, 300, 100, 170, 0);

            using (new ClipboardOwner(app.Display, "RR1-not-a-real-code"))
            {
                Assert.NotNull(app.ClickUntilLog(paste.Centre, l => l.Contains("a pasted code was refused", StringComparison.Ordinal)));
                // In the tagline's place, above DAILY and PASTE, clear of the board below them.
                var note = ui.Place(ui.Window, Anchor.Top, 1000, 100, 0, 585).Inset(0.1f);
                // Two conditions together: over 40 percent dark pixels for the line's backing and
                // more than 50 white ones for its words, so a dark patch without text does not
                // pass. The area ends at 685, just above the row at 695.
                Assert.True(app.ShotUntil("paste-refused", p => p.Fraction(Colours.Dark, note) > 0.4 && p.Count(Colours.WhiteText, note) > 50, TimeSpan.FromSeconds(10)).found,
                    "the refusal's line shows above DAILY and PASTE");
                Assert.Equal(SavedMap, app.Stored(Keys.MapNumber));
            }

            var map = MapLibrary.Get(1);
            // The first owner is disposed by now, so the clipboard holds this code alone. It is
            // pasted with the keyboard, where the broken one went in through the button.
            using (new ClipboardOwner(app.Display, ShareCode.Encode(MapLibrary.GetHandMadeText(1))))
            {
                Assert.NotNull(app.KeyUntilLog("ctrl+v", l => l.Contains($"a pasted code opened to the map \"{map.Name}\"", StringComparison.Ordinal)));
            }
            var offer = ui.Place(ui.Window, Anchor.Center, 900, 640);
            var play = ui.Place(offer, Anchor.Bottom, 440, 150, -150, -60);
            // The inset keeps the button's edges out of the sample, and the menu must be gone as
            // well, so accent-coloured pixels of the menu cannot pass for the offer.
            Assert.True(app.ShotUntil("paste-offer", p => p.Fraction(Colours.Accent, play.Inset(0.2f)) > 0.6 && !screen.ShowsMenu(p), TimeSpan.FromSeconds(10)).found,
                "the offer shows with its PLAY");
            Assert.NotNull(app.ClickUntilLog(play.Centre, l => l.Contains($"playing a handed map: \"{map.Name}\"", StringComparison.Ordinal)));

            var moves = map.RoadMoves();
            for (int i = 0; i < moves.Length; i++)
            {
                // The count is read before the key goes down and must then be exactly one higher:
                // from 7 it has to reach 8. Going on sooner could send the next key while the cube
                // is still rolling.
                int before = app.Stored(Keys.Move);
                string key = LevelBot.KeyFor(LevelBot.SwipeFor(moves[i])).ToString().ToLowerInvariant();
                Assert.True(app.KeyUntilStored(key, Keys.Move, before + 1) == before + 1, $"roll {i + 1} by '{key}' never happened");
            }
            // The seed stores no wins, so this one makes the count 1.
            Assert.Equal(1, app.WaitForStored(Keys.Wins, 1, TimeSpan.FromSeconds(10)));
            // After the end panel the game goes back to the menu, the saved map's, with nothing paid.
            Assert.True(app.ShotUntil("back-to-menu", screen.ShowsMenu, TimeSpan.FromSeconds(20)).found, "the menu is back after the win");
            // Read once the menu is back, when anything the win might have paid or advanced would
            // have had its chance to be stored.
            Assert.Equal((SavedMap, Crystals), (app.Stored(Keys.MapNumber), app.Stored(Keys.CrystalCoin)));
        }
        finally
        {
            Report(app);
        }
    }

    [WindowFact]
    public void The_daily_card_shows_today_shares_its_code_and_plays_the_days_map()
    {
        const int W = 1100, H = 720;
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        // Taken before the game starts, so the game's own day can be this one or the next, but not
        // an earlier one.
        var today = DailyMap.DayOf(DateTimeOffset.UtcNow);
        using var seeded = Seed();
        using var app = new AppDriver("share-daily", W, H, seeded.Path);
        try
        {
            Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");
            var row = ui.Place(ui.Window, Anchor.Top, 900, 100, 0, 695);
            var daily = ui.Place(row, Anchor.Center, 300, 100, -170, 0);
            var card = ui.Place(ui.Window, Anchor.Center, 900, 900);
            var playDaily = ui.Place(card, Anchor.Bottom, 440, 150, -150, -60);
            // Serves both as the sign that the card has opened and, further down, as the state in
            // which SHARE may be clicked again.
            bool CardUp(Picture p) => p.Fraction(Colours.Accent, playDaily.Inset(0.2f)) > 0.6 && !screen.ShowsMenu(p);
            Assert.True(app.ClickUntil("daily-card", daily.Centre, CardUp, screen.ShowsMenu).found, "DAILY opens its card");

            var share = ui.Place(card, Anchor.Bottom, 260, 150, 230, -60);
            var sharePanel = ui.Place(ui.Window, Anchor.Center, 960, 1040);
            var copy = ui.Place(sharePanel, Anchor.Bottom, 520, 140, 0, -60);
            // COPY's accent colour is the sign of the share panel, which opens over the card.
            bool ShareUp(Picture p) => p.Fraction(Colours.Accent, copy.Inset(0.2f)) > 0.6;
            Assert.True(app.ClickUntil("daily-share", share.Centre, ShareUp, CardUp).found, "SHARE opens the share panel");
            // The two conditions swap places here: Esc is repeated while the share panel is still
            // up, so that a second press does not go on to close the card beneath.
            Assert.True(app.KeyUntil("daily-share-closed", "Escape", CardUp, ShareUp).found, "Esc closes the share panel, back to the card");

            // The day can turn while the test runs: either day's map is the one of the card's day.
            var line = app.ClickUntilLog(playDaily.Centre, l => l.Contains("playing a handed map: \"DAILY ", StringComparison.Ordinal));
            Assert.NotNull(line);
            Assert.True(line!.Contains(DailyRun.LabelOf(today), StringComparison.Ordinal) || line.Contains(DailyRun.LabelOf(today.AddDays(1)), StringComparison.Ordinal), line);
            Assert.True(app.ShotUntil("daily-playing", p => !screen.ShowsMenu(p), TimeSpan.FromSeconds(10)).found, "the day's map is on, the menu gone");
            Assert.Equal(SavedMap, app.Stored(Keys.MapNumber));
        }
        finally
        {
            Report(app);
        }
    }
}
