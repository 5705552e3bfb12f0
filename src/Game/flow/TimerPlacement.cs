using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// Keeps the level timer, a label hung in front of the camera, at one place and size on screen:
/// centred just under the top bar, whatever the camera's zoom. Without it the timer drifts with the
/// zoom chosen for each board and window, up behind the level label on small boards.
/// </summary>
public sealed class TimerPlacement : Component
{
    public Camera Camera;
    public TextLabel3D Label;
    /// <summary>The text's middle, as a share of the window's height from its top (the top bar ends above 0.09).</summary>
    public float FromTop = 0.125f;
    /// <summary>Line height as a share of the window's height.</summary>
    public float Height = 0.045f;
    /// <summary>How far in front of the camera the label hangs.</summary>
    public float Depth = 12f;

    /// <summary>The label's place under the camera, and its line height, for a camera of this half-height.</summary>
    public static (Vector3 local, float size) For(float halfHeight, float fromTop, float height, float depth) =>
        (new Vector3(0f, halfHeight * (1f - 2f * fromTop), depth), 2f * halfHeight * height);

    // After every frame's zooms, so the label is placed for the size the camera draws with.
    protected override void OnLateFrame()
    {
        if (Camera == null || Label == null || !Camera.Orthographic) return;
        var (local, size) = For(Camera.OrthographicSize, FromTop, Height, Depth);
        Transform.LocalPosition = local;
        Label.Size = size;
    }
}
