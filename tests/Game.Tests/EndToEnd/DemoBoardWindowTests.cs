/*
 * Runs the game on its demo scene through `AppDriver`, sends drags or keys, and judges the result
 * from outside the process. Screenshots are reduced to pixels matching a colour predicate: their
 * centroid gives the cube's position, their count shows whether something is visible. Saved moves
 * are read from the data folder with `FileProgressStore`, after the game has exited. The waits
 * between input and screenshot matter, since a shot taken too early catches a roll or fall midway.
 */
using RollRecall.Engine.Store;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>The executable in a real window: a person drags on the demo board and the cube rolls.</summary>
[Collection(WindowCollection.Name)]
public class DemoBoardWindowTests
{
    // The demo cube is the only orange thing on screen.
    private static bool Orange(byte r, byte g, byte b) => r > 200 && g > 110 && g < 190 && b < 90;

    [WindowFact]
    public void DragsRollTheCubeUpRightThenUpLeftOnScreenAndMovesAreKept()
    {
        using var app = new AppDriver("demo", 900, 700, null, "--scene", "Demo");
        var before = app.Shot("before").Centroid(Orange);
        Assert.NotNull(before);

        app.Swipe(160, -160);
        app.Wait(0.8);
        var afterUpRight = app.Shot("after-up-right").Centroid(Orange);
        Assert.NotNull(afterUpRight);
        // Screen Y grows downwards, so an upward move gives a negative Y: from (450, 350) to (480,
        // 335) is (30, -15), which passes.
        var d1 = afterUpRight!.Value.centre - before!.Value.centre;
        Assert.True(d1.X > 15 && d1.Y < -8, $"up-right drag moved the cube by {d1} on screen");

        app.Swipe(-160, -160);
        app.Wait(0.8);
        var afterUpLeft = app.Shot("after-up-left").Centroid(Orange);
        Assert.NotNull(afterUpLeft);
        // Measured from the second shot, not the first, so the opening roll does not cancel this
        // one out.
        var d2 = afterUpLeft!.Value.centre - afterUpRight.Value.centre;
        Assert.True(d2.X < -15 && d2.Y < -8, $"up-left drag moved the cube by {d2} on screen");

        Assert.Equal(0, app.Close());
        Assert.Equal(2, new FileProgressStore(app.DataDir).GetInt(Keys.Move));
    }

    [WindowFact]
    public void MovesPersistAcrossRunsAndKeysRollToo()
    {
        // Both runs share this folder; with one of its own, the second would end at 1 move instead
        // of 2.
        var dataDir = Path.Combine(Path.GetTempPath(), "rr-e2e-keys-" + Guid.NewGuid().ToString("N")[..8]);
        using (var app = new AppDriver("keys-1", 800, 600, dataDir, "--scene", "Demo"))
        {
            app.Key("e");
            app.Wait(0.6);
            Assert.Equal(0, app.Close());
        }
        using (var app = new AppDriver("keys-2", 800, 600, dataDir, "--scene", "Demo"))
        {
            app.Key("q");
            app.Wait(0.6);
            Assert.Equal(0, app.Close());
        }
        Assert.Equal(2, new FileProgressStore(dataDir).GetInt(Keys.Move));
    }

    // The two crumbly pieces are sandy.
    private static bool Sandy(byte r, byte g, byte b) => r > 215 && g > 185 && g < 240 && b > 115 && b < 195;

    [WindowFact]
    public void CrumblyPiecesDropBehindTheCubeAndRollingOffTheEdgeFallsOutOfView()
    {
        using var app = new AppDriver("demo-fall", 900, 700, null, "--scene", "Demo");
        int sandyBefore = app.Shot("start").Count(Sandy);
        Assert.True(sandyBefore > 500, $"the crumbly pieces show ({sandyBefore} px)");

        app.Key("e");
        app.Wait(0.6);
        app.Key("e");
        app.Wait(1.5);
        var oneDropped = app.Shot("piece-dropped");
        // With two pieces of similar size, losing one leaves about half the sandy pixels: 1000
        // becomes roughly 500, under the limit of 750.
        Assert.True(oneDropped.Count(Sandy) < sandyBefore * 0.75, "the piece the cube left has dropped");
        Assert.NotNull(oneDropped.Centroid(Orange));

        app.Key("e");
        app.Wait(0.6);
        app.Key("e");
        // Long enough for the fall, yet the shot must come before the demo returns the cube.
        app.Wait(2.2);
        var fallen = app.Shot("fallen");
        Assert.True(fallen.Count(Orange) < 30, "the cube has fallen out of view");

        app.Wait(3.5);
        Assert.True(app.Shot("back").Count(Orange) > 500, "the demo brings the cube back");
        Assert.Equal(0, app.Close());
    }

    [WindowFact]
    public void SigtermClosesCleanlyAndKeepsTheMoves()
    {
        using var app = new AppDriver("demo-sigterm", 800, 600, null, "--scene", "Demo");
        app.Key("e");
        app.Wait(0.7);
        // The exit code must be 0, so dying from the signal itself would fail here.
        Assert.Equal(0, app.Terminate());
        Assert.Equal(1, new FileProgressStore(app.DataDir).GetInt(Keys.Move));
    }
}
