using System.Diagnostics;
using RollRecall.Engine.Store;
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

    [WindowFact]
    public void The_free_crystal_button_shows_the_advert_then_the_generator_pays_one_bonus()
    {
        var data = Path.Combine(Path.GetTempPath(), "rr-e2e-generator-" + Guid.NewGuid().ToString("N")[..8]);
        var seed = new FileProgressStore(data);
        seed.SetInt(Keys.CrystalCoin, 500);
        seed.SetInt(Keys.MapNumber, 3);
        seed.Save();
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var app = new AppDriver("generator", W, H, data, TimeSpan.FromSeconds(1));
        var (_, menu) = app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(15));
        Assert.True(menu, "the main menu shows");

        // The advert needs a moment to load after the scene starts; a person taps again.
        var free = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, 110, 0);
        var generate = ui.Place(ui.Window, Anchor.Bottom, 640, 190, 0, -190).Inset(0.2f);
        bool Ready(Picture p) => p.Fraction(Colours.Accent, generate) > 0.5;
        bool advert = false;
        for (int i = 0; i < 5 && !advert; i++)
        {
            app.Click(free.Centre.X, free.Centre.Y);
            app.Wait(0.6);
            var shot = app.Shot("advert");
            advert = !screen.ShowsMenu(shot);
        }
        Assert.True(advert, "the button brings the advert card up");

        // The card closes once its countdown allows; the generator waits behind it.
        var sw = Stopwatch.StartNew();
        Picture? behind = null;
        while (sw.Elapsed < TimeSpan.FromSeconds(25))
        {
            app.Key("Return");
            var shot = app.Shot("generator");
            if (Ready(shot)) { behind = shot; break; }
            app.Wait(0.5);
        }
        Assert.True(behind != null, "after the advert the generator offers its GENERATE button");
        Assert.Equal(500, app.Stored(Keys.CrystalCoin));

        int paid = 500;
        for (int i = 0; i < 3 && paid == 500; i++)
        {
            app.Click(generate.Centre.X, generate.Centre.Y);
            var wait = Stopwatch.StartNew();
            while ((paid = app.Stored(Keys.CrystalCoin)) == 500 && wait.Elapsed < TimeSpan.FromSeconds(3)) Thread.Sleep(100);
        }
        int bonus = paid - 500;
        output.WriteLine($"bonus {bonus}");
        Assert.InRange(bonus, 25, 149);

        // The show runs to its big coin and the bonus: "+N" in the accent colour over the top.
        var result = ui.Place(ui.Window, Anchor.Top, 1000, 200, 0, 190);
        var (end, shown) = app.ShotUntil("show", p => p.Count(Colours.Accent, result) > 0.03 * result.W * result.H, TimeSpan.FromSeconds(10));
        Assert.True(shown, "the bonus shows after the show");
        Assert.False(Ready(end), "the generate button is gone after the paying tap");
        app.Click(generate.Centre.X, generate.Centre.Y);
        app.Key("Return");
        app.Wait(1.5);
        Assert.Equal(paid, app.Stored(Keys.CrystalCoin));
    }
}
