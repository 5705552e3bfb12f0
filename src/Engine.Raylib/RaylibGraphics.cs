using System.Numerics;
using System.Runtime.InteropServices;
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
public sealed class RaylibGraphics : IGraphics
{
    /// <summary>How far an orthographic eye is pulled back along its view, so nothing it shows is clipped.</summary>
    public const float OrthographicPullBack = 200f;
    private static readonly EngineColor NoCameraBackground = new(0f, 0f, 0f, 1f);
    private static int generation;

    private readonly RaylibPlatform platform;
    private readonly RaylibInput input;
    private readonly List<GpuMesh> meshes = new();
    private readonly List<GpuTexture> textures = new();
    private readonly Dictionary<EngineMesh, int> batchIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> batches = new();
    private readonly List<(float depth, int item)> transparent = new();
    private readonly List<(EngineMesh mesh, int start, int count)> draws = new();
    private readonly List<(int start, int length)> lines = new();
    private Instance[] instances = new Instance[256];
    private int batchCount;
    private uint instanceBuffer;
    private int instanceCapacity;
    private int gen;
    private bool loaded;
    private Fonts? fonts;
    private Shader meshShader, postShader;
    private RenderTexture2D target;
    private bool hasTarget;
    private string? pendingShot;
    private RenderFrame? lastFrame;
    private MeshLocations mloc;
    private PostLocations ploc;

    internal RaylibGraphics(RaylibPlatform platform, RaylibInput input)
    {
        this.platform = platform;
        this.input = input;
    }

    public int Width => platform.IsOpen ? RL.GetRenderWidth() : 0;
    public int Height => platform.IsOpen ? RL.GetRenderHeight() : 0;

    /// <summary>Draw calls of meshes in the last frame: one per mesh among solid items, one per run of a mesh among see-through ones.</summary>
    public int LastMeshDrawCalls { get; private set; }
    /// <summary>How the last screenshot went: null when it was saved, else why not.</summary>
    public string? LastScreenshotError { get; private set; }
    /// <summary>Raised after a requested screenshot was written (or failed): the path and the error or null.</summary>
    public event Action<string, string?>? ScreenshotTaken;

    // ------------------------------------------------------------------ setup

    internal bool Load(Fonts.Pending pendingFonts, out string error)
    {
        error = "";
        gen = Interlocked.Increment(ref generation);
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
        mloc = new MeshLocations(meshShader);
        ploc = new PostLocations(postShader);
        loaded = true;
        return true;
    }

    internal void Unload()
    {
        if (hasTarget) { RL.UnloadRenderTexture(target); hasTarget = false; }
        foreach (var t in textures) { RL.UnloadTexture(t.Texture); t.Sprite.Handle = null; }
        textures.Clear();
        foreach (var m in meshes) { RL.UnloadMesh(m.Mesh); m.Source.Handle = null; }
        meshes.Clear();
        if (meshShader.Id != 0) RL.UnloadShader(meshShader);
        if (postShader.Id != 0) RL.UnloadShader(postShader);
        meshShader = default; postShader = default;
        if (instanceBuffer != 0) { Rlgl.UnloadVertexBuffer(instanceBuffer); instanceBuffer = 0; instanceCapacity = 0; }
        fonts?.Unload();
        fonts = null;
        loaded = false;
        lastFrame = null;
    }

    // ------------------------------------------------------------------ screenshots

    /// <summary>Saves the next drawn frame as a PNG at the path, once it is complete.</summary>
    public void RequestScreenshot(string path) => pendingShot = path;

