using System.Diagnostics;
using System.Globalization;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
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
    private const int MapNumber = 3; // past the tutorial

    private static bool PolkaBlue(byte r, byte g, byte b) => b >= 170 && r <= 90 && g >= 70 && g <= 150 && b - g >= 60;
    private static bool PriceYellow(byte r, byte g, byte b) => r >= 200 && g >= 190 && b <= 90;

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

    /// <summary>Waits until the skin in the middle has stayed the same for a moment: the row has settled.</summary>
    private static int? Settled(AppDriver app)
    {
        var sw = Stopwatch.StartNew();
        int? seen = InTheMiddle(app);
        var since = sw.Elapsed;
        while (sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            Thread.Sleep(100);
            var now = InTheMiddle(app);
            if (now != seen) { seen = now; since = sw.Elapsed; }
            else if (now != null && sw.Elapsed - since > TimeSpan.FromSeconds(1.2)) return now;
        }
        return seen;
    }

    /// <summary>A key that glides the carousel one skin along, pressed until the next skin has come to the middle.</summary>
    private static int Glide(AppDriver app, string key, int from)
    {
        int to = key == "Right" ? from + 1 : from - 1;
        var (_, moved) = app.KeyUntil($"glide-{to}", key, _ => InTheMiddle(app) == to, _ => InTheMiddle(app) == from);
        Assert.True(moved, $"{key} brings skin {to} to the middle (skin {InTheMiddle(app)} is there)");
        return Settled(app) ?? -1;
    }

    [WindowFact]
    public void A_skin_bought_in_the_room_is_worn_in_play_and_after_a_restart()
    {
        using var seeded = AppDriver.SeededData("skins", (Keys.CrystalCoin, 500), (Keys.MapNumber, MapNumber));
        var data = seeded.Path;
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        var skin = SkinCatalog.All[Wanted];
        var status = ui.Place(ui.Window, Anchor.Bottom, 1000, 240, 0, -400);
        var cost = ui.Place(status, Anchor.Top, 1000, 90, 0, 110);
        var buy = ui.Place(ui.Window, Anchor.Bottom, 560, 170, 0, -190).Inset(0.2f);
        var balance = ui.Place(ui.Window, Anchor.TopRight, 300, 120, -40, 50);
        bool OffersBuy(Picture p) => p.Fraction(Colours.Accent, buy) > 0.5;

        using (var app = new AppDriver("skin-room", W, H, data))
        {
            var (_, menu) = app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound);
            Assert.True(menu, "the main menu shows");
            var skins = ui.Place(ui.MenuRow, Anchor.Center, 170, 170, -110, 0);
            var (_, inRoom) = app.ClickUntil("room", skins.Centre, _ => InTheMiddle(app) != null, screen.ShowsMenu);
            Assert.True(inRoom, "the skin button opens the skin room, which names the skin in its middle");
            Assert.Equal(0, Settled(app));

            // Drags to the left bring later skins in; then the keys fine-tune to the one wanted. A drag
            // is made again only while the middle has not changed. It starts in the middle and stays
            // inside the window: a release outside it would never reach the game.
            int at = 0;
            for (int i = 0; i < 6 && at < 3; i++)
            {
                int from = at;
                var (_, moved) = app.SwipeUntil($"drag-{i + 1}", -0.42f * W, 0f, _ => InTheMiddle(app) != from, _ => InTheMiddle(app) == from);
                Assert.True(moved, $"drag {i + 1} moved the carousel on from skin {from}");
                at = Settled(app) ?? -1;
                output.WriteLine($"after drag {i + 1} skin {at} is in the middle");
            }
            Assert.True(at >= 3, $"the drags moved the carousel on (skin {at} is in the middle)");
            for (int i = 0; i < 12 && at != Wanted; i++) at = Glide(app, at < Wanted ? "Right" : "Left", at);
            Assert.Equal(Wanted, at);

            var (locked, offered) = app.ShotUntil("locked", p => OffersBuy(p) && p.Count(PriceYellow, cost) > 30, TimeSpan.FromSeconds(5));
            Assert.True(offered, $"a locked skin offers the accent BUY button and its price in yellow ({locked.Fraction(Colours.Accent, buy):P0} accent, {locked.Count(PriceYellow, cost)} yellow px)");
            Assert.Equal(0, app.Stored(skin.Name));

            // The buy: the price gives way to "UNLOCKED" in white and the BUY button goes.
            var (bought, unlocked) = app.ClickUntil("bought", buy.Centre,
                p => !OffersBuy(p) && p.Count(PriceYellow, cost) < 10 && p.Count(Colours.WhiteText, cost) > 30, OffersBuy);
            Assert.True(unlocked, "BUY turns the price into UNLOCKED and the button goes");
            Assert.Equal(1, app.WaitForStored(skin.Name, 1, TimeSpan.FromSeconds(5)));
            Assert.Equal(500 - skin.Price, app.WaitForStored(Keys.CrystalCoin, 500 - skin.Price, TimeSpan.FromSeconds(5)));
            int balanceChange = bought.Differences(locked, Colours.WhiteText, balance);
            output.WriteLine($"the balance's text changed by {balanceChange} px");
            Assert.True(balanceChange > 20, "the balance at the top shows the drop");

            // Out of the middle and back in: now it is the one worn.
            Glide(app, "Right", Wanted);
            Assert.Equal(Wanted, app.KeyUntilStored("Left", Keys.SkinNum, Wanted));
            app.Shot("worn");

            var back = ui.Place(ui.Window, Anchor.TopLeft, 240, 120, 40, 50);
            var (_, home) = app.ClickUntil("back-in-game", back.Centre, screen.ShowsMenu, p => !screen.ShowsMenu(p));
            Assert.True(home, "BACK leads to the main menu");
            AssertWearing(app, screen, "play");
            Assert.Equal(0, app.Close());
        }

        using (var again = new AppDriver("skin-room-again", W, H, data))
        {
            var (_, menu) = again.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound);
            Assert.True(menu, "the main menu shows after the restart");
            Assert.Equal(Wanted, again.Stored(Keys.SkinNum));
            AssertWearing(again, screen, "play-after-restart");
            output.WriteLine(again.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", again.Retries));
            Assert.Equal(0, again.Close());
        }
    }

    /// <summary>Presses PLAY and rolls the first step of the road: the cube is blue and dotted, not the orange one.</summary>
    private void AssertWearing(AppDriver app, GameScreen screen, string label)
    {
        float block = screen.BlockArea(MapNumber);
        var (_, playing) = app.ClickUntil(label, screen.Ui.PlayButton.Centre, p => screen.PlayButtonShare(p) < 0.1, screen.ShowsMenu);
        Assert.True(playing, "PLAY starts the run");
        int moves = app.Stored(Keys.Move);
        var drag = GameScreen.DragFor(MapLibrary.Get(MapNumber).RoadMoves()[0]);
        // Steering opens after the reveal: the drag is made again only while the cube stands still.
        bool CubeAtRest(Picture a, Picture b) => b.Differences(a, PolkaBlue, screen.Ui.Window) < 0.05 * block;
        Assert.Equal(moves + 1, app.SwipeUntilStored(drag.X, drag.Y, Keys.Move, moves + 1, CubeAtRest));
        var (shot, wearing) = app.ShotUntil(label + "-rolled", p => screen.Board(p).Count(PolkaBlue) > 0.3 * block, TimeSpan.FromSeconds(5));
        var board = screen.Board(shot);
        int orange = board.Count(Colours.CubeOrange), blue = board.Count(PolkaBlue);
        output.WriteLine($"{label}: {blue} blue and {orange} orange board pixels, a block is {block:F0}");
        Assert.True(wearing, "the cube wears the bought blue skin");
        Assert.True(orange < 0.25 * block, "the cube does not wear the first, orange skin");
    }
}
