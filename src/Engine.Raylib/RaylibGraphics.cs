using System.Numerics;
using Raylib_cs;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using EngineColor = RollRecall.Engine.Color;
using EngineMesh = RollRecall.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderFrame"/> into the window: sky, the lit world seen through its camera,
/// text in the world, the optional colour grade, then the interface in window pixels.
/// </summary>
/// <remarks>
/// The game's world is left-handed; raylib's is right-handed. The view is mirrored once (z to -z)
/// right after the camera is set, the camera itself is given in mirrored coordinates, and the cull
/// face is flipped while the mirror is on. Meshes, light and normals stay in the game's world.
/// What each quality level draws is told at <see cref="Quality"/>; the grade is drawn at every level
/// when asked.
/// </remarks>
public sealed partial class RaylibGraphics : IGraphics
{
    /// <summary>How far an orthographic eye is pulled back along its view, so nothing it shows is clipped.</summary>
    public const float OrthographicPullBack = 200f;
    private static readonly EngineColor NoCameraBackground = new(0f, 0f, 0f, 1f);

    private readonly RaylibPlatform platform;
    private readonly RaylibInput input;
    // What this window uploaded, by the engine's object: the engine's objects know nothing of the GPU,
    // and a second window never mistakes the first one's uploads for its own.
    private readonly Dictionary<EngineMesh, Raylib_cs.Mesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, int> batchIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> batches = new();
    private readonly List<(float depth, int item)> transparent = new();
    private readonly List<(EngineMesh mesh, int start, int count)> draws = new();
    private readonly List<(int start, int length)> lines = new();
    private Instance[] instances = new Instance[256];
    private int batchCount;
    private uint instanceBuffer;
    private int instanceCapacity;
    private bool loaded;
    private Fonts? fonts;
    private Shader meshShader, postShader, markShader, skyShader;
    private RenderTexture2D target;
    private bool hasTarget;
    private string? pendingShot;
    private RenderFrame? lastFrame;
    private MeshLocations mloc;
    private PostLocations ploc, mkloc, skloc;

    internal RaylibGraphics(RaylibPlatform platform, RaylibInput input)
    {
        this.platform = platform;
        this.input = input;
    }

    public int Width => platform.IsOpen ? RL.GetRenderWidth() : 0;
    public int Height => platform.IsOpen ? RL.GetRenderHeight() : 0;
    public bool CollectsFrames => true;

    /// <summary>Draw calls of meshes in the last frame: one per mesh among solid items, one per run of a mesh among see-through ones.</summary>
    public int LastMeshDrawCalls { get; private set; }
    /// <summary>
    /// Draws the world straight to the screen even where the look would draw it off screen and pass it
    /// through the edge filter and the grade: the benchmarks time the pass's share of a frame by it.
    /// </summary>
    public bool SkipPostPass { get; set; }
    /// <summary>How the last screenshot went: null when it was saved, else why not.</summary>
    public string? LastScreenshotError { get; private set; }
    /// <summary>Raised after a requested screenshot was written (or failed): the path and the error or null.</summary>
    public event Action<string, string?>? ScreenshotTaken;

    // ------------------------------------------------------------------ setup

