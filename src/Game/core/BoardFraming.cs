using System.Numerics;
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

    /// <summary>The board's middle in the world, at the blocks' height.</summary>
    public Vector3 Centre;

    /// <summary>
    /// Where the follow camera may stand when it would like to stand at <paramref name="wanted"/>:
    /// moved as little as it takes to keep the whole board in view on each screen axis, and, on an
    /// axis where the board is wider than the view, centred on the board so neither side is lost.
    /// </summary>
    // Made once: this runs every frame the camera follows the cube.
    private static readonly float[] Sides = { -0.5f, 0.5f };
    private static readonly float[] Heights = { -0.5f, 1.5f }; // from the blocks' feet to the top of the cube on them

    public static Vector3 ClampFollow(Vector3 wanted, Quaternion rotation, float halfHeight, float aspect,
        Vector3 centre, float width, float depth)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Moving over the ground shifts the picture along right and along up's ground part.
        var upGround = new Vector3(up.X, 0f, up.Z);
        right = new Vector3(right.X, 0f, right.Z);
        if (right.LengthSquared() < 1e-6f || upGround.LengthSquared() < 1e-6f) return wanted;
        float lx = float.MaxValue, hx = float.MinValue, ly = float.MaxValue, hy = float.MinValue;
        foreach (float sx in Sides)
            foreach (float sz in Sides)
                foreach (float y in Heights)
                {
                    var d = new Vector3(centre.X + sx * width, y, centre.Z + sz * depth) - wanted;
                    float px = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation)), py = Vector3.Dot(d, up);
                    lx = MathF.Min(lx, px); hx = MathF.Max(hx, px);
                    ly = MathF.Min(ly, py); hy = MathF.Max(hy, py);
                }
        float a = Shift(lx, hx, halfHeight * aspect), b = Shift(ly, hy, halfHeight);
        // A ground move m shifts screen x by m.right and screen y by m.up; right and upGround are at right angles.
        var move = right * (a / right.LengthSquared()) + upGround * (b / upGround.LengthSquared());
        return wanted + move;
    }

    /// <summary>The least shift that brings [lo, hi] within [-half, half], or the middle when it cannot fit.</summary>
    private static float Shift(float lo, float hi, float half)
    {
        float min = hi - half, max = lo + half;
        return min > max ? (lo + hi) / 2f : Math.Clamp(0f, min, max);
    }

    protected override void OnFrame()
    {
        var screen = Host.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        float aspect = screen.X / screen.Y;
        Rig.zoomTo = SizeFor(Width, Depth, aspect, MinSize, Margin);
        // While the menu is up the rig only turns; the board is kept in the gap between the tagline and
        // PLAY here, and the rig zooms from there to the play framing once PLAY is pressed.
        if (Rig.CanRotate && Rig.Enabled && Rig.cam != null)
            Rig.cam.OrthographicSize = MenuSizeFor(Width, Depth, aspect, MinSize);
    }

    /// <summary>Share of the window's height from its middle down to the top of PLAY, less a little room.</summary>
    public const float MenuHalfGap = 0.15f;

    /// <summary>
    /// Half-height that keeps a board turning about its middle above PLAY and inside the window's sides:
    /// its corners sweep a circle of half its diagonal, seen from 45 degrees above. The view is centred a
    /// cube's height over the blocks, so the near blocks' feet reach lowest, r / sqrt 2 + 1.06 below the
    /// middle; the tagline above leaves more room than PLAY below.
    /// </summary>
    public static float MenuSizeFor(float width, float depth, float aspect, float minSize = DefaultMinSize)
    {
        float radius = MathF.Sqrt(width * width + depth * depth) / 2f;
        float down = radius * 0.7071f + 1.07f;
        float half = MathF.Max(down / (2f * MenuHalfGap), radius * 1.08f / aspect);
        return MathF.Max(minSize, half);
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
