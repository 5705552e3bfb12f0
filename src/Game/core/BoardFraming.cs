using System.Numerics;
using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>
/// Chooses the camera rig's zoom so that the whole board is in view for the road reveal, whatever the
/// window's shape: a tall window is limited by the board's width, a wide one by its depth. It takes
/// over from the camera tiers' fixed sizes (see <see cref="CameraTiers"/>) every frame, in the menu,
/// in play and behind the end panel.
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

    // Made once: this runs every frame the camera follows the cube.
    private static readonly float[] Sides = { -0.5f, 0.5f };
    private static readonly float[] Heights = { -0.5f, 1.5f }; // from the blocks' feet to the top of the cube on them

    /// <summary>
    /// Where the follow camera may stand when it would like to stand at <paramref name="wanted"/>:
    /// moved as little as it takes to keep the whole board in view on each screen axis, and, on an
    /// axis where the board is wider than the view, centred on the board so neither side is lost.
    /// <paramref name="topShare"/> is the share of the window's height kept clear at the top.
    /// </summary>
    public static Vector3 ClampFollow(Vector3 wanted, Quaternion rotation, float halfHeight, float aspect,
        Vector3 centre, float width, float depth, float topShare = 0f)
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
        float a = Shift(lx, hx, -halfHeight * aspect, halfHeight * aspect);
        float b = Shift(ly, hy, -halfHeight, halfHeight - topShare * 2f * halfHeight);
        // A ground move m shifts screen x by m.right and screen y by m.up; right and upGround are at right angles.
        var move = right * (a / right.LengthSquared()) + upGround * (b / upGround.LengthSquared());
        return wanted + move;
    }

    /// <summary>The least shift that brings [lo, hi] within [from, to], or the middle when it cannot fit.</summary>
    private static float Shift(float lo, float hi, float from, float to)
    {
        float min = hi - to, max = lo - from;
        return min > max ? (lo + hi - from - to) / 2f : Math.Clamp(0f, min, max);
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

    /// <summary>Share of the window's height that the top bar (level and crystals) takes at most.</summary>
    public const float TopBarShare = 200f / 1920f;
    /// <summary>Rates of the end view's move and zoom, per second: about as quick as the follow camera.</summary>
    public const float EndMoveRate = 3f, EndZoomRate = 1.6f;
    /// <summary>The end view stands a little further out than play, and keeps this share of the window clear at its edges.</summary>
    public const float EndRoom = 1.06f, EndInset = 0.04f;

    private PlayerManager? player;
    private PlayerManage? classicPlayer;
    private bool ending;
    private Vector3 endPosition;
    private float endSize;

    /// <summary>
    /// The end of a run: the end zoom closes in on the cube, and the follow camera goes on after a
    /// fall, neither with any care for the board, and a death leaves the camera wherever its last ease
    /// had brought it. After every frame's own writes this eases the camera to a view that keeps the
    /// whole board in the window, under the top bar, as near the cube and as close in as that allows.
    /// </summary>
    protected override void OnLateFrame()
    {
        var screen = Host.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f || Rig?.cam == null || !RunEnded(out bool closeIn, out Vector3 cube, out float closest))
        {
            ending = false;
            return;
        }
        var camera = Rig.cam;
        var view = camera.Transform;
        if (!ending)
        {
            ending = true;
            endPosition = view.Position;
            endSize = camera.OrthographicSize;
        }
        float aspect = screen.X / screen.Y, dt = Time.DeltaTime;
        float whole = SizeFor(Width, Depth, aspect, MinSize, Margin) * EndRoom;
        // Reduced motion: the end view is taken at once, with no zoom or glide to it.
        endSize = Easing.Lerp(endSize, closeIn ? MathF.Max(closest, whole) : whole, Motion.Step(Store, EndZoomRate * dt));
        // A win closes in on the cube as far as the board allows; any other end shows the board in
        // the middle (a view with no room centres the board on both axes).
        var wanted = closeIn ? new Vector3(cube.X, 3f, cube.Z) : ClampFollow(endPosition, view.Rotation, 0f, aspect, Centre, Width, Depth);
        var framed = ClampFollow(wanted, view.Rotation, endSize * (1f - EndInset), aspect, Centre, Width, Depth, TopBarShare);
        endPosition = Easing.Lerp(endPosition, framed, Motion.Step(Store, EndMoveRate * dt));
        view.Position = endPosition;
        camera.OrthographicSize = endSize;
    }

    /// <summary>Whether the run on this board is over, and for a win the cube the view closes in on.</summary>
    private bool RunEnded(out bool closeIn, out Vector3 cube, out float closest)
    {
        if (player is not { IsDestroyed: false }) player = FindWithTag(SceneNames.Tags.PlayerHolder)?.GetComponent<PlayerManager>();
        if (player is { IsDestroyed: false, RunOver: true })
        {
            (closeIn, cube, closest) = (player.CrystalCollected, player.Transform.Position, player.zoomTo);
            return true;
        }
        if (classicPlayer is not { IsDestroyed: false }) classicPlayer = FindWithTag(SceneNames.Tags.Player)?.GetComponent<PlayerManage>();
        if (classicPlayer is { IsDestroyed: false } c && (c.ThisCamEndZoom || !c.Owner.ActiveSelf))
        {
            (closeIn, cube, closest) = (c.ThisCamEndZoom, c.Transform.Position, c.zoomTo);
            return true;
        }
        (closeIn, cube, closest) = (false, default, 0f);
        return false;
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