    internal bool Load(Fonts.Pending pendingFonts, out string error)
    {
        error = "";
        if (!Fonts.TryLoad(pendingFonts, out fonts, out error)) return false;
        meshShader = RL.LoadShaderFromMemory(Shaders.MeshVertex, Shaders.MeshFragment);
        if (!RL.IsShaderValid(meshShader) || meshShader.Id == Rlgl.GetShaderIdDefault())
        {
            error = "the graphics driver could not build the lighting shader (OpenGL 3.3 is needed)";
            return false;
        }
        postShader = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostFragment);
        if (!RL.IsShaderValid(postShader) || postShader.Id == Rlgl.GetShaderIdDefault())
        {
            error = "the graphics driver could not build the colour-grade shader (OpenGL 3.3 is needed)";
            return false;
        }
        markShader = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostMarkFragment);
        if (!RL.IsShaderValid(markShader) || markShader.Id == Rlgl.GetShaderIdDefault())
        {
            error = "the graphics driver could not build the edge-smoothing shader (OpenGL 3.3 is needed)";
            return false;
        }
        skyShader = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostSkyFragment);
        if (!RL.IsShaderValid(skyShader) || skyShader.Id == Rlgl.GetShaderIdDefault())
        {
            error = "the graphics driver could not build the sky shader (OpenGL 3.3 is needed)";
            return false;
        }
        mloc = new MeshLocations(meshShader);
        ploc = new PostLocations(postShader);
        mkloc = new PostLocations(markShader);
        skloc = new PostLocations(skyShader);
        loaded = true;
        return true;
    }

    internal void Unload()
    {
        if (hasTarget) { RL.UnloadRenderTexture(target); hasTarget = false; }
        foreach (var t in textures.Values) RL.UnloadTexture(t);
        textures.Clear();
        foreach (var m in meshes.Values) RL.UnloadMesh(m);
        meshes.Clear();
        if (meshShader.Id != 0) RL.UnloadShader(meshShader);
        if (postShader.Id != 0) RL.UnloadShader(postShader);
        if (markShader.Id != 0) RL.UnloadShader(markShader);
        if (skyShader.Id != 0) RL.UnloadShader(skyShader);
        meshShader = default; postShader = default; markShader = default; skyShader = default;
        if (instanceBuffer != 0) { Rlgl.UnloadVertexBuffer(instanceBuffer); instanceBuffer = 0; instanceCapacity = 0; }
        fonts?.Unload();
        fonts = null;
        loaded = false;
        lastFrame = null;
    }

    // ------------------------------------------------------------------ the frame

    public void Draw(RenderFrame frame)
    {
        if (!platform.IsOpen || !loaded) return;
        platform.CheckThread();
        lastFrame = frame;
        // raylib keeps no queue of mouse buttons, only their state at each poll. A poll before the
        // slow part of the frame keeps a click's press and release apart more often; the input's
        // press count from the display catches the clicks that still fall between two polls.
        input.PollNow();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        RL.BeginDrawing();
        try
        {
            if (w <= 0 || h <= 0) return; // minimised
            bool offscreen = !SkipPostPass && frame.HasCamera && (frame.ColorGrade || frame.Quality >= (int)Quality.Best);
            if (offscreen)
            {
                EnsureTarget(w, h);
                RL.BeginTextureMode(target);
                // The sky and background are laid under the picture by the pass, which shades every
                // pixel anyway: a second full-window fill here cost as much again. So the picture is
                // drawn over nothing, its alpha counting how much of each pixel it covers.
                // Colour blends as on the screen; coverage adds up as a picture laid over something
                // would (a + (1 - a) * below), so the pass can put the background under it exactly.
                Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                RL.BeginBlendMode(BlendMode.CustomSeparate);
                try { DrawWorld(frame, w, h, background: false); }
                finally { RL.EndBlendMode(); RL.EndTextureMode(); }
                // Off screen there is no multisampling: from level 1 up the edges are smoothed instead.
                DrawPost(frame, w, h, smoothEdges: frame.Quality >= (int)Quality.Smooth);
            }
            else DrawWorld(frame, w, h, background: true);
            DrawInterface(frame);
            var shot = pendingShot;
            pendingShot = null;
            if (shot != null) Capture(shot);
        }
        finally
        {
            RL.EndDrawing();
            input.Sample();
        }
    }

    private void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        if (hasTarget) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(w, h);
        // Drawn pixel for pixel, so pixel centres read back unchanged; the edge pass's taps between
        // pixels need the filtering to blend across an edge.
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        hasTarget = true;
    }

    private void DrawWorld(RenderFrame frame, int w, int h, bool background)
    {
        if (!background) RL.ClearBackground(new RlColor(0, 0, 0, 0));
        else
        {
            RL.ClearBackground(ToRl(frame.HasCamera ? frame.Camera.Background : NoCameraBackground));
            if (frame.Sky is { } sky) RL.DrawRectangleGradientV(0, 0, w, h, ToRl(sky.Top), ToRl(sky.Bottom));
        }
        if (!frame.HasCamera) return;

        var view = frame.Camera;
        var forward = SafeNormal(Vector3.Transform(Vector3.UnitZ, view.Rotation), Vector3.UnitZ);
        var up = SafeNormal(Vector3.Transform(Vector3.UnitY, view.Rotation), Vector3.UnitY);
        var eye = view.Position;
        double near, far;
        if (view.Orthographic)
        {
            eye -= forward * OrthographicPullBack;
            near = 0.01;
            far = Math.Max(view.Far, 1f) + OrthographicPullBack;
        }
        else
        {
            near = Math.Max(view.Near, 0.001f);
            far = Math.Max(view.Far, near * 2);
        }
        var camera = new Camera3D
        {
            Position = Mirror(eye),
            Target = Mirror(eye + forward),
            Up = Mirror(up),
            FovY = view.Orthographic ? 2f * MathF.Max(view.OrthographicSize, 1e-4f) : Math.Clamp(view.FieldOfView, 1f, 179f),
            Projection = view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };

        Rlgl.SetClipPlanes(near, far);
        RL.BeginMode3D(camera);
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(0); // the mirror turns outer faces clockwise: keep those, drop the others
        try
        {
            SetSceneUniforms(frame, view, forward);
            PrepareItems(frame, view.Position, forward);
            DrawRuns(0, batchCount);
            // Text goes between the solid and the see-through things: it writes no depth, so what
            // is see-through in front of it blends over it rather than hiding it.
            DrawWorldTexts(frame);
            DrawRuns(batchCount, draws.Count);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetCullFace(1);
            RL.EndMode3D();
            Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        }
    }

    private void SetSceneUniforms(RenderFrame frame, CameraView view, Vector3 forward)
    {
        var light = SafeNormal(frame.LightDirection, RenderFrame.DefaultLightDirection);
        SetVec3(meshShader, mloc.LightDir, light);
        SetVec3(meshShader, mloc.LightColor, Rgb(frame.LightColor));
        SetVec3(meshShader, mloc.Ambient, Rgb(frame.Ambient));
        SetVec3(meshShader, mloc.ViewPos, view.Position);
        SetVec3(meshShader, mloc.ViewForward, forward);
        SetInt(meshShader, mloc.Orthographic, view.Orthographic ? 1 : 0);
        SetInt(meshShader, mloc.Quality, Math.Clamp(frame.Quality, (int)Quality.Plain, (int)Quality.Best));
    }

    // ------------------------------------------------------------------ helpers

    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }

    internal static RlColor ToRl(EngineColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    private static void SetVec3(Shader s, int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    private static void SetVec4(Shader s, int loc, Vector4 v) { if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }
    private static void SetVec2(Shader s, int loc, Vector2 v) { if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
    private static void SetFloat(Shader s, int loc, float v) { if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
    private static void SetInt(Shader s, int loc, int v) { if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Int); }
}
