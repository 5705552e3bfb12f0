using System.Globalization;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The menus played from the keyboard alone, as a desktop player would: a panel that is up owns the
/// keys (Enter never starts a run hidden under it, Tab walks the settings), Esc closes the top panel
/// and on the menu asks whether to quit, and Enter presses each screen's main button.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class MenuKeysWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;

    // Past the tutorial.
    private static TestFolder Seed(int crystals = 0) => AppDriver.SeededData("menukeys", (Keys.MapNumber, 3), (Keys.CrystalCoin, crystals));

    /// <summary>
    /// The focus ring round a button: a dark ring against its edge and a light one outside that, looked
    /// for at the middle of each of the button's four sides (a round button's too).
    /// </summary>
    internal static bool Ringed(Picture p, CanvasLayout ui, PixelRect b)
    {
        float inner = 3.5f * ui.Scale, outer = 10.5f * ui.Scale;
        int dark = 0, light = 0, samples = 0;
        for (float t = -0.06f; t <= 0.06f; t += 0.02f)
        {
            float x = b.Centre.X + t * b.W, y = b.Centre.Y + t * b.H;
            foreach (var (ix, iy, ox, oy) in new[]
            {
                (x, b.Y - inner, x, b.Y - outer), (x, b.Bottom + inner, x, b.Bottom + outer),
                (b.X - inner, y, b.X - outer, y), (b.Right + inner, y, b.Right + outer, y),
            })
            {
                samples++;
                var (r, g, bl) = p.At((int)ix, (int)iy);
                if (Colours.Dark(r, g, bl)) dark++;
                (r, g, bl) = p.At((int)ox, (int)oy);
                if (Colours.WhiteText(r, g, bl)) light++;
            }
        }
        return dark >= 0.7 * samples && light >= 0.7 * samples;
    }

    [WindowFact]
    public void Over_the_statistics_and_the_settings_the_keys_work_only_the_panel_and_Esc_closes_it()
    {
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var seeded = Seed();
        using var app = new AppDriver("menu-keys", W, H, seeded.Path);
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");

        var statsCard = ui.Place(ui.Window, Anchor.Center, 880, 730).Inset(0.1f);
        var statsButton = ui.Place(ui.Place(ui.Window, Anchor.TopLeft, 300, 300, 40, 40), Anchor.TopLeft, 260, 100);
        bool StatsUp(Picture p) => p.Fraction(Colours.Dark, statsCard) > 0.5 && !screen.ShowsMenu(p);
        Assert.True(app.ClickUntil("stats", statsButton.Centre, StatsUp, screen.ShowsMenu).found, "STATS opens its panel");

        // Enter over the statistics closes them (their one button); it never presses PLAY beneath,
        // which would start a run hidden under the panel and fade the menu out.
        Assert.True(app.KeyUntil("stats-enter", "Return", screen.ShowsMenu, StatsUp).found, "Enter closes the statistics and the menu is back");
        Assert.False(app.ShotUntil("no-run", p => !screen.ShowsMenu(p), TimeSpan.FromSeconds(1.5)).found, "no run started behind the panel");

        // Esc over the panel closes it: no pause panel over it.
        Assert.True(app.ClickUntil("stats-again", statsButton.Centre, StatsUp, screen.ShowsMenu).found);
        Assert.True(app.KeyUntil("stats-esc", "Escape", screen.ShowsMenu, StatsUp).found, "Esc closes the statistics, and pauses nothing");

        // The settings by keys alone: Tab to PLAY (the focus ring on a yellow button), on to the gear, Enter.
        var play = ui.PlayButton;
        var gear = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, -330, 0);
        Assert.True(app.KeyUntil("ring-on-play", "Tab", p => Ringed(p, ui, play), p => !Ringed(p, ui, play)).found, "Tab rings PLAY, visibly on its yellow");
        Assert.True(app.KeyUntil("ring-on-gear", "Tab", p => Ringed(p, ui, gear), p => Ringed(p, ui, play)).found, "Tab moves the ring to the gear");
        var card = ui.Place(ui.Window, Anchor.Center, RollRecall.Game.Scenes.GameMenus.SettingsCardSize.X, RollRecall.Game.Scenes.GameMenus.SettingsCardSize.Y);
        var plain = ui.Place(card, Anchor.Top, 250, 130, -270, 310);
        var smooth = ui.Place(card, Anchor.Top, 250, 130, 0, 310);
        var best = ui.Place(card, Anchor.Top, 250, 130, 270, 310);
        var sound = ui.Place(card, Anchor.Top, 180, 180, -320, 630);
        bool SettingsUp(Picture p) => p.Fraction(Colours.Dark, card.Inset(0.1f)) > 0.5 && p.Fraction(Colours.Accent, plain.Inset(0.2f)) > 0.5;
        Assert.True(app.KeyUntil("settings", "Return", SettingsUp, p => Ringed(p, ui, gear)).found, "Enter on the gear slides the settings in");

        // Tab and the arrows walk the looks, not the dimmed menu behind.
        Assert.True(app.KeyUntil("ring-on-plain", "Tab", p => Ringed(p, ui, plain), p => !Ringed(p, ui, plain)).found, "Tab reaches Plain");
        Assert.True(app.KeyUntil("ring-on-smooth", "Right", p => Ringed(p, ui, smooth), p => Ringed(p, ui, plain)).found, "Right reaches Smooth");
        Assert.True(app.KeyUntil("ring-on-best", "Right", p => Ringed(p, ui, best), p => Ringed(p, ui, smooth)).found, "Right reaches Best");
        Assert.Equal(2, app.KeyUntilStored("Return", Keys.Quality, 2));
        Assert.True(app.KeyUntil("ring-on-sound", "Tab", p => Ringed(p, ui, sound), p => Ringed(p, ui, best)).found, "Tab reaches the sound switch");
        Assert.Equal(-1, app.KeyUntilStored("space", Keys.SoundOnOff, -1));
        app.Shot("settings-by-keys");

        Assert.True(app.KeyUntil("settings-esc", "Escape", screen.ShowsMenu, SettingsUp).found, "Esc slides the settings away, back to the menu");
        Assert.Equal(0, app.Close());
        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
    }

    [WindowFact]
    public void Esc_on_the_menu_asks_whether_to_quit_and_Enter_on_the_extra_card_presses_WATCH()
    {
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var seeded = Seed();
        using var app = new AppDriver("menu-esc", W, H, seeded.Path);
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");

        // The question: its QUIT is the accent button on the left of a dark card; no PAUSED card with RESTART.
        var quitCard = ui.Place(ui.Window, Anchor.Center, 820, 560);
        var quitYes = ui.Place(quitCard, Anchor.Bottom, 330, 130, -185, -60).Inset(0.2f);
        bool Asks(Picture p) => p.Fraction(Colours.Dark, quitCard.Inset(0.15f)) > 0.5 && p.Fraction(Colours.Accent, quitYes) > 0.5;
        Assert.True(app.KeyUntil("quit-question", "Escape", Asks, screen.ShowsMenu).found, "Esc on the menu asks whether to quit");
        Assert.True(app.KeyUntil("question-gone", "Escape", screen.ShowsMenu, Asks).found, "Esc again takes the question back");

        // The extra card: Enter presses its WATCH (the advert card comes up), never PLAY behind it.
        var star = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, 330, 0);
        var extraCard = ui.Place(ui.Window, Anchor.Center, 880, 640).Inset(0.15f);
        bool ExtraUp(Picture p) => p.Fraction(Colours.Dark, extraCard) > 0.5 && !screen.ShowsMenu(p);
        Assert.True(app.ClickUntil("extra", star.Centre, ExtraUp, screen.ShowsMenu).found, "the star opens the extra card");
        static bool Cream(byte r, byte g, byte b) => r >= 235 && g >= 230 && b >= 210 && b <= 240;
        bool Advert(Picture p) => p.Count(Cream) > 0.25 * W * H;
        // The advert needs a moment to load after the scene starts: Enter is pressed again while the card stays.
        var (seen, advert) = app.KeyUntil("extra-enter", "Return", Advert, ExtraUp, TimeSpan.FromSeconds(30));
        Assert.True(advert, "Enter on the extra card presses WATCH: " + screen.Describe(seen));

        // Past the advert, the extra scene's start card: Esc there leads back to the menu rather than quitting.
        Assert.True(app.ShotUntil("advert-closable", p => Advert(p) && p.Count((r, g, b) => r <= 80 && g >= 135 && g <= 180 && b >= 70 && b <= 115) > 3000,
            TimeSpan.FromSeconds(30)).found, "the advert may be closed");
        Assert.True(app.KeyUntil("extra-scene", "Escape", p => !Advert(p), Advert).found, "Esc closes the advert");
        var (_, home) = app.KeyUntil("card-esc", "Escape", screen.ShowsMenu, p => !screen.ShowsMenu(p));
        Assert.True(home, "Esc on the extra scene's start card leads back to the menu");

        // On the menu, Esc and Enter quit the game, cleanly.
        Assert.True(app.KeyUntil("quit-again", "Escape", Asks, screen.ShowsMenu).found);
        Assert.Equal(0, app.KeyUntilExit("Return", TimeSpan.FromSeconds(15)));
        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
    }

    private static int? InTheMiddle(AppDriver app)
    {
        var path = Path.Combine(app.DataDir, "rollrecall.log");
        if (!File.Exists(path)) return null;
        string[] lines;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var r = new StreamReader(f)) lines = r.ReadToEnd().Split('\n');
        var last = lines.LastOrDefault(l => l.Contains("Player : ", StringComparison.Ordinal));
        return last == null ? null : int.Parse(last[(last.IndexOf("Player : ", StringComparison.Ordinal) + 9)..].Trim(), CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void Enter_presses_the_main_button_of_the_skin_room_the_generator_and_the_start_cards()
    {
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;

        // The skin room: Enter buys the locked skin in the middle, then Space wears it.
        using (var seeded = Seed(crystals: 500))
        using (var room = new AppDriver("keys-room", W, H, seeded.Path, "--scene", "SkinRoom"))
        {
            Assert.True(SpinWait.SpinUntil(() => InTheMiddle(room) == 0, TimeSpan.FromSeconds(20)), "the room shows its first skin");
            for (int to = 1; to <= 4; to++)
            {
                int from = to - 1, want = to;
                Assert.True(room.KeyUntil($"room-{to}", "d", _ => InTheMiddle(room) == want, _ => InTheMiddle(room) == from).found, $"D brings skin {to}");
            }
            var skin = SkinCatalog.All[4];
            Assert.Equal(1, room.KeyUntilStored("Return", skin.Name, 1));
            Assert.Equal(500 - skin.Price, room.Stored(Keys.CrystalCoin));
            Assert.Equal(4, room.KeyUntilStored("space", Keys.SkinNum, 4));
            room.Shot("room-bought-and-worn");
            Assert.Equal(0, room.Close());
            output.WriteLine(string.Join("\n", room.Retries));
        }

        // The generator: Enter presses GENERATE (a bonus is saved), then CONTINUE (back to the menu).
        using (var seeded = Seed(crystals: 100))
        using (var gen = new AppDriver("keys-generator", W, H, seeded.Path, "--scene", "SkinGenerator"))
        {
            var generate = ui.Place(ui.Window, Anchor.Bottom, 640, 190, 0, -190).Inset(0.2f);
            bool Ready(Picture p) => p.Fraction(Colours.Accent, generate) > 0.5;
            Assert.True(gen.ShotUntil("generator", Ready, TimeSpan.FromSeconds(20)).found, "GENERATE shows");
            Assert.True(gen.KeyUntil("generated", "Return", p => gen.Stored(Keys.CrystalCoin) > 100, Ready).found, "Enter presses GENERATE");
            var got = ui.Place(ui.Window, Anchor.Top, 1000, 1150, 0, 190);
            var done = ui.Place(got, Anchor.Bottom, 520, 150).Inset(0.2f);
            Assert.True(gen.ShotUntil("continue", p => p.Fraction(Colours.Accent, done) > 0.5, TimeSpan.FromSeconds(20)).found, "CONTINUE shows");
            Assert.True(gen.KeyUntil("back", "Return", screen.ShowsMenu, p => p.Fraction(Colours.Accent, done) > 0.5).found, "Enter presses CONTINUE");
            Assert.Equal(0, gen.Close());
            output.WriteLine(string.Join("\n", gen.Retries));
        }

        // The extra and classic start cards: Enter presses GO, and play begins (the play bar's leave
        // button shows at the top left).
        var leave = ui.Place(ui.Window, Anchor.TopLeft, 130, 130, 40, 40).Inset(0.1f);
        // Its white cross on its dark disc: under the start card's shade a dark sky is dark too, but never white.
        bool Playing(Picture p) => p.Fraction(Colours.Dark, leave) > 0.4 && p.Fraction(Colours.WhiteText, leave) > 0.04;
        foreach (var scene in new[] { "Extra", "Classic" })
        {
            using var seeded = Seed();
            using var level = new AppDriver("keys-" + scene.ToLowerInvariant(), W, H, seeded.Path, "--scene", scene);
            Assert.False(level.ShotUntil(scene, Playing, TimeSpan.FromSeconds(3)).found, "play waits for GO");
            Assert.True(level.KeyUntil(scene + "-go", "Return", Playing, p => !Playing(p)).found, $"{scene}: Enter presses GO");
            // In play, Esc leaves as the cross does: the menu, and the game still runs.
            Assert.True(level.KeyUntil(scene + "-esc", "Escape", screen.ShowsMenu, Playing).found, $"{scene}: Esc in play leads back to the menu");
            Assert.False(level.HasExited, $"{scene}: Esc quit the game");
            Assert.Equal(0, level.Close());
            output.WriteLine(string.Join("\n", level.Retries));
        }
    }
}
