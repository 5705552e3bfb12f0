using System.Numerics;
using RollRecall.Engine;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Core;

public class CameraRigTests
{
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
        var f = new GameFixture(s => { s.Stored[Keys.MapNumber] = map; s.WithPlayGround = true; });
        Assert.Same(f.Target(target).Transform, f.CamRotate.target);
        Assert.Same(f.Target(target).Transform, f.PlayGround!.target);
        Assert.Equal(map, f.CamRotate.mapNum);
        Assert.Equal(size, f.Camera.OrthographicSize);
    }

    [Fact]
    public void While_spinning_the_rig_turns_about_its_own_vertical_axis_and_neither_frames_nor_zooms()
    {
        var f = new GameFixture();
        var holder = f.CamRotate.Transform;
        holder.Rotation = Easing.Euler(0, 0, 20); // tilted: its own vertical axis is not the world's
        var tilted = holder.Rotation;
        var position = holder.Position;
        f.Frames(10);
        var expected = tilted * Easing.Euler(0, 30f * 0.02f * 10, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, holder.Rotation)) > 0.99999f);
        Assert.Equal(position, holder.Position);
        Assert.Equal(10f, f.Camera.OrthographicSize);
        Assert.Equal(f.Camera.FieldOfView, f.CamRotate.currentFOV);
    }

    [Fact]
    public void After_start_play_the_rig_eases_to_the_tier_target_and_zooms()
    {
        var f = new GameFixture();
        var holder = f.CamRotate.Transform;
        var position = holder.Position;
        f.Host.Invoke(f.CamRotate.OnButtonStartPlay);
        Assert.False(f.CamRotate.CanRotate);
        f.Frames(1);
        var target = f.Target(Names.TargetRotateCam).Transform.Rotation;
        var expected = Easing.Nlerp(Quaternion.Identity, target, 2f * 0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, holder.Rotation)) > 0.99999f);
        Assert.Equal(10f + (9f - 10f) * 0.02f, f.Camera.OrthographicSize, 5);
        Assert.Equal(10f, f.CamRotate.currentFOV);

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
        f.Frames(10);
        Assert.Equal(Quaternion.Identity, f.CamRotate.Transform.Rotation);
    }

    [Fact]
    public void The_playground_eases_its_place_to_the_target_and_sets_the_size_only_once()
    {
        var f = new GameFixture(s => s.WithPlayGround = true);
        var pg = f.PlayGround!;
        var target = f.Target(Names.TargetRotateCam).Transform;
        f.Frames(1);
        Assert.Equal(target.Position.X * 0.02f, pg.Transform.Position.X, 5);
        Assert.Equal(target.Position.Y * 0.02f, pg.Transform.Position.Y, 5);
        var expected = Easing.Nlerp(Quaternion.Identity, target.Rotation, 0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pg.Transform.Rotation)) > 0.99999f);

        f.Camera.OrthographicSize = 3f;
        f.Frames(5);
        Assert.Equal(3f, f.Camera.OrthographicSize);

        pg.speedMove = 60f;
        pg.speedRotate = 60f;
        f.Frames(1);
        Assert.Equal(target.Position, pg.Transform.Position);
    }
}
