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
