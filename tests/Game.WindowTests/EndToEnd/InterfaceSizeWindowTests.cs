using RollRecall.Engine.Ui;
using RollRecall.Game.Scenes;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>The interface size kept in the save holds from the start in the real game, its cards given back to the window.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class InterfaceSizeWindowTests(ITestOutputHelper output)
{
    private const int W = 1280, H = 720;

    [WindowFact]
    public void A_kept_200_percent_shows_the_settings_card_as_large_as_the_landscape_window_holds()
    {
        using var seeded = AppDriver.SeededData("size", (Keys.MapNumber, 3), (Keys.InterfaceScale, 200));
        var data = seeded.Path;
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        using var app = new AppDriver("size", W, H, data);
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");

        // Twice the fitted size, given back so that the card and its margins fill the window's height.
        var card = GameMenus.SettingsCardSize;
        float fitted = ui.Scale, wanted = 2f * fitted;
        float drawn = wanted * MathF.Min(1f, H / wanted / (card.Y + 2f * InterfaceFit.CardMargin));
        Assert.True(drawn > 1.2f * fitted, $"the card grows ({drawn / fitted:P0} of 100 %)");
        PixelRect At(float scale, float x, float y, float w, float h)
        {
            float top = H / 2f - card.Y * scale / 2f;
            return new PixelRect(W / 2f + (x - w / 2f) * scale, top + y * scale, w * scale, h * scale);
        }
        // The interface size's bar, full at 200 %: where it is drawn at that size, not where 100 % puts it.
        var bar = At(drawn, 90, 1090, 360, 80);
        var barAt100 = At(fitted, 90, 1090, 360, 80);
        Assert.True(bar.Y >= barAt100.Bottom || bar.Bottom <= barAt100.Y, "the two places are apart");
        var gear = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, -330, 0);
        bool Full(Picture p, PixelRect r) => p.Fraction(Colours.Accent, r.Inset(0.3f)) > 0.5;
        var (shot, found) = app.ClickUntil("settings-200", gear.Centre, p => Full(p, bar), p => !Full(p, bar));
        Assert.True(found, "the settings show at 200 %, the size bar where that size draws it");
        Assert.False(Full(shot, barAt100), "nothing of the bar where 100 % would draw it");
        Assert.Equal(0, app.Close());
        output.WriteLine($"card drawn at {drawn / fitted:P0} of the fitted size");
    }
}
