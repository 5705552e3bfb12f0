/*
 * Each case seeds a throwaway save with its map number, starts the game on it through AppDriver,
 * gets past the menu and judges a single screenshot. The save must be flushed before the driver
 * starts, because the game picks its map from it. GameScreen supplies both where to click and what
 * to expect, so the checks compare measured pixels with figures computed for the same map and
 * window size.
 */
using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// Maps from each part of the game (the first, one from the middle, the last hand-made one and a
/// generated one) in the game's default window, shot while their road lights up after PLAY.
/// </summary>
[Collection(WindowCollection.Name)]
public class MapRevealWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seconds, used both for the wait after PLAY and for the number of blocks expected to be lit,
    /// so the two stay in step.
    /// </summary>
    private const float ShotAfterPlay = 2.5f;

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
    public void TheRevealIsVisibleAndTheWholeBoardIsInTheWindow(int mapNumber, int W, int H)
    {
        var map = MapLibrary.Get(mapNumber);
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        // The random suffix gives each run an empty folder, so no progress from an earlier run
        // leaks in.
        var dir = Path.Combine(Path.GetTempPath(), $"rr-e2e-map{mapNumber}-{W}x{H}-" + Guid.NewGuid().ToString("N")[..8]);
        var store = new FileProgressStore(dir);
        store.SetInt(Keys.MapNumber, mapNumber);
        store.Save();
        store.Flush(); // saves are written in the background: on disk before the game reads them
        output.WriteLine($"map {mapNumber}: {map}, camera tier {LevelRules.CameraTier(mapNumber)}, window {W}x{H}");

        using var app = new AppDriver($"map-{mapNumber:00}-{W}x{H}", W, H, dir);
        if (mapNumber == 0)
        {
            // Map 0 puts two tutorial panels before the menu; each must be dismissed with OK
            // before the next can be awaited.
            for (int panel = 1; panel <= 2; panel++)
            {
                var (_, tutorial) = app.ShotUntil($"tutorial-{panel}", screen.ShowsTutorial, TimeSpan.FromSeconds(6));
                Assert.True(tutorial, $"tutorial panel {panel} shows");
                app.Click(ui.TutorialOk.Centre.X, ui.TutorialOk.Centre.Y);
                app.Wait(0.8);
            }
        }
        var (menu, sawMenu) = app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(8));
        Assert.True(sawMenu, "the main menu shows its PLAY button");

        app.Click(ui.PlayButton.Centre.X, ui.PlayButton.Centre.Y);
        // Taken right after the click, so the wait below ends at a fixed moment; the log then
        // gives the real delay, which includes taking the shot.
        var play = app.Started.Elapsed;
        app.WaitUntil(play + TimeSpan.FromSeconds(ShotAfterPlay));
        var reveal = app.Shot("reveal");
        var shotAt = (app.Started.Elapsed - play).TotalSeconds;
        output.WriteLine($"reveal shot {shotAt:F2} s after PLAY: {screen.Describe(reveal)}");

        var board = screen.Board(reveal);
        int light = board.Count(Colours.Light);
        float block = screen.BlockArea(mapNumber);
        int lit = GameScreen.LitAt(map, ShotAfterPlay);
        output.WriteLine($"{lit} road blocks are lit at {ShotAfterPlay} s; {light} light board pixels, a block's top is about {block:F0}");
        Assert.True(screen.PlayButtonShare(reveal) < 0.1, "the menu is gone once play has started");
        // The demand is capped at three block tops: with 5 blocks lit at 400 pixels each, 1200
        // light pixels are enough.
        Assert.True(light >= Math.Min(3, lit) * block, $"the lit road shows: {light} light board pixels for {lit} lit blocks of about {block:F0} each");

        var edges = board.AtEdges();
        var bounds = board.Bounds();
        Assert.True(edges == (0, 0, 0, 0), $"the whole board is inside the window: it spans {bounds} in a {W}x{H} window and reaches the edges (left {edges.left}, right {edges.right}, top {edges.top}, bottom {edges.bottom} pixels)");
        // Y grows downwards, so a larger Y means the board starts below the pill.
        Assert.True(bounds.Y > ui.LevelPill.Bottom, $"the board stays below the top bar (its top at {bounds.Y:F0}, the bar ends at {ui.LevelPill.Bottom:F0})");

        Assert.Equal(0, app.Close());
    }
}
