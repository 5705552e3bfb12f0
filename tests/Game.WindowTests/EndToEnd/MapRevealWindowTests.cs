using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// Maps from each part of the game (the first, one from the middle, the last hand-made one and a
/// generated one) in the game's default window, shot while their road lights up after PLAY.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class MapRevealWindowTests(ITestOutputHelper output)
{
    // The game's default window (portrait) and a landscape one.
    [WindowTheory]
    [InlineData(0, 720, 1000)]
    [InlineData(14, 720, 1000)]
    [InlineData(29, 720, 1000)]
    [InlineData(57, 720, 1000)]
    [InlineData(0, 1280, 720)]
    [InlineData(14, 1280, 720)]
    [InlineData(29, 1280, 720)]
    [InlineData(57, 1280, 720)]
    public void TheRevealIsVisibleAndTheWholeBoardIsInTheWindow(int mapNumber, int width, int height)
    {
        var map = MapLibrary.Get(mapNumber);
        var screen = new GameScreen(width, height);
        var ui = screen.Ui;
        using var folder = new TestFolder($"rr-e2e-map{mapNumber}-{width}x{height}");
        var dir = folder.Path;
        var store = new FileProgressStore(dir);
        store.SetInt(Keys.MapNumber, mapNumber);
        store.Save();
        store.Flush(); // saves are written in the background: on disk before the game reads them
        output.WriteLine($"map {mapNumber}: {map}, camera tier {LevelRules.CameraTier(mapNumber)}, window {width}x{height}");

        using var app = new AppDriver($"map-{mapNumber:00}-{width}x{height}", width, height, dir);
        Picture menu;
        if (mapNumber == 0)
        {
            // The two cards look alike but for their titles: each OK must bring the next one, not skip it.
            var (card1, card2, menu0) = TutorialCards.PassBoth(app, screen);
            output.WriteLine($"card 1: {screen.Describe(card1)}\ncard 2: {screen.Describe(card2)}");
            menu = menu0;
        }
        else
        {
            bool sawMenu;
            (menu, sawMenu) = app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound);
            Assert.True(sawMenu, $"the main menu shows its PLAY button: {screen.Describe(menu)}");
        }

        // PLAY: the road lights up while the camera frames the board. Played slower than the clock on a
        // busy machine, so the reveal is awaited rather than shot at a time, and the board is measured
        // only once the menu has faded away.
        Assert.True(PlayStart.Press(app, screen), "PLAY starts the run and the menu fades away");
        float block = screen.BlockArea(mapNumber);
        int lit = Enumerable.Range(0, 200).Max(t => GameScreen.LitAt(map, t * 0.1f));
        // The first blocks light in a quick burst while the camera is still easing onto the board, so
        // by the time the board stands still fewer may be lit: a whole block's light is the proof.
        double wanted = Math.Min(1, lit) * block;
        var (reveal, sawReveal) = app.ShotUntil("reveal", screen.Settled((_, b) => b.Count(Colours.Light) >= wanted), TimeSpan.FromSeconds(20));
        output.WriteLine($"reveal: {screen.Describe(reveal)}");
        var board = screen.Board(reveal);
        int light = board.Count(Colours.Light);
        output.WriteLine($"up to {lit} road blocks are lit at once; {light} light board pixels, a block's top is about {block:F0}");
        Assert.True(screen.PlayButtonShare(reveal) < 0.1, "the menu is gone once play has started");
        Assert.True(sawReveal, $"the lit road shows with the whole board in the window: {light} light board pixels for up to {lit} lit blocks of about {block:F0} each");

        var edges = board.AtEdges();
        var bounds = board.Bounds();
        Assert.True(edges == (0, 0, 0, 0), $"the whole board is inside the window: it spans {bounds} in a {width}x{height} window and reaches the edges (left {edges.left}, right {edges.right}, top {edges.top}, bottom {edges.bottom} pixels)");
        Assert.True(bounds.Y > ui.LevelPill.Bottom, $"the board stays below the top bar (its top at {bounds.Y:F0}, the bar ends at {ui.LevelPill.Bottom:F0})");

        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
        Assert.Equal(0, app.Close());
    }
}
