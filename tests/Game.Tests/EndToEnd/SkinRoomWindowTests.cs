using System.Diagnostics;
using System.Globalization;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using RollRecall.Game.Scenes;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// A player with 500 crystals opens the skin room from the menu, drags the carousel, buys a skin,
/// brings it back to the middle, goes back and plays wearing it, and still wears it after a restart.
/// The room says what is in its middle through the game's log ("Player : n"), which the test awaits.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class SkinRoomWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;
    // Blue with white dots: nothing like the orange of the cube a new player has.
    private const int Wanted = 4;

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

    /// <summary>Waits until the skin in the middle has stayed the same for a moment (the row has settled).</summary>
    private static int? Settled(AppDriver app, TimeSpan within)
    {
        var sw = Stopwatch.StartNew();
        int? seen = InTheMiddle(app);
        var since = sw.Elapsed;
        while (sw.Elapsed < within)
        {
            Thread.Sleep(100);
            var now = InTheMiddle(app);
            if (now != seen) { seen = now; since = sw.Elapsed; }
            else if (now != null && sw.Elapsed - since > TimeSpan.FromSeconds(1.2)) return now;
        }
        return seen;
    }

    private static PixelRect Bottom(CanvasLayout ui, float w, float h, float y) => ui.Place(ui.Window, Anchor.Bottom, w, h, 0, y);

    [WindowFact]
    public void A_skin_bought_in_the_room_is_worn_in_play_and_after_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "rr-e2e-skins-" + Guid.NewGuid().ToString("N")[..8]);
        var seed = new FileProgressStore(data);
        seed.SetInt(Keys.CrystalCoin, 500);
        seed.SetInt(Keys.MapNumber, 3); // past the tutorial
        seed.Save();
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        var skin = SkinCatalog.All[Wanted];

        using (var app = new AppDriver("skin-room", W, H, data, TimeSpan.FromSeconds(1)))
        {
            var (_, menu) = app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(15));
            Assert.True(menu, "the main menu shows");
            var skins = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, -110, 0);
            int? first = null;
            for (int i = 0; i < 3 && first == null; i++)
            {
                app.Click(skins.Centre.X, skins.Centre.Y);
                first = Settled(app, TimeSpan.FromSeconds(8));
            }
            Assert.Equal(0, first);
            app.Shot("room");

            // A drag to the left brings later skins in; then the keys fine-tune to the one wanted.
            int? at = first;
            for (int i = 0; i < 4 && at is < 3; i++)
            {
                app.Drag(W * 0.8f, H * 0.45f, W * 0.2f, H * 0.45f);
                at = Settled(app, TimeSpan.FromSeconds(6));
            }
            output.WriteLine($"after the drag skin {at} is in the middle");
            Assert.True(at >= 3, "the drag moved the carousel on");
            for (int i = 0; i < 20 && at != Wanted; i++)
            {
                app.Key(at < Wanted ? "Right" : "Left");
                at = Settled(app, TimeSpan.FromSeconds(4));
            }
            Assert.Equal(Wanted, at);
            var buy = Bottom(ui, 560, 170, -190).Inset(0.2f);
            var locked = app.Shot("locked");
            Assert.True(locked.Fraction(Colours.Accent, buy) > 0.5, "a locked skin offers the accent BUY button");

            for (int i = 0; i < 3 && app.Stored(skin.Name) != 1; i++)
            {
                app.Click(buy.Centre.X, buy.Centre.Y);
                app.WaitForStored(skin.Name, 1, TimeSpan.FromSeconds(3));
            }
            Assert.Equal(1, app.Stored(skin.Name));
            Assert.Equal(500 - skin.Price, app.Stored(Keys.CrystalCoin));
            var bought = app.Shot("bought");
            Assert.True(bought.Fraction(Colours.Accent, buy) < 0.1, "an owned skin has no BUY button");

            // Out of the middle and back in: now it is the one worn.
            app.Key("Right");
            Settled(app, TimeSpan.FromSeconds(4));
            app.Key("Left");
            Assert.Equal(Wanted, app.WaitForStored(Keys.SkinNum, Wanted, TimeSpan.FromSeconds(6)));
            app.Shot("worn");

            var back = ui.Place(ui.Window, Anchor.TopLeft, 240, 120, 40, 50);
            bool home = false;
            for (int i = 0; i < 3 && !home; i++)
            {
                app.Click(back.Centre.X, back.Centre.Y);
                (_, home) = app.ShotUntil("back-in-game", screen.ShowsMenu, TimeSpan.FromSeconds(6));
            }
            Assert.True(home, "BACK leads to the main menu");
            AssertWearing(app, screen, "play");
        }

        using (var again = new AppDriver("skin-room-again", W, H, data, TimeSpan.FromSeconds(1)))
        {
            var (_, menu) = again.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(15));
            Assert.True(menu);
            Assert.Equal(Wanted, again.Stored(Keys.SkinNum));
            AssertWearing(again, screen, "play-after-restart");
        }
    }

    /// <summary>Presses PLAY and rolls the first step of the road: the cube is not the orange one any more.</summary>
    private void AssertWearing(AppDriver app, GameScreen screen, string label)
    {
        var play = screen.Ui.PlayButton;
        app.Click(play.Centre.X, play.Centre.Y);
        var (_, playing) = app.ShotUntil(label, p => screen.PlayButtonShare(p) < 0.1, TimeSpan.FromSeconds(6));
        Assert.True(playing, "PLAY starts the run");
        app.Wait(2.2);
        int moves = app.Stored(Keys.Move);
        var drag = GameScreen.DragFor(RollRecall.Game.Levels.MapLibrary.Get(3).RoadMoves()[0]);
        for (int i = 0; i < 3 && app.Stored(Keys.Move) == moves; i++)
        {
            app.Swipe(drag.X, drag.Y);
            app.WaitForStored(Keys.Move, moves + 1, TimeSpan.FromSeconds(2));
        }
        Assert.Equal(moves + 1, app.Stored(Keys.Move));
        var shot = app.Shot(label + "-rolled");
        int orange = screen.Board(shot).Count(Colours.CubeOrange);
        output.WriteLine($"{label}: {orange} orange board pixels, a block is {screen.BlockArea(3):F0}");
        Assert.True(orange < 0.25 * screen.BlockArea(3), "the cube wears the bought skin, not the first one");
    }
}
