using System.Numerics;

namespace RollRecall.Engine.Rendering;

/// <summary>Everything one frame shows, in the game's left-handed world; the backend mirrors it once.</summary>
public sealed class RenderFrame
{
    public CameraView Camera;
    public bool HasCamera;
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
    public Color LightColor = Color.White;
    public Color Ambient = new(0.35f, 0.35f, 0.4f, 1f);
    public SkyGradient? Sky;
    public bool ColorGrade;
    public int Quality;
    public readonly List<DrawItem> Items = new();
    public readonly List<WorldText> Texts3D = new();
    public readonly List<UiDraw> Ui = new();

    public void Clear()
    {
        HasCamera = false; Sky = null; ColorGrade = false;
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
}

public readonly record struct SkyGradient(Color Top, Color Bottom);

public struct DrawItem
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    public bool Unlit;
}

public struct WorldText
{
    public string Text;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Height of a line in world units.</summary>
    public float Size;
    public Color Color;
}

public enum UiDrawKind { Rect, Text, Image }
public enum TextAlign { Left, Center, Right }

/// <summary>A screen-space drawing command in window pixels, origin top-left.</summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    public float Radius;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public object? Sprite;
}
