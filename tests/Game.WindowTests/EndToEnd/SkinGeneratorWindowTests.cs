using RollRecall.Engine.Ui;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The free-crystal button: the rewarded advert card, then the generator behind it; one tap plays the
/// show and pays a bonus once, whatever is tapped after.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class SkinGeneratorWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;

    // The advert card: cream on a dark backdrop; its close control turns green once the advert may end.
    private static bool Cream(byte r, byte g, byte b) => r >= 235 && g >= 230 && b >= 210 && b <= 240;
    private static bool CloseGreen(byte r, byte g, byte b) => r <= 80 && g >= 135 && g <= 180 && b >= 70 && b <= 115;

    [WindowFact]
    public void The_free_crystal_button_shows_the_advert_then_the_generator_pays_one_bonus()
    {
        using var seeded = AppDriver.SeededData("generator", (Keys.CrystalCoin, 500), (Keys.MapNumber, 3));
        var data = seeded.Path;
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var app = new AppDriver("generator", W, H, data);
        var (_, menu) = app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound);
        Assert.True(menu, "the main menu shows");

        // The advert needs a moment to load after the scene starts: the button is tapped again while the menu stays.
        var free = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, 110, 0);
        bool Card(Picture p) => p.Count(Cream) > 0.25 * W * H && !screen.ShowsMenu(p);
        var (_, advert) = app.ClickUntil("advert", free.Centre, Card, screen.ShowsMenu);
        Assert.True(advert, "the button brings the advert card up");

        // A rewarded advert is watched to its end; then its close control turns green and Enter ends it.
        var (_, closable) = app.ShotUntil("advert-closable", p => Card(p) && p.Count(CloseGreen) > 3000, TimeSpan.FromSeconds(30));
        Assert.True(closable, "the advert's close control comes on after the countdown");
        var generate = ui.Place(ui.Window, Anchor.Bottom, 640, 190, 0, -190).Inset(0.2f);
        bool Ready(Picture p) => p.Fraction(Colours.Accent, generate) > 0.5;
        var (_, behind) = app.KeyUntil("generator", "Return", Ready, Card);
        Assert.True(behind, "after the advert the generator offers its GENERATE button");
        Assert.Equal(500, app.Stored(Keys.CrystalCoin));

        // The tap pays: the button goes at once and the bonus is saved.
        var (_, tapped) = app.ClickUntil("tapped", generate.Centre, p => !Ready(p) && app.Stored(Keys.CrystalCoin) != 500, Ready);
        Assert.True(tapped, "GENERATE goes once tapped and a bonus is saved");
        int paid = app.Stored(Keys.CrystalCoin), bonus = paid - 500;
        output.WriteLine($"bonus {bonus}");
        Assert.InRange(bonus, 25, 149);

        // The show runs to its big coin and the bonus: "+N" in the accent colour over the top, CONTINUE under it.
        var result = ui.Place(ui.Window, Anchor.Top, 1000, 200, 0, 190);
        var got = ui.Place(ui.Window, Anchor.Top, 1000, 1150, 0, 190);
        var done = ui.Place(got, Anchor.Bottom, 520, 150).Inset(0.2f);
        bool Shown(Picture p) => p.Count(Colours.Accent, result) > 0.03 * result.W * result.H && p.Fraction(Colours.Accent, done) > 0.5;
        var (end, shown) = app.ShotUntil("show", Shown, TimeSpan.FromSeconds(15));
        Assert.True(shown, "the bonus shows after the show, with CONTINUE");
        Assert.False(Ready(end), "the generate button is gone after the paying tap");

        // Where the button was is tapped again: that pays nothing. Enter presses CONTINUE, the screen's
        // main button now, and leads back to the menu.
        app.ClickUntil("tapped-again", generate.Centre, Shown, _ => false, TimeSpan.FromSeconds(3));
        var (_, home) = app.KeyUntil("back-in-game", "Return", screen.ShowsMenu, Shown);
        Assert.True(home, "Enter presses CONTINUE, which leads back to the main menu");
        Assert.Equal(0, app.Close());
        Assert.Equal(paid, app.Stored(Keys.CrystalCoin));
        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
    }
}
