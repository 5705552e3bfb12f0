/*
 * Checks how WindowSplit divides a window between world and sky for one small frame per scene.
 * Each case builds a RenderFrame, splits it, then paints the resulting rectangles into two
 * per-pixel arrays: one counts coverage, the other marks world pixels. Tiling is asserted for
 * every scene, and the world's share according to what was drawn.
 */
using System.Numerics;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Raylib;

public class WindowSplitTests
{
    private const int W = 640, H = 360;

    public enum Scene { CubeInMiddle, CubeOffTheLeftEdge, Nothing, InvisibleCube, TextAlone, BrokenPlacement, Perspective }

    /// <summary>
    /// The parts cover the window once each, and everything drawn lies in the world's parts (with the
    /// filter's reach around it), or a block would be overdrawn by sky.
    /// </summary>
    [Theory]
    [InlineData(Scene.CubeInMiddle)]
    [InlineData(Scene.CubeOffTheLeftEdge)]
    [InlineData(Scene.Nothing)]
    [InlineData(Scene.InvisibleCube)]
    [InlineData(Scene.TextAlone)]
    [InlineData(Scene.BrokenPlacement)]
    [InlineData(Scene.Perspective)]
    public void The_world_parts_hold_all_that_was_drawn_and_the_parts_tile_the_window(Scene scene)
    {
        var frame = new RenderFrame { HasCamera = true };
        frame.Camera = new CameraView { Rotation = Quaternion.Identity, Orthographic = scene != Scene.Perspective, OrthographicSize = 5f, FieldOfView = 60f, Near = 0.1f, Far = 100f };
        var at = scene == Scene.CubeOffTheLeftEdge ? new Vector3(-8.6f, 1f, 10f) : new Vector3(2f, 1f, 10f);
        if (scene is Scene.CubeInMiddle or Scene.CubeOffTheLeftEdge or Scene.InvisibleCube or Scene.Perspective or Scene.BrokenPlacement)
            frame.Items.Add(new DrawItem
            {
                Mesh = Meshes.Cube,
                World = scene == Scene.BrokenPlacement ? Matrix4x4.CreateScale(float.NaN) : Matrix4x4.CreateTranslation(at),
                Color = scene == Scene.InvisibleCube ? new Color(1f, 1f, 1f, 0f) : Color.White,
                Emission = Color.Black,
            });
        if (scene == Scene.TextAlone) frame.Texts3D.Add(new WorldText { Text = "A", Position = at, Size = 1f, Rotation = Quaternion.Identity });

        var split = new WindowSplit(1.15f);
        split.Split(frame, W, H);

        // Rectangles are half-open, with x1 and y1 outside. A gap leaves a 0 and an overlap a 2,
        // so all ones means an exact tiling.
        var cover = new int[W * H];
        var world = new bool[W * H];
        foreach (var (parts, isWorld) in new[] { (split.World, true), (split.Sky, false) })
            foreach (var (x0, y0, x1, y1) in parts)
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++) { cover[y * W + x]++; world[y * W + x] = isWorld; }
        Assert.All(cover, c => Assert.Equal(1, c));

        int worldPixels = world.Count(b => b);
        switch (scene)
        {
            // A cube with zero alpha counts as nothing drawn, so the sky gets the whole window.
            case Scene.Nothing or Scene.InvisibleCube:
                Assert.Equal(0, worldPixels);
                break;
            // In these two scenes the split must give everything to the world: under a perspective
            // camera, and when a NaN matrix leaves no usable bounds.
            case Scene.Perspective or Scene.BrokenPlacement:
                Assert.Equal(W * H, worldPixels);
                break;
            default:
                // The cube's (or the letter's) square on screen, with the filter's reach of 4 pixels.
                var size = new Vector2(W, H);
                // World Y grows upwards and screen Y downwards, so lo is the upper left corner:
                // for a cube at (2, 1) it projects (1.5, 1.5), and hi projects (2.5, 0.5).
                var lo = frame.Camera.WorldToScreen(at - new Vector3(0.5f, -0.5f, 0f), size);
                var hi = frame.Camera.WorldToScreen(at + new Vector3(0.5f, -0.5f, 0f), size);
                // Clamping keeps the indices inside the arrays when the cube reaches past the left
                // edge and lo.X turns negative.
                for (int y = Math.Max(0, (int)lo.Y - 4); y < Math.Min(H, (int)hi.Y + 4); y++)
                    for (int x = Math.Max(0, (int)lo.X - 4); x < Math.Min(W, (int)hi.X + 4); x++)
                        Assert.True(world[y * W + x], $"({x}, {y}) of the thing drawn is left to the sky");
                // And the sky keeps most of the window: the parts follow what was drawn.
                Assert.True(worldPixels < W * H / 4, $"{worldPixels} pixels of the world's parts");
                break;
        }
    }
}
