using RollRecall.Engine;

namespace RollRecall.Game.Scenes;

/// <summary>
/// Chooses the camera rig's zoom so that the whole board is in view for the road reveal, whatever the
/// window's shape: a tall window is limited by the board's width, a wide one by its depth.
/// </summary>
public sealed class BoardFraming : Component
{
    public CameraRotate Rig;
    /// <summary>Board size in cells along world X and Z.</summary>
    public float Width;
    public float Depth;
    /// <summary>Small boards are not blown up past this half-height.</summary>
    public float MinSize = 6f;
    public float Margin = 1.08f;

    protected override void OnFrame()
    {
        var screen = Host.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        Rig.zoomTo = SizeFor(Width, Depth, screen.X / screen.Y, MinSize, Margin);
    }

    /// <summary>
    /// Half-height that fits a board seen down its diagonal from 45 degrees above: across the screen
    /// it spans (w + d) / sqrt 2, up the screen half of that plus a block's height.
    /// </summary>
    public static float SizeFor(float width, float depth, float aspect, float minSize, float margin)
    {
        float across = (width + depth) / 1.4142135f;
        float up = (width + depth) * 0.5f + 0.7071068f;
        float half = MathF.Max(up * 0.5f, across * 0.5f / aspect) * margin;
        return MathF.Max(minSize, half);
    }
}
