/*
 * Follows a swipe from input to finished roll. SwipeDetector turns a key or drag into a direction
 * and reports it to SwipeBlockContoll, which holds it as a request in x and y for a tenth of a
 * second. RollCube picks the request up in a frame, rolls one cell over the following physics
 * steps and adds one to the stored move count at the end. RollScene builds these three on one Host
 * with an in-memory store. The tests count frames closely, because whether a request is still
 * alive when a roll ends decides if another roll follows.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;

namespace RollRecall.Game.Tests.Core;

/// <summary>The smallest scene that steers and rolls: camera with steering, detector, cube.</summary>
internal sealed class RollScene
{
    public readonly Host Host;
    public readonly MemoryProgressStore Store = new();
    public readonly SwipeBlockContoll Steering;
    public readonly SwipeDetector Detector;
    public readonly RollCube Cube;
    public HeadlessInput Input => (HeadlessInput)Host.Input;

    /// <summary>
    /// The stored count is written before the Host exists, so the components find it when they
    /// start. The closing frame lets them start and the detector register with steering before a
    /// test swipes.
    /// </summary>
    public RollScene(float rotationPeriod = 0.3f, int storedMoves = 0)
    {
        Store.SetInt(Keys.Move, storedMoves);
        Host = new Host(Store);
        Steering = Host.CreateObject("Main Camera").AddComponent<SwipeBlockContoll>();
        Detector = Host.CreateObject("SwipeController").AddComponent<SwipeDetector>();
        var cube = Host.CreateObject("Player");
        cube.Transform.Position = new Vector3(0, 1, 0);
        Cube = cube.AddComponent<RollCube>(c => c.rotationPeriod = rotationPeriod);
        Host.Frame(0.02f);
    }

    /// <summary>
    /// Calls the steering callback directly, so these swipes pass by the detector and need no frame
    /// to arrive.
    /// </summary>
    public void Swipe(SwipeDirection d) => Steering.MyCallbackMethod((int)d);
    public Vector3 CubePos => Cube.Transform.Position;
}

public class SteeringTests
{
    [Theory]
    [InlineData(SwipeDirection.UpRight, 0f, -1f)]
    [InlineData(SwipeDirection.DownRight, -1f, 0f)]
    [InlineData(SwipeDirection.DownLeft, 0f, 1f)]
    [InlineData(SwipeDirection.UpLeft, 1f, 0f)]
    public void DiagonalsSetTheRequestAndTheFirstMoveFlag(SwipeDirection d, float x, float y)
    {
        var s = new RollScene();
        // Both axes start at 5, a value no swipe gives, so the zero in each row proves that the
        // unused axis is overwritten too.
        s.Steering.x = 5f; s.Steering.y = 5f;
        s.Swipe(d);
        Assert.Equal((x, y, true, true), (s.Steering.x, s.Steering.y, s.Steering.PlayerMoved, s.Steering.CameraCanFollowPlayer));
    }

    [Theory]
    [InlineData(SwipeDirection.Up)]
    [InlineData(SwipeDirection.Down)]
    [InlineData(SwipeDirection.Left)]
    [InlineData(SwipeDirection.Right)]
    [InlineData(SwipeDirection.Touch)]
    public void StraightSwipesAndTouchOnlyLetTheCameraFollow(SwipeDirection d)
    {
        var s = new RollScene();
        // The planted 0.5 must survive, which shows that a straight swipe leaves the request alone
        // rather than clearing it. No routine is started either, as there is nothing to expire.
        s.Steering.x = 0.5f;
        s.Swipe(d);
        Assert.Equal((0.5f, 0f, false, true), (s.Steering.x, s.Steering.y, s.Steering.PlayerMoved, s.Steering.CameraCanFollowPlayer));
        Assert.Equal(0, s.Host.Routines.Count);
    }

    [Fact]
    public void ARequestLivesForATenthOfASecond()
    {
        var s = new RollScene();
        s.Host.Frame(0.01f);
        s.Swipe(SwipeDirection.UpLeft);
        // Nine frames of 0.01 s make 0.09 s, so the request still stands; the tenth reaches 0.1 s
        // and clears it.
        s.Host.RunFrames(9, 0.01f);
        Assert.Equal(1f, s.Steering.x);
        s.Host.Frame(0.01f);
        Assert.Equal(0f, s.Steering.x);
    }

    [Fact]
    public void OverlappingSwipesAreEachClearedTenthOfASecondAfterTheirOwnSwipe()
    {
        var s = new RollScene();
        // The first swipe comes at 0 s and is cleared at 0.10 s, the second at 0.05 s and is
        // cleared at 0.15 s. A new swipe does not cancel the older routine, so the second request
        // lasts only half its time.
        s.Swipe(SwipeDirection.UpLeft);
        s.Host.RunFrames(5, 0.01f);
        s.Swipe(SwipeDirection.DownLeft);
        Assert.Equal((0f, 1f), (s.Steering.x, s.Steering.y));
        s.Host.RunFrames(5, 0.01f); // the first swipe's routine clears the second request
        Assert.Equal((0f, 0f), (s.Steering.x, s.Steering.y));
        // The request is already zero here, so a value is planted by hand to make the second
        // routine's clearing visible.
        s.Steering.y = 1f;
        s.Host.RunFrames(5, 0.01f); // and the second swipe's own routine clears it again
        Assert.Equal((0f, 0f), (s.Steering.x, s.Steering.y));
    }

    [Fact]
    public void DetectorRegistersWithSteeringAndReportsKeysAndDrags()
    {
        var s = new RollScene();
        s.Input.Tap(Key.E);
        s.Host.Frame(0.02f);
        Assert.Equal((0f, -1f), (s.Steering.x, s.Steering.y));

        // Waits past the tenth of a second so that the key's request is gone before the drag is
        // tested.
        s.Host.RunSeconds(0.2f);
        s.Input.Press(new Vector2(600, 400));
        s.Host.Frame(0.02f);
        // The drag is (-100, -100). Screen y grows downwards, so this is UpLeft, which steering
        // stores as x = 1.
        s.Input.Release(new Vector2(500, 300)); // up and to the left on screen
        s.Host.Frame(0.02f);
        Assert.Equal((1f, 0f), (s.Steering.x, s.Steering.y));
    }

    [Fact]
    public void InactiveDetectorReportsNothing()
    {
        var s = new RollScene();
        s.Detector.Owner.SetActive(false);
        s.Input.Tap(Key.E);
        s.Host.Frame(0.02f);
        // Even a mere touch would set this flag, so false means that nothing at all was reported.
        Assert.False(s.Steering.CameraCanFollowPlayer);
    }

    /// <summary>
    /// An axis counts only when its drag passes the threshold of 20: (100, -30) is diagonal, (100,
    /// -10) is plain Right, and (5, 5) passes on neither axis and is a Touch. Negative y means up.
    /// </summary>
    [Theory]
    [InlineData(100f, -100f, SwipeDirection.UpRight)]
    [InlineData(-100f, -100f, SwipeDirection.UpLeft)]
    [InlineData(-100f, 100f, SwipeDirection.DownLeft)]
    [InlineData(100f, 100f, SwipeDirection.DownRight)]
    [InlineData(100f, -30f, SwipeDirection.UpRight)]
    [InlineData(100f, -10f, SwipeDirection.Right)]
    [InlineData(0f, -100f, SwipeDirection.Up)]
    [InlineData(-100f, 5f, SwipeDirection.Left)]
    [InlineData(5f, 100f, SwipeDirection.Down)]
    [InlineData(5f, 5f, SwipeDirection.Touch)]
    public void DragsClassifyIntoNineClasses(float dx, float dy, SwipeDirection expected)
    {
        Assert.Equal(expected, SwipeDetector.Classify(new Vector2(dx, dy), 20f));
    }
}

public class RollTests
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The rows give the shift in cells, then the turn in degrees. The request axes are not the
    /// world axes: UpRight is requested as y = -1 but rolls along +X, and UpLeft as x = 1 but rolls
    /// along +Z.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.UpRight, 1f, 0f, 0f, 0f, 0f, -90f)]
    [InlineData(SwipeDirection.UpLeft, 0f, 0f, 1f, 90f, 0f, 0f)]
    [InlineData(SwipeDirection.DownLeft, -1f, 0f, 0f, 0f, 0f, 90f)]
    [InlineData(SwipeDirection.DownRight, 0f, 0f, -1f, -90f, 0f, 0f)]
    public void ARollTakesSixteenStepsAndEndsOneSideAwayTurnedAQuarter(SwipeDirection d, float dx, float dy, float dz, float ex, float ey, float ez)
    {
        var s = new RollScene();
        var start = s.CubePos;
        s.Swipe(d);
        s.Host.Frame(0.02f); // the frame hook starts the roll; it moves from the next physics step
        int steps = 0;
        // The cap of 100 makes a roll that never ends fail the count below instead of hanging the
        // run.
        while (s.Cube.IsRolling && steps < 100) { s.Host.Frame(0.02f); steps++; }
        // A period of 0.3 s holds 15 frames of 0.02 s, and the roll takes one step more than that.
        Assert.Equal(16, steps);
        Near(start + new Vector3(dx, dy, dz), s.CubePos);
        var expected = Easing.Euler(ex, ey, ez);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, s.Cube.Transform.Rotation)) > 0.99999f);
        Assert.Equal(1, s.Store.GetInt(Keys.Move));
    }

    [Fact]
    public void TheCubeRisesMidwayAndComesBackToItsHeight()
    {
        var s = new RollScene();
        float y0 = s.CubePos.Y;
        s.Swipe(SwipeDirection.UpRight);
        float top = y0;
        for (int i = 0; i < 20; i++) { s.Host.Frame(0.02f); top = MathF.Max(top, s.CubePos.Y); }
        // A unit cube turning on its edge lifts its centre from 0.5 to half the face's diagonal,
        // about 0.707, a rise of 0.207. The range leaves room for steps that do not land exactly
        // on 45 degrees.
        Assert.InRange(top - y0, 0.2f, 0.21f);
        Assert.Equal(y0, s.CubePos.Y, 5);
    }

    [Fact]
    public void MoveCountsOnlyFinishedRollsAndIsSavedEachTime()
    {
        var s = new RollScene(storedMoves: 41);
        s.Swipe(SwipeDirection.UpRight);
        // Ten frames stop inside the roll, which needs one frame to start and sixteen steps to
        // finish; the next ten carry it past its end.
        s.Host.RunFrames(10);
        Assert.Equal(41, s.Store.GetInt(Keys.Move));
        int saves = s.Store.Saves;
        s.Host.RunFrames(10);
        Assert.Equal(42, s.Store.GetInt(Keys.Move));
        Assert.Equal(saves + 1, s.Store.Saves);
    }

    [Fact]
    public void RollCutShortByDeactivationCountsNothing()
    {
        var s = new RollScene();
        s.Swipe(SwipeDirection.UpRight);
        // Eight frames leave the cube in mid-roll. Switching its object off there must end the
        // roll without reaching the code that counts it.
        s.Host.RunFrames(8);
        s.Cube.Owner.SetActive(false);
        s.Host.RunFrames(20);
        Assert.Equal(0, s.Store.GetInt(Keys.Move));
    }

    [Fact]
    public void ASwipeDuringARollIsLostWhenItExpiresBeforeTheRollEnds()
    {
        var s = new RollScene();
        s.Swipe(SwipeDirection.UpRight);
        s.Host.RunFrames(3);
        // Made after 3 frames, this request is cleared about 5 frames later, long before the roll
        // ends near frame 17, so the cube stays at one cell along X.
        s.Swipe(SwipeDirection.UpLeft);
        s.Host.RunFrames(40);
        Assert.Equal(1, s.Store.GetInt(Keys.Move));
        Near(new Vector3(1, 1, 0), s.CubePos);
    }

    [Fact]
    public void ASwipeMadeJustBeforeTheRollEndsStartsTheNextRollAtOnce()
    {
        var s = new RollScene();
        s.Swipe(SwipeDirection.UpRight);
        s.Host.RunFrames(14);
        // Made after 14 frames, this request lasts until about frame 19. The first roll ends near
        // frame 17 and finds it still standing, so the cube goes on along Z.
        s.Swipe(SwipeDirection.UpLeft);
        s.Host.RunFrames(40);
        Assert.Equal(2, s.Store.GetInt(Keys.Move));
        Near(new Vector3(1, 1, 1), s.CubePos);
    }

    [Fact]
    public void APeriodBelowTheRequestLifeRollsTwiceForOneSwipe()
    {
        // A roll of 0.05 s ends while the 0.1 s request still stands, so the same swipe starts a
        // second one. Keep rotationPeriod above the request's life if one swipe is to mean one
        // cell.
        var s = new RollScene(rotationPeriod: 0.05f);
        s.Swipe(SwipeDirection.UpRight);
        s.Host.RunFrames(30);
        Assert.Equal(2, s.Store.GetInt(Keys.Move));
        Near(new Vector3(2, 1, 0), s.CubePos);
    }

    [Fact]
    public void APeriodOfZeroEndsTheRollInItsFirstStep()
    {
        var s = new RollScene(rotationPeriod: 0f);
        s.Swipe(SwipeDirection.UpLeft);
        s.Host.Frame(0.02f); // starts
        s.Host.Frame(0.02f); // its first physics step ends it
        Assert.Equal(1, s.Store.GetInt(Keys.Move));
        // The cube must land a full cell away even with no time to move in; a position spoilt by a
        // division by zero would fail here.
        Assert.Equal(1f, s.CubePos.Z, 5);
    }
}
