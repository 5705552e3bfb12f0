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
    public const float DefaultMinSize = 6f;
    public const float DefaultMargin = 1.14f;
    /// <summary>Small boards are not blown up past this half-height.</summary>
    public float MinSize = DefaultMinSize;
    /// <summary>Room round the board for the interface's top bar and reminder.</summary>
    public float Margin = DefaultMargin;

    protected override void OnFrame()
    {
        var screen = Host.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        Rig.zoomTo = SizeFor(Width, Depth, screen.X / screen.Y, MinSize, Margin);
    }

    /// <summary>
    /// Half-height that fits a board seen down its diagonal from 45 degrees above, the view centred a
    /// cube's height over the board's middle: across the screen it reaches (w + d) / (2 sqrt 2) either
    /// side; up and down (w + d) / 4 plus the offset of the centre and the blocks' sides, about a unit.
    /// </summary>
    public static float SizeFor(float width, float depth, float aspect, float minSize = DefaultMinSize, float margin = DefaultMargin)
    {
        float across = (width + depth) / (2f * 1.4142135f);
        float up = (width + depth) * 0.25f + 1.07f;
        float half = MathF.Max(up, across / aspect) * margin;
        return MathF.Max(minSize, half);
    }
}
