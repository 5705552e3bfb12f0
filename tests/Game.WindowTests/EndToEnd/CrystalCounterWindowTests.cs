using RollRecall.Engine.Store;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>The largest balance a save can hold, drawn in the menu's crystal pill.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class CrystalCounterWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;

    // Digits this small are drawn mostly in anti-aliased greys: light on the dark pill or the dark sky.
    private static bool Light(byte r, byte g, byte b) => Colours.Luma(r, g, b) >= 140;

    [WindowFact]
    public void A_ten_digit_balance_stays_in_its_pill_clear_of_the_level_pill()
    {
        using var folder = new TestFolder("rr-e2e-balance");
        var data = folder.Path;
        using (var seed = new FileProgressStore(data))
        {
            seed.SetInt(Keys.MapNumber, 1); // past the tutorial: the menu shows at once
            seed.SetInt(Keys.CrystalCoin, int.MaxValue);
        }
        var ui = new GameScreen(W, H).Ui;
        float s = ui.Scale;
        // A long balance may widen the pill to the left by up to 40 units; its icon is the first 100.
        var pill = ui.CrystalPill with { X = ui.CrystalPill.X - 40 * s, W = ui.CrystalPill.W + 40 * s };
        var digits = pill with { X = pill.X + 100 * s, W = pill.W - 100 * s };
        // Where digits that do not fit would run: out of the pill on either side, short of the level pill.
        var leftOut = pill with { X = ui.LevelPill.Right + 2, W = pill.X + 20 * s - ui.LevelPill.Right - 2 };
        var rightOut = pill with { X = pill.Right + 1, W = W - pill.Right - 1 };
        var screen = new GameScreen(W, H);
        using var app = new AppDriver("balance", W, H, data);

        // Ten digits span well over half the room beside the icon.
        var (menu, sawMenu) = app.ShotUntil("menu", p => screen.ShowsMenu(p) && p.Columns(Light, digits) >= 100 * s, AppDriver.StartBound);
        int shown = menu.Columns(Light, digits), left = menu.Count(Light, leftOut), right = menu.Count(Light, rightOut);
        output.WriteLine($"scale {s:F3}: digits {shown} columns wide in {digits}; light pixels outside the pill: {left} px left, {right} px right");

        Assert.True(sawMenu, $"the menu shows the balance beside its icon: {shown} columns of light text in {digits}");
        Assert.Equal((0, 0), (left, right));
    }
}
