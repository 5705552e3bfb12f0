/*
 * Plays the demo board with drags and keys, and reads the outcome from two sources: the move count
 * stored in the data folder and the colours in screenshots. Input is repeated until the count
 * reaches the expected number, with AtRest comparing two shots so that a roll already under way is
 * not taken for a lost one. The count proves that a move was made, the pictures where the cube or
 * the board's pieces went. Tests that check what was kept end the game first and then open the
 * store afresh.
 */
using System.Numerics;
using RollRecall.Engine.Store;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>The executable in a real window: a person drags on the demo board and the cube rolls.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DemoBoardWindowTests
{
    // The demo cube is the only orange thing on screen.
    internal static bool Orange(byte r, byte g, byte b) => r > 200 && g > 110 && g < 190 && b < 90;

    // A roll the game took but has not saved yet moves the cube between two shots.
    internal static bool AtRest(Picture a, Picture b) =>
        a.Centroid(Orange) is { } p && b.Centroid(Orange) is { } q && Vector2.Distance(p.centre, q.centre) < 2f;

    [WindowFact]
    public void DragsRollTheCubeUpRightThenUpLeftOnScreenAndMovesAreKept()
    {
        using var app = new AppDriver("demo", 900, 700, null, "--scene", "Demo");
        var (start, sawCube) = app.ShotUntil("before", p => p.Centroid(Orange) != null, TimeSpan.FromSeconds(15));
        // Asserted before the centroid is unwrapped on the next line, which would throw if no
        // orange was found.
        Assert.True(sawCube, "the demo cube shows");
        var before = start.Centroid(Orange)!.Value;

        // Window y grows downwards, so a drag of (160, -160) goes right and up.
        Assert.Equal(1, app.SwipeUntilStored(160, -160, Keys.Move, 1, AtRest));
        // A cube first centred at (450, 350) must show beyond x 465 and above y 342; smaller
        // shifts do not count as a roll in this direction.
        var (upRight, movedUpRight) = app.ShotUntil("after-up-right",
            p => p.Centroid(Orange) is { } c && c.centre.X - before.centre.X > 15 && c.centre.Y - before.centre.Y < -8, TimeSpan.FromSeconds(5));
        var afterUpRight = upRight.Centroid(Orange);
        Assert.True(movedUpRight, $"up-right drag moved the cube from {before.centre} to {afterUpRight?.centre} on screen");

        // Measured from where the first roll ended, not from the start: the two sideways steps
        // pull against each other, so the start would be no reference for x.
        Assert.Equal(2, app.SwipeUntilStored(-160, -160, Keys.Move, 2, AtRest));
        var (upLeft, movedUpLeft) = app.ShotUntil("after-up-left",
            p => p.Centroid(Orange) is { } c && c.centre.X - afterUpRight!.Value.centre.X < -15 && c.centre.Y - afterUpRight.Value.centre.Y < -8, TimeSpan.FromSeconds(5));
        Assert.True(movedUpLeft, $"up-left drag moved the cube from {afterUpRight!.Value.centre} to {upLeft.Centroid(Orange)?.centre} on screen");

        Assert.Equal(0, app.Close());
        Assert.Equal(2, new FileProgressStore(app.DataDir).GetInt(Keys.Move));
    }

    [WindowFact]
    public void MovesPersistAcrossRunsAndKeysRollToo()
    {
        // The test owns the folder, so it outlives the first driver and the second run finds the
        // same data.
        using var folder = new TestFolder("rr-e2e-keys");
        var dataDir = folder.Path;
        using (var app = new AppDriver("keys-1", 800, 600, dataDir, "--scene", "Demo"))
        {
            Assert.Equal(1, app.KeyUntilStored("e", Keys.Move, 1, AtRest));
            Assert.Equal(0, app.Close());
        }
        using (var app = new AppDriver("keys-2", 800, 600, dataDir, "--scene", "Demo"))
        {
            // The target is 2 because the count goes on from the 1 the first run kept.
            Assert.Equal(2, app.KeyUntilStored("q", Keys.Move, 2, AtRest));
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
        var (start, sawPieces) = app.ShotUntil("start", p => p.Count(Sandy) > 500 && p.Centroid(Orange) != null, TimeSpan.FromSeconds(15));
        // Taken from the same picture that satisfied the wait, as the baseline for the drop below.
        int sandyBefore = start.Count(Sandy);
        Assert.True(sawPieces, $"the crumbly pieces show ({sandyBefore} px)");

        Assert.Equal(1, app.KeyUntilStored("e", Keys.Move, 1, AtRest));
        Assert.Equal(2, app.KeyUntilStored("e", Keys.Move, 2, AtRest));
        // With two pieces of similar size, losing one leaves about half: of 1000 sandy pixels some
        // 500 remain, under the limit of 750, while small changes in the picture stay above it.
        var (oneDropped, dropped) = app.ShotUntil("piece-dropped", p => p.Count(Sandy) < sandyBefore * 0.75, TimeSpan.FromSeconds(8));
        Assert.True(dropped, $"the piece the cube left has dropped ({oneDropped.Count(Sandy)} sandy px, {sandyBefore} before)");
        // The cube must still be in view, so a blank picture cannot pass for a dropped piece.
        Assert.NotNull(oneDropped.Centroid(Orange));

        Assert.Equal(3, app.KeyUntilStored("e", Keys.Move, 3, AtRest));
        // The roll that takes the cube over the edge is counted like the others.
        Assert.Equal(4, app.KeyUntilStored("e", Keys.Move, 4, AtRest));
        // The fall has to be seen before the return is awaited; otherwise a cube that never left
        // would satisfy the check for more than 500 orange pixels.
        var (fallen, fell) = app.ShotUntil("fallen", p => p.Count(Orange) < 30, TimeSpan.FromSeconds(10));
        Assert.True(fell, $"the cube has fallen out of view ({fallen.Count(Orange)} orange px)");

        var (back, cameBack) = app.ShotUntil("back", p => p.Count(Orange) > 500, TimeSpan.FromSeconds(15));
        Assert.True(cameBack, $"the demo brings the cube back ({back.Count(Orange)} orange px)");
        Assert.Equal(0, app.Close());
    }

    [WindowFact]
    public void SigtermClosesCleanlyAndKeepsTheMoves()
    {
        using var app = new AppDriver("demo-sigterm", 800, 600, null, "--scene", "Demo");
        Assert.Equal(1, app.KeyUntilStored("e", Keys.Move, 1, AtRest));
        // Exit code 0 shows that the game handled the signal and left by itself; a process ended
        // by SIGTERM would report 143, which is 128 + 15.
        Assert.Equal(0, app.Terminate());
        Assert.Equal(1, new FileProgressStore(app.DataDir).GetInt(Keys.Move));
    }
}