    /// <summary>
    /// Saves a PNG of the last frame now, drawing it once more (or an empty frame if none was drawn).
    /// Returns false with the reason in <see cref="LastScreenshotError"/>.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        pendingShot = path;
        LastScreenshotError = null;
        Draw(lastFrame ?? new RenderFrame());
        if (pendingShot != null)
        {
            pendingShot = null;
            LastScreenshotError = "no screenshot: the window is closed or has no size";
        }
        return LastScreenshotError == null;
    }

    private void Capture(string path)
    {
        string? error = null;
        try
        {
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = $"screenshots are PNG files: '{path}' does not end in .png";
            else
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                bool ok = RL.ExportImage(image, path);
                RL.UnloadImage(image);
                if (!ok) error = $"could not write the screenshot '{path}'";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write the screenshot '{path}': {ex.Message}";
        }
        LastScreenshotError = error;
        ScreenshotTaken?.Invoke(path, error);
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
            bool offscreen = frame.HasCamera && (frame.ColorGrade || frame.Quality >= (int)Quality.Best);
            if (offscreen)
            {
                EnsureTarget(w, h);
                RL.BeginTextureMode(target);
                try { DrawWorld(frame, w, h); }
                finally { RL.EndTextureMode(); }
                // Off screen there is no multisampling: from level 1 up the edges are smoothed instead.
                DrawPost(frame, w, h, smoothEdges: frame.Quality >= (int)Quality.Smooth);
            }
            else DrawWorld(frame, w, h);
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

    private void DrawWorld(RenderFrame frame, int w, int h)
    {
        RL.ClearBackground(ToRl(frame.HasCamera ? frame.Camera.Background : NoCameraBackground));
        if (frame.Sky is { } sky) RL.DrawRectangleGradientV(0, 0, w, h, ToRl(sky.Top), ToRl(sky.Bottom));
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

    // ------------------------------------------------------------------ meshes

    /// <summary>
    /// Every item is one instance carrying its own colours, so a draw call covers all the items of a
    /// mesh: solid ones grouped by mesh, then see-through ones farthest first in runs of one mesh.
    /// All instances of the frame go up in one buffer.
    /// </summary>
    private void PrepareItems(RenderFrame frame, Vector3 eye, Vector3 forward)
    {
        batchIndex.Clear();
        batchCount = 0;
        transparent.Clear();
        draws.Clear();
        LastMeshDrawCalls = 0;
        var items = CollectionsMarshal.AsSpan(frame.Items);
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.Mesh == null || item.Mesh.Indices.Length == 0) continue;
            if (item.Color.a < 0.999f)
            {
                if (item.Color.a <= 0f && item.Emission == EngineColor.Black) continue;
                transparent.Add((Vector3.Dot(item.World.Translation - eye, forward), i));
                continue;
            }
            if (!batchIndex.TryGetValue(item.Mesh, out int b))
            {
                b = batchCount++;
                if (b == batches.Count) batches.Add(new Batch());
                batches[b].Mesh = item.Mesh;
                batches[b].Count = 0;
                batchIndex[item.Mesh] = b;
            }
            batches[b].Add(InstanceOf(item), Vector3.Dot(item.World.Translation - eye, forward));
        }
        int total = 0;
        for (int b = 0; b < batchCount; b++)
        {
            var batch = batches[b];
            // Nearest first: what lies behind then fails the depth test before it is shaded.
            Array.Sort(batch.Depths, batch.Instances, 0, batch.Count);
            Reserve(total + batch.Count);
            Array.Copy(batch.Instances, 0, instances, total, batch.Count);
            draws.Add((batch.Mesh, total, batch.Count));
            total += batch.Count;
        }
        if (transparent.Count > 0)
        {
            // See-through things last, farthest first, so nearer ones blend over them.
            transparent.Sort((x, y) => y.depth.CompareTo(x.depth));
            Reserve(total + transparent.Count);
            foreach (var (_, index) in transparent)
            {
                ref var item = ref items[index];
                // Solid draws are never extended: only runs begun among the see-through items are.
                if (draws.Count > batchCount && draws[^1].mesh == item.Mesh)
                    draws[^1] = (item.Mesh, draws[^1].start, draws[^1].count + 1);
                else
                    draws.Add((item.Mesh, total, 1));
                instances[total++] = InstanceOf(item);
            }
        }
        if (total == 0) return;
        UploadInstances(total);
        foreach (var d in draws) Upload(d.mesh);
    }

    private void DrawRuns(int from, int to)
    {
        if (from >= to) return;
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(meshShader.Id);
        Rlgl.SetUniformMatrix(mloc.Mvp, mvp);
        int stride = Marshal.SizeOf<Instance>();
        for (int d = from; d < to; d++)
        {
            var (mesh, start, count) = draws[d];
            var gpu = Upload(mesh);
            Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            int offset = start * stride;
            for (uint c = 0; c < 6; c++)
            {
                uint loc = InstanceLocation + c;
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, stride, offset + (int)c * 16);
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            unsafe { Rlgl.DrawVertexArrayElementsInstanced(0, gpu.Mesh.TriangleCount * 3, null, count); }
            LastMeshDrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    /// <summary>First of the six attribute locations of an instance (four matrix columns, colour, emission).</summary>
    private const uint InstanceLocation = 8;

    // A System.Numerics matrix (row vectors, translation in the fourth row) lies in memory exactly as
    // OpenGL reads a column-vector mat4 column by column: it goes up as it is.
    private static Instance InstanceOf(in DrawItem item) => new()
    {
        Transform = item.World,
        Color = item.Color.ToVector4(),
        Emission = new Vector4(item.Emission.r, item.Emission.g, item.Emission.b, item.Unlit ? 1f : 0f),
    };

    private void Reserve(int count)
    {
        if (count > instances.Length) Array.Resize(ref instances, Math.Max(count, instances.Length * 2));
    }

    private unsafe void UploadInstances(int count)
    {
        int bytes = count * sizeof(Instance);
        if (count > instanceCapacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceCapacity = Math.Max(count, instanceCapacity * 2);
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * sizeof(Instance), true);
        }
        fixed (Instance* p = instances) Rlgl.UpdateVertexBuffer(instanceBuffer, p, bytes, 0);
    }

    private GpuMesh Upload(EngineMesh mesh)
    {
        if (mesh.Handle is GpuMesh existing && existing.Generation == gen) return existing;
        var rm = new Raylib_cs.Mesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
        unsafe
        {
            int n = mesh.Vertices.Length;
            rm.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            rm.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            rm.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
            rm.Indices = (ushort*)RL.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < n; i++)
            {
                var v = mesh.Vertices[i]; var nn = mesh.Normals[i];
                rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
                rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            }
            for (int i = 0; i < mesh.Indices.Length; i++) rm.Indices[i] = mesh.Indices[i];
        }
        RL.UploadMesh(ref rm, false);
        var gpu = new GpuMesh(mesh, rm, gen);
        mesh.Handle = gpu;
        meshes.Add(gpu);
        return gpu;
    }

    // ------------------------------------------------------------------ text in the world

    private void DrawWorldTexts(RenderFrame frame)
    {
        if (frame.Texts3D.Count == 0 || fonts == null) return;
        // Glyphs are see-through at their edges: drawn after the solids, tested against depth but not
        // writing it, from both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var t in frame.Texts3D) DrawWorldText(t);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawWorldText(WorldText t)
    {
        if (string.IsNullOrEmpty(t.Text) || !(t.Size > 0f) || fonts == null) return;
        var font = fonts.Get(t.Bold);
        var rot = t.Rotation == default ? Quaternion.Identity : Quaternion.Normalize(t.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var upAxis = Vector3.Transform(Vector3.UnitY, rot);
        var c = ToRl(t.Color);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        int count = Fonts.SplitLines(t.Text, lines);
        float lineStep = t.Size * Fonts.LineSpacing;
        float total = t.Size + lineStep * (count - 1);
        Rlgl.SetTexture(font.Texture.Id);
        for (int li = 0; li < count; li++)
        {
            var span = t.Text.AsSpan(lines[li].start, lines[li].length);
            float width = Fonts.LineWidth(font, span, t.Size);
            // Layout runs y downwards from the line's top; the world's up is +Y of the text.
            var origin = new Vector2(-width / 2f, -total / 2f + li * lineStep);
            var pos = t.Position;
            Fonts.Layout(font, span, t.Size, origin, (at, size, src) =>
            {
                Rlgl.CheckRenderBatchLimit(4);
                var tl = pos + right * at.X - upAxis * at.Y;
                var tr = tl + right * size.X;
                var bl = tl - upAxis * size.Y;
                var br = bl + right * size.X;
                float u0 = src.X / texW, v0 = src.Y / texH, u1 = (src.X + src.Width) / texW, v1 = (src.Y + src.Height) / texH;
                Rlgl.Begin(7); // quads
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
                Rlgl.End();
            });
        }
        Rlgl.SetTexture(0);
    }

    // ------------------------------------------------------------------ post effect

    private void DrawPost(RenderFrame frame, int w, int h, bool smoothEdges)
    {
        var g = frame.Grade;
        SetInt(postShader, ploc.Grade, frame.ColorGrade ? 1 : 0);
        SetInt(postShader, ploc.SmoothEdges, smoothEdges ? 1 : 0);
        SetFloat(postShader, ploc.Saturation, g.Saturation);
        SetFloat(postShader, ploc.Contrast, g.Contrast);
        SetFloat(postShader, ploc.Vignette, g.Vignette);
        SetVec3(postShader, ploc.Tint, Rgb(g.Tint));
        SetVec2(postShader, ploc.Texel, new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height));
        // The picture covers the whole window and is opaque: no clearing and no blending under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(postShader);
        // Render textures are stored bottom-up: a negative source height turns the picture upright.
        RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
            new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // ------------------------------------------------------------------ interface

    private void DrawInterface(RenderFrame frame)
    {
        foreach (var d in frame.Ui)
        {
            switch (d.Kind)
            {
                case UiDrawKind.Rect: DrawRect(d); break;
                case UiDrawKind.Text: DrawText(d); break;
                case UiDrawKind.Image: DrawImage(d); break;
            }
        }
    }

    private static void DrawRect(in UiDraw d)
    {
        if (!(d.Width > 0f && d.Height > 0f)) return;
        var rect = new Rectangle(d.X, d.Y, d.Width, d.Height);
        var c = ToRl(d.Color);
        float shortSide = MathF.Min(d.Width, d.Height);
        if (d.Radius > 0.5f)
            RL.DrawRectangleRounded(rect, Math.Clamp(2f * d.Radius / shortSide, 0f, 1f), 0, c);
        else
            RL.DrawRectangleRec(rect, c);
    }

    private void DrawText(in UiDraw d)
    {
        if (string.IsNullOrEmpty(d.Text) || !(d.FontSize > 0f) || fonts == null) return;
        var font = fonts.Get(d.Bold);
        var c = ToRl(d.Color);
        int count = Fonts.SplitLines(d.Text, lines);
        float step = d.FontSize * Fonts.LineSpacing;
        float total = d.FontSize + step * (count - 1);
        float top = d.Y + (d.Height - total) / 2f;
        for (int i = 0; i < count; i++)
        {
            var (start, length) = lines[i];
            if (length == 0) continue;
            var line = d.Text.Substring(start, length);
            float width = Fonts.LineWidth(font, line, d.FontSize);
            float x = d.Align switch
            {
                TextAlign.Left => d.X,
                TextAlign.Right => d.X + d.Width - width,
                _ => d.X + (d.Width - width) / 2f,
            };
            // Whole pixels keep small text sharp.
            RL.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(top + i * step)), d.FontSize, 0f, c);
        }
    }

    private void DrawImage(in UiDraw d)
    {
        if (d.Sprite is not Sprite sprite || !(d.Width > 0f && d.Height > 0f)) return;
        var tex = Texture(sprite);
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(d.X, d.Y, d.Width, d.Height),
            Vector2.Zero, 0f, ToRl(d.Color));
    }

    private Texture2D Texture(Sprite sprite)
    {
        if (sprite.Handle is GpuTexture existing && existing.Generation == gen) return existing.Texture;
        Texture2D tex;
        unsafe
        {
            fixed (byte* p = sprite.Rgba)
            {
                var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(image);
            }
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        var gpu = new GpuTexture(sprite, tex, gen);
        sprite.Handle = gpu;
        textures.Add(gpu);
        return tex;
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

    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Transform;
        public Vector4 Color;
        public Vector4 Emission;
    }

    private sealed class Batch
    {
        public EngineMesh Mesh = null!;
        public Instance[] Instances = new Instance[16];
        public float[] Depths = new float[16];
        public int Count;

        public void Add(in Instance m, float depth)
        {
            if (Count == Instances.Length)
            {
                Array.Resize(ref Instances, Instances.Length * 2);
                Array.Resize(ref Depths, Instances.Length);
            }
            Depths[Count] = depth;
            Instances[Count++] = m;
        }
    }

    private sealed class GpuMesh(EngineMesh source, Raylib_cs.Mesh mesh, int generation)
    {
        public readonly EngineMesh Source = source;
        public readonly Raylib_cs.Mesh Mesh = mesh;
        public readonly int Generation = generation;
    }

    private sealed class GpuTexture(Sprite sprite, Texture2D texture, int generation)
    {
        public readonly Sprite Sprite = sprite;
        public readonly Texture2D Texture = texture;
        public readonly int Generation = generation;
    }

    private readonly struct MeshLocations(Shader s)
    {
        public readonly int Mvp = RL.GetShaderLocation(s, "mvp");
        public readonly int LightDir = RL.GetShaderLocation(s, "lightDir");
        public readonly int LightColor = RL.GetShaderLocation(s, "lightColor");
        public readonly int Ambient = RL.GetShaderLocation(s, "ambient");
        public readonly int ViewPos = RL.GetShaderLocation(s, "viewPos");
        public readonly int ViewForward = RL.GetShaderLocation(s, "viewForward");
        public readonly int Orthographic = RL.GetShaderLocation(s, "orthographic");
        public readonly int Quality = RL.GetShaderLocation(s, "quality");
    }

    private readonly struct PostLocations(Shader s)
    {
        public readonly int Texel = RL.GetShaderLocation(s, "texel");
        public readonly int Grade = RL.GetShaderLocation(s, "grade");
        public readonly int SmoothEdges = RL.GetShaderLocation(s, "smoothEdges");
        public readonly int Saturation = RL.GetShaderLocation(s, "saturation");
        public readonly int Contrast = RL.GetShaderLocation(s, "contrast");
        public readonly int Vignette = RL.GetShaderLocation(s, "vignette");
        public readonly int Tint = RL.GetShaderLocation(s, "tint");
    }
}
