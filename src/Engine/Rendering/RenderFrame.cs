using System.Numerics;

namespace RollRecall.Engine.Rendering;

/// <summary>Everything one frame shows, in the game's left-handed world; the backend mirrors it once.</summary>
public sealed class RenderFrame
{
    public CameraView Camera;
    public bool HasCamera;
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
    public static readonly Color DefaultAmbient = new(0.35f, 0.35f, 0.4f, 1f);

    /// <summary>The direction the sunlight travels, in the world.</summary>
    public Vector3 LightDirection = DefaultLightDirection;
    public Color LightColor = Color.White;
    public Color Ambient = DefaultAmbient;
    public SkyGradient? Sky;
    /// <summary>Whether the colour grade is on; <see cref="Grade"/> says how it looks.</summary>
    public bool ColorGrade;
    public ColorGradeSettings Grade = ColorGradeSettings.Default;
    /// <summary>The <see cref="Rendering.Quality"/> level's number.</summary>
    public int Quality;
    public readonly List<DrawItem> Items = new();
    public readonly List<WorldText> Texts3D = new();
    public readonly List<UiDraw> Ui = new();

    public void Clear()
    {
        HasCamera = false; Sky = null; ColorGrade = false; Grade = ColorGradeSettings.Default;
        // A scene without a light is lit by the default sun, not by the last scene's.
        LightDirection = DefaultLightDirection; LightColor = Color.White; Ambient = DefaultAmbient;
        Items.Clear(); Texts3D.Clear(); Ui.Clear();
    }
}

public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;
    public float OrthographicSize;
    public float FieldOfView;
    public float Near;
    public float Far;
    public Color Background;

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// Where a world point shows in a window of the given size (pixels, origin top-left, y down), as
    /// the backend draws it; <paramref name="depth"/> is its distance in front of the camera.
    /// </summary>
    public readonly Vector2 WorldToScreen(Vector3 world, Vector2 screenSize, out float depth)
    {
        var d = world - Position;
        float x = Vector3.Dot(d, Right), y = Vector3.Dot(d, Up);
        depth = Vector3.Dot(d, Forward);
        float aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f) * depth;
        if (MathF.Abs(halfH) < 1e-12f) halfH = 1e-12f;
        float nx = x / (halfH * aspect), ny = y / halfH;
        return new Vector2((nx * 0.5f + 0.5f) * screenSize.X, (0.5f - ny * 0.5f) * screenSize.Y);
    }

    public readonly Vector2 WorldToScreen(Vector3 world, Vector2 screenSize) => WorldToScreen(world, screenSize, out _);

    /// <summary>The ray from the camera through a window pixel, for picking: origin and unit direction in the world.</summary>
    public readonly (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        float nx = screenSize.X > 0f ? screen.X / screenSize.X * 2f - 1f : 0f;
        float ny = screenSize.Y > 0f ? 1f - screen.Y / screenSize.Y * 2f : 0f;
        if (Orthographic)
            return (Position + Right * (nx * OrthographicSize * aspect) + Up * (ny * OrthographicSize), Forward);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(Forward + Right * (nx * t * aspect) + Up * (ny * t));
        return (Position, dir);
    }
}

public readonly record struct SkyGradient(Color Top, Color Bottom);

/// <summary>How the colour grade changes the picture: 1 is neutral for saturation and contrast, 0 for vignette.</summary>
public readonly record struct ColorGradeSettings(float Saturation, float Contrast, Color Tint, float Vignette)
{
    public static readonly ColorGradeSettings Default = new(1.18f, 1.08f, new Color(1.02f, 1f, 0.97f, 1f), 0.35f);
}

public struct DrawItem
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    public bool Unlit;
}

/// <summary>
/// Text in the world, centred on its position, lying in the plane of its rotation's X and Y axes and
/// read by a viewer who looks along the rotation's forward axis (+Z): with no rotation it reads left
/// to right along +X for a camera behind it. Lines split at '\n'.
/// </summary>
public struct WorldText
{
    public string Text;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Height of a line in world units.</summary>
    public float Size;
    public Color Color;
    public bool Bold;
}

public enum UiDrawKind { Rect, Text, Image }
public enum TextAlign { Left, Center, Right }

/// <summary>
/// A screen-space drawing command in window pixels, origin top-left, drawn in list order after the
/// world. Rect: a filled rectangle, corners rounded by Radius pixels. Text: FontSize pixels per line,
/// lines split at '\n', aligned by Align within X..X+Width and centred vertically in Y..Y+Height.
/// Image: the Sprite stretched over the rectangle, tinted by Color.
/// </summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    public float Radius;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    /// <summary>An engine <see cref="Rendering.Sprite"/> for images.</summary>
    public object? Sprite;
    /// <summary>Text in the bold face.</summary>
    public bool Bold;
}
