/*
 * Checks the two components that place the view: the camera rig and the playground. The stored map
 * number picks a target object and a camera size for both when the scene starts. Until Play the
 * rig only spins; after it, each frame moves rotation and zoom a fraction (speed x 0.02 s) of the
 * way to their goals. The playground eases position and rotation to its target without waiting for
 * Play. Most tests use Unframed, because the board's framing would otherwise change the camera
 * values they compare.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Game.Levels;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Core;

public class CameraRigTests
{
    /// <summary>A window that has not reported its size yet: the board's framing leaves the camera alone.</summary>
    private static GameFixture Unframed(Action<GameSetup>? more = null) => new(s => { s.ScreenSize = Vector2.Zero; more?.Invoke(s); });

    /// <summary>
    /// The rows sit on both sides of each tier's edge: up to 25, 26 to 46, 47 to 89, and 90
    /// upwards. The values -3 and int.MaxValue show that numbers outside the map range still land
    /// in the first and last tier.
    /// </summary>
    [Theory]
    [InlineData(-3, Names.TargetRotateCam, 11f)]
    [InlineData(0, Names.TargetRotateCam, 11f)]
    [InlineData(25, Names.TargetRotateCam, 11f)]
    [InlineData(26, Names.TargetRotateCam2, 11.25f)]
    [InlineData(46, Names.TargetRotateCam2, 11.25f)]
    [InlineData(47, Names.TargetRotateCam3, 11.75f)]
    [InlineData(89, Names.TargetRotateCam3, 11.75f)]
    [InlineData(90, Names.TargetRotateCam4, 12f)]
    [InlineData(int.MaxValue, Names.TargetRotateCam4, 12f)]
    public void The_map_number_picks_the_tier_target_and_camera_size(int map, string target, float size)
    {
        var f = Unframed(s => s.Stored[Keys.MapNumber] = map);
        Assert.Same(f.Target(target).Transform, f.CamRotate.target);
        Assert.Same(f.Target(target).Transform, f.PlayGround.target);
        Assert.Equal(MapLibrary.Normalize(map), f.CamRotate.mapNum); // the scene settles a number no map has
        Assert.Equal(size, f.Camera.OrthographicSize);
    }

    [Fact]
    public void While_spinning_the_rig_turns_about_its_own_vertical_axis_and_neither_frames_nor_zooms()
    {
        var f = Unframed();
        var holder = f.CamRotate.Transform;
        holder.Rotation = Easing.Euler(0, 0, 20); // tilted: its own vertical axis is not the world's
        var tilted = holder.Rotation;
        var position = holder.Position;
        float size = f.Camera.OrthographicSize;
        f.Frames(10);
        // Multiplying on the right applies the turn in the rig's own axes; with the factors
        // swapped it would turn about the world's vertical. Ten frames make 0.2 s of spin.
        var expected = tilted * Easing.Euler(0, f.CamRotate.speed * 0.02f * 10, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value: near 1
        // means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, holder.Rotation)) > 0.99999f);
        Assert.Equal(position, holder.Position);
        Assert.Equal(size, f.Camera.OrthographicSize);
        Assert.Equal(f.Camera.FieldOfView, f.CamRotate.currentFOV);
    }

    [Fact]
    public void After_start_play_the_rig_eases_to_the_tier_target_and_zooms()
    {
        var f = Unframed();
        var rig = f.CamRotate;
        var holder = rig.Transform;
        var (position, start, size) = (holder.Position, holder.Rotation, f.Camera.OrthographicSize);
        // If the camera already had the goal size, the zoom check below would hold without any
        // zoom.
        Assert.NotEqual(size, rig.zoomTo);
        f.Host.Invoke(rig.OnButtonStartPlay);
        Assert.False(rig.CanRotate);
        f.Frames(1);
        var target = f.Target(Names.TargetRotateCam).Transform.Rotation;
        var expected = Easing.Nlerp(start, target, rig.step * 0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, holder.Rotation)) > 0.99999f);
        Assert.Equal(size + (rig.zoomTo - size) * rig.zoomSpeed * 0.02f, f.Camera.OrthographicSize, 5);
        // After Play currentFOV holds the orthographic size read before the frame's zoom step, so
        // it equals the old size and not the new one.
        Assert.Equal(size, rig.currentFOV);

        f.CamRotate.step = 100f; // a fraction of 1 or more lands on the target in one frame
        f.Frames(1);
        Assert.True(MathF.Abs(Quaternion.Dot(target, holder.Rotation)) > 0.99999f);
        Assert.Equal(position, holder.Position);
    }

    [Fact]
    public void A_disabled_rig_neither_spins_nor_eases()
    {
        var f = new GameFixture();
        f.CamRotate.Enabled = false;
        var rotation = f.CamRotate.Transform.Rotation;
        f.Frames(10);
        Assert.Equal(rotation, f.CamRotate.Transform.Rotation);
    }

    [Fact]
    public void The_playground_eases_its_place_to_the_target_and_sets_the_size_only_once()
    {
        var f = Unframed();
        var pg = f.PlayGround;
        var target = f.Target(Names.TargetRotateCam).Transform;
        // Starting from zero makes the expected place simply target x fraction, with no start
        // term.
        pg.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity); // away from its target
        f.Frames(1);
        Assert.Equal(target.Position.X * pg.speedMove * 0.02f, pg.Transform.Position.X, 5);
        Assert.Equal(target.Position.Y * pg.speedMove * 0.02f, pg.Transform.Position.Y, 5);
        var expected = Easing.Nlerp(Quaternion.Identity, target.Rotation, pg.speedRotate * 0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pg.Transform.Rotation)) > 0.99999f);

        // No tier uses the size 3, so a playground that wrote its size again on a later frame
        // would be caught.
        f.Camera.OrthographicSize = 3f;
        f.Frames(5);
        Assert.Equal(3f, f.Camera.OrthographicSize);

        // 60 x 0.02 = 1.2, which is capped at the whole way, so the position can be compared
        // without a tolerance.
        pg.speedMove = 60f;
        pg.speedRotate = 60f;
        f.Frames(1);
        Assert.Equal(target.Position, pg.Transform.Position);
    }
}
