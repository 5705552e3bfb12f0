/*
 * Draws a still copy of one game frame, as a yardstick for timing, through two routes that share a
 * camera and clip planes. The constructor needs an open window: it sorts the items into draws,
 * fills one instance buffer for them all, sets the shader uniforms and prepares boxes, glyph quads
 * and textures. DrawFrame then replays the full look: solid meshes, world texts, see-through
 * meshes, a screen pass when the world went to a texture, and the interface last. DrawCheapFrame
 * replays the boxes alone. Since the data is fixed at construction, a changed scene needs a new
 * board, and Dispose has to run while the window is still open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Rendering;
using EngineColor = RollRecall.Engine.Color;
using EngineMesh = RollRecall.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace RollRecall.FrameBench;

/// <summary>
/// The limit the game's frame is held against: one picture of the game (the same meshes, shader text,
/// light, sky, colour grade and interface) drawn with nothing but raylib calls. Everything that can be
/// done once is done once: meshes and every instance are uploaded when it is made, the glyph quads of
/// the world texts are laid out in advance, and a frame is only the draw calls themselves.
/// </summary>
internal sealed class BareBoard : IDisposable
{
    /// <summary>
    /// First of six consecutive vec4 attributes, 8 to 13, that carry one Instance: four for the
    /// matrix rows, one for the colour, one for the emission.
    /// </summary>
    private const uint InstanceLocation = 8;
    private readonly RenderFrame frame;
    private readonly Shader mesh, post, mark, sky;
    /// <summary>
    /// Start and count are in instances, not bytes, and index the shared buffer. The first
    /// SolidDraws entries are the solid groups; the see-through items follow with one entry each.
    /// </summary>
    private readonly List<(Raylib_cs.Mesh mesh, int start, int count)> draws = new();
    /// <summary>
    /// One entry per distinct mesh, so that Dispose unloads each once however many draws use it.
    /// </summary>
    private readonly List<Raylib_cs.Mesh> uploaded = new();
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Corners run top left, bottom left, bottom right, top right; uv holds left, top, right,
    /// bottom. DrawFrame emits them in that order.
    /// </summary>
    private readonly (Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, Vector4 uv, RlColor color)[] glyphs;
    private readonly Font regular, bold;
    private readonly uint instances;
    private readonly int mvpLoc;
    private readonly Camera3D camera;
    private readonly double near, far;
    /// <summary>
    /// When offscreen is set the world goes to the target texture first and reaches the window
    /// through the screen shaders; smoothEdges matters in that case alone.
    /// </summary>
    private readonly bool offscreen, smoothEdges;
    private readonly WindowSplit split = new(1.15f); // the game fonts' line spacing
    /// <summary>
    /// Window size of the last split. It starts at 0 by 0, so the first offscreen frame makes one.
    /// </summary>
    private (int W, int H) splitSize;
    private RenderTexture2D target;
    private readonly (Vector3 Centre, Vector3 Size, RlColor Color)[] boxes;

    public BareBoard(RenderFrame source, int width, int height)
    {
        // Taken first, because everything below, and each later frame, reads the copy; items added
        // to or cleared from the source's lists afterwards do not reach this board.
        frame = Copy(source);
        mesh = RL.LoadShaderFromMemory(Shaders.MeshVertex, Shaders.MeshFragment);
        post = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostFragment);
        mark = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostMarkFragment);
        sky = RL.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PostSkyFragment);
        mvpLoc = RL.GetShaderLocation(mesh, "mvp");
        regular = LoadFont("DejaVuSans.ttf");
        bold = LoadFont("DejaVuSans-Bold.ttf");

        // Solid items grouped by mesh, then the see-through ones farthest first, as the game orders them.
        var view = frame.Camera;
        // The game looks along +Z, while raylib's camera looks along -Z; the vectors stay in the
        // game's space here and are mirrored when the camera is built.
        var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, view.Rotation));
        var up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, view.Rotation));
        var solid = frame.Items.Where(i => i.Mesh != null && i.Mesh.Indices.Length > 0 && i.Color.a >= 0.999f).GroupBy(i => i.Mesh).ToList();
        // An item with alpha 0 is still kept if it has emission. Blending needs the farthest drawn
        // first, measured along the view direction rather than as straight distance.
        var clear = frame.Items.Where(i => i.Mesh != null && i.Color.a < 0.999f && (i.Color.a > 0f || i.Emission != EngineColor.Black))
            .OrderByDescending(i => Vector3.Dot(i.World.Translation - view.Position, forward)).ToList();
        var data = new List<Instance>();
        // Shared by both loops below, so a mesh used by solid and see-through items alike is
        // uploaded once.
        var gpu = new Dictionary<EngineMesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var g in solid)
        {
            // data.Count is read before the group is added, so it is the group's first instance.
            // With groups of 40 and 10, the draws start at 0 and 40, and the first see-through
            // item at 50.
            draws.Add((Upload(g.Key, gpu), data.Count, g.Count()));
            // Nearest first, as the game draws them, so that hidden faces fail the depth test early.
            data.AddRange(g.OrderBy(i => Vector3.Dot(i.World.Translation - view.Position, forward)).Select(InstanceOf));
        }
        foreach (var i in clear)
        {
            draws.Add((Upload(i.Mesh, gpu), data.Count, 1));
            data.Add(InstanceOf(i));
        }
        unsafe
        {
            var array = data.ToArray();
            // The size is in bytes: an Instance takes 64 + 16 + 16 = 96, so 50 of them take 4800.
            // The buffer is loaded as static, as nothing writes to it again.
            fixed (Instance* p = array) instances = Rlgl.LoadVertexBuffer(p, array.Length * sizeof(Instance), false);
        }
        SolidDraws = solid.Count;

        var eye = view.Position;
        if (view.Orthographic)
        {
            // Moving an orthographic eye back does not change the picture's size, but keeps what
            // lies close to or behind the camera from being clipped. The far plane moves by the
            // same amount to reach as deep as before.
            eye -= forward * RaylibGraphics.OrthographicPullBack;
            near = 0.01;
            far = Math.Max(view.Far, 1f) + RaylibGraphics.OrthographicPullBack;
        }
        else
        {
            // Keeps near above zero and far at least twice near, so the perspective matrix has no
            // division by zero.
            near = Math.Max(view.Near, 0.001f);
            far = Math.Max(view.Far, near * 2);
        }
        // Raylib reads FovY as the full height of the view when orthographic, hence twice
        // OrthographicSize, and as degrees when in perspective.
        camera = new Camera3D
        {
            Position = Mirror(eye), Target = Mirror(eye + forward), Up = Mirror(up),
            FovY = view.Orthographic ? 2f * view.OrthographicSize : view.FieldOfView,
            Projection = view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        var light = Vector3.Normalize(frame.LightDirection);
        SetVec3(mesh, "lightDir", light);
        SetVec3(mesh, "lightColor", Rgb(frame.LightColor));
        SetVec3(mesh, "ambient", Rgb(frame.Ambient));
        // The lighting values stay unmirrored, and the eye is the one before the pull-back:
        // instance transforms are in the game's space too, and the z flip enters through the mvp
        // matrix alone.
        SetVec3(mesh, "viewPos", view.Position);
        SetVec3(mesh, "viewForward", forward);
        RL.SetShaderValue(mesh, RL.GetShaderLocation(mesh, "orthographic"), view.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(mesh, RL.GetShaderLocation(mesh, "quality"), Math.Clamp(frame.Quality, (int)Quality.Plain, (int)Quality.Best), ShaderUniformDataType.Int);

        // Either a colour grade or the Best level needs the finished world as a texture to read
        // from. A graded frame below Smooth therefore goes offscreen without any edge smoothing.
        offscreen = frame.ColorGrade || frame.Quality >= (int)Quality.Best;
        smoothEdges = frame.Quality >= (int)Quality.Smooth;
        if (offscreen)
        {
            // The window's real size, which may fall short of the size asked for: the pass reads pixel for pixel.
            target = RL.LoadRenderTexture(RL.GetRenderWidth(), RL.GetRenderHeight());
            // Clamping makes reads just past the border repeat the edge pixel instead of wrapping
            // round to the opposite side.
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            var g = frame.Grade;
            var background = Rgb(frame.Camera.Background);
            // The three shaders get the same values, so pixels meet without a seam wherever one
            // takes over from another. Setting a name that a shader does not use has no effect.
            foreach (var sh in new[] { post, mark, sky })
            {
                RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "grade"), frame.ColorGrade ? 1 : 0, ShaderUniformDataType.Int);
                RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "smoothEdges"), smoothEdges ? 1 : 0, ShaderUniformDataType.Int);
                RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "saturation"), g.Saturation, ShaderUniformDataType.Float);
                RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "contrast"), g.Contrast, ShaderUniformDataType.Float);
                RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "vignette"), g.Vignette, ShaderUniformDataType.Float);
                SetVec3(sh, "tint", Rgb(g.Tint));
                RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "texel"), new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height), ShaderUniformDataType.Vec2);
                // The sky is laid over the background by its own alpha: at 0.25 the colour goes a
                // quarter of the way from background to sky. Without a sky both ends are the
                // background, which gives a flat fill.
                SetVec3(sh, "skyTop", frame.Sky is { } sky ? Vector3.Lerp(background, Rgb(sky.Top), sky.Top.a) : background);
                SetVec3(sh, "skyBottom", frame.Sky is { } sky2 ? Vector3.Lerp(background, Rgb(sky2.Bottom), sky2.Bottom.a) : background);
            }
        }
        // The floor: every solid item as one box of its bounds, in its colour, by raylib's own cube call
        // and default shader (no light, no bevels, no grade, no interface).
        boxes = frame.Items.Where(i => i.Mesh != null && i.Mesh.Indices.Length > 0 && i.Color.a >= 0.999f).Select(i =>
        {
            // Two opposite corners give the box: x from 2.5 to 3.5 becomes centre 3, size 1. A
            // turn can swap which corner is the lower, hence Abs. The centre is mirrored here
            // because DrawCheapFrame sets no z flip.
            var lo = Vector3.Transform(i.Mesh.BoundsMin, i.World);
            var hi = Vector3.Transform(i.Mesh.BoundsMax, i.World);
            return (Mirror((lo + hi) / 2), Vector3.Abs(hi - lo), ToRl(i.Color));
        }).ToArray();
        // Needs the regular font loaded above, as it reads that font's glyph sizes and texture.
        glyphs = LayOutWorldTexts();
        // DrawUi looks sprites up without a check, so each image's texture has to be made here.
        foreach (var d in frame.Ui)
            if (d.Kind == UiDrawKind.Image && d.Sprite is Sprite s && !textures.ContainsKey(s)) textures[s] = Texture(s);
    }

    /// <summary>Draw calls of meshes in one frame.</summary>
    public int MeshDraws => draws.Count;
    /// <summary>
    /// Also the index in draws where the see-through items begin, which lets DrawFrame put the
    /// world texts between the two ranges.
    /// </summary>
    public int SolidDraws { get; }

    public void DrawFrame()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        RL.BeginDrawing();
        if (offscreen)
        {
            // Drawn over nothing, its alpha the coverage: the pass lays the sky under it.
            RL.BeginTextureMode(target);
            RL.ClearBackground(new RlColor(0, 0, 0, 0));
            // Alpha gets its own factors so that it adds up as coverage: 0.5 over nothing gives
            // 0.5, and another 0.5 on top gives 0.75. With the colour factors the first would give
            // 0.25. They are set before the blend mode that applies them.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            RL.ClearBackground(ToRl(frame.Camera.Background));
            if (frame.Sky is { } sky) RL.DrawRectangleGradientV(0, 0, w, h, ToRl(sky.Top), ToRl(sky.Bottom));
        }
        // Has to come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        RL.BeginMode3D(camera);
        // Together with the mirrored camera this flips z for everything drawn in the block, so the
        // game's left-handed space appears the right way round in raylib's right-handed one.
        Rlgl.Scalef(1f, 1f, -1f);
        // Culls the faces OpenGL counts as front, those running counterclockwise on screen, since
        // the game's meshes are wound the other way.
        Rlgl.SetCullFace(0);
        DrawMeshes(0, SolidDraws);
        if (glyphs.Length > 0)
        {
            Rlgl.DisableBackfaceCulling();
            // Glyphs are still tested against the solid meshes but write no depth, so neighbouring
            // quads that overlap, and see-through items drawn later, are not cut out by their
            // transparent parts.
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(regular.Texture.Id);
            foreach (var (tl, bl, br, tr, uv, c) in glyphs)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(7);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                Rlgl.TexCoord2f(uv.X, uv.W); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                Rlgl.TexCoord2f(uv.Z, uv.W); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                Rlgl.TexCoord2f(uv.Z, uv.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
                Rlgl.End();
            }
            // Batched vertices are drawn with the state in force at the flush, so this must come
            // before depth writes and culling are switched back, and before the see-through
            // meshes, which bypass the batch.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        DrawMeshes(SolidDraws, draws.Count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        RL.EndMode3D();
        // Puts raylib's default planes back, since they are global and would carry over into other
        // 3D drawing in this window.
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        if (offscreen)
        {
            RL.EndBlendMode();
            RL.EndTextureMode();
            // The screen shaders write finished pixels; with blending on, their alpha would mix
            // them with what the window held.
            Rlgl.DisableColorBlend();
            // The board is a still, so its division into sky and world rectangles depends on the
            // window's size alone and is redone only when that changes.
            if (splitSize != (w, h)) { split.Split(frame, w, h); splitSize = (w, h); }
            // Where the world drew nothing the sky is laid without reading the picture; where it drew,
            // every pixel as it is with the edges marked in depth, then the filter behind a depth test
            // that passes on the marks alone.
            if (smoothEdges) Rlgl.ClearScreenBuffers();
            Picture(sky, split.Sky, 0f);
            if (!smoothEdges) Picture(post, split.World, 0f);
            else
            {
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Picture(mark, split.World, 0f);
                Rlgl.DisableDepthMask();
                // In raylib's 2D projection z 0 lands at depth 0 and z -0.5 at depth 0.5, so the
                // filter runs where the mark pass left 0.5 or more and fails where it left 0.
                // Depth writes are off so that it does not alter the marks.
                Picture(post, split.World, -0.5f);
                // Clearing the depth buffer obeys this mask, so leaving it off would keep this
                // frame's depth into the next.
                Rlgl.EnableDepthMask();
                Rlgl.DisableDepthTest();
            }
            Rlgl.EnableColorBlend();
        }
        // Drawn after the screen pass, so neither grade nor edge filter touches the interface.
        // List order decides what covers what.
        foreach (var d in frame.Ui) DrawUi(d);
        RL.EndDrawing();
    }

    /// <summary>
    /// Runs a screen shader over the given window rectangles, all at depth z, with the world's
    /// picture bound. It flushes before returning, so the caller can change depth state between two
    /// calls.
    /// </summary>
    private void Picture(Shader shader, List<(int x0, int y0, int x1, int y1)> parts, float z)
    {
        RL.BeginShaderMode(shader);
        Rlgl.SetTexture(target.Texture.Id);
        foreach (var (x0, y0, x1, y1) in parts)
        {
            if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(target.Texture.Id);
            Rlgl.Begin(7);
            Rlgl.Color4ub(255, 255, 255, 255);
            // v is 1 at the top and 0 at the bottom, because a render texture is stored bottom row
            // first.
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(x0, y0, z);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(x0, y1, z);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(x1, y1, z);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(x1, y0, z);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
    }

    /// <summary>Boxes drawn by raylib's cube call: the cheapest way raylib offers to draw this board.</summary>
    public int Boxes => boxes.Length;

    /// <summary>The same board, each solid item a box of its bounds by raylib's cube call: the floor under any look.</summary>
    public void DrawCheapFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(frame.Camera.Background));
        Rlgl.SetClipPlanes(near, far);
        RL.BeginMode3D(camera);
        // Centres are mirrored already and raylib winds its own cubes, so this route needs neither
        // the z flip nor the changed culling.
        foreach (var (centre, size, color) in boxes) RL.DrawCube(centre, size.X, size.Y, size.Z, color);
        RL.EndMode3D();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        RL.EndDrawing();
    }

    /// <summary>
    /// Draws entries from up to but not including to, one instanced call each. It must run inside
    /// BeginMode3D, as it takes the camera and z flip from the current matrices.
    /// </summary>
    private void DrawMeshes(int from, int to)
    {
        if (from >= to) return;
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(mesh.Id);
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        int stride = Marshal.SizeOf<Instance>();
        for (int d = from; d < to; d++)
        {
            var (m, start, count) = draws[d];
            // Binding the mesh's vertex array first makes the attribute settings below belong to
            // that mesh. They are set anew for each draw, since a mesh can appear in several draws
            // with different starts.
            Rlgl.EnableVertexArray(m.VaoId);
            Rlgl.EnableVertexBuffer(instances);
            for (uint c = 0; c < 6; c++)
            {
                Rlgl.EnableVertexAttribute(InstanceLocation + c);
                // The offset in bytes picks the draw's first instance: for start 40 and c 4, the
                // colour, it is 40 * 96 + 64 = 3904.
                Rlgl.SetVertexAttribute(InstanceLocation + c, 4, Rlgl.FLOAT, false, stride, start * stride + (int)c * 16);
                // A divisor of 1 moves on once per instance instead of once per vertex.
                Rlgl.SetVertexAttributeDivisor(InstanceLocation + c, 1);
            }
            // The null is an offset of zero into the index buffer bound with the vertex array, not
            // a missing list.
            unsafe { Rlgl.DrawVertexArrayElementsInstanced(0, m.TriangleCount * 3, null, count); }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    private void DrawUi(in UiDraw d)
    {
        switch (d.Kind)
        {
            case UiDrawKind.Rect:
                // Raylib wants roundness as a share of half the shorter side: radius 10 on 100 by
                // 40 gives 20 / 40 = 0.5. Larger radii are capped at 1, and those up to half a
                // pixel are drawn square.
                if (d.Radius > 0.5f)
                    RL.DrawRectangleRounded(new Rectangle(d.X, d.Y, d.Width, d.Height), Math.Clamp(2f * d.Radius / MathF.Min(d.Width, d.Height), 0f, 1f), 0, ToRl(d.Color));
                else RL.DrawRectangleRec(new Rectangle(d.X, d.Y, d.Width, d.Height), ToRl(d.Color));
                break;
            case UiDrawKind.Image when d.Sprite is Sprite s:
                var tex = textures[s];
                RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0f, ToRl(d.Color));
                break;
            case UiDrawKind.Text when !string.IsNullOrEmpty(d.Text):
                var font = d.Bold ? bold : regular;
                var size = RL.MeasureTextEx(font, d.Text, d.FontSize, 0f);
                // For a box at x 100, 200 wide, and text 80 wide: left gives 100, right 220,
                // centre 160. The text is centred vertically in each case, then set on whole
                // pixels.
                float x = d.Align switch { TextAlign.Left => d.X, TextAlign.Right => d.X + d.Width - size.X, _ => d.X + (d.Width - size.X) / 2f };
                RL.DrawTextEx(font, d.Text, new Vector2(MathF.Round(x), MathF.Round(d.Y + (d.Height - size.Y) / 2f)), d.FontSize, 0f, ToRl(d.Color));
                break;
        }
    }

    // The glyph quads of every world text, placed once.
    private unsafe (Vector3, Vector3, Vector3, Vector3, Vector4, RlColor)[] LayOutWorldTexts()
    {
        var quads = new List<(Vector3, Vector3, Vector3, Vector3, Vector4, RlColor)>();
        foreach (var t in frame.Texts3D)
        {
            // Written as a negation so that a NaN size is skipped along with zero and negative
            // ones.
            if (string.IsNullOrEmpty(t.Text) || !(t.Size > 0f)) continue;
            // An unset rotation is all zeros, and normalizing it would give NaN corners.
            var rot = t.Rotation == default ? Quaternion.Identity : Quaternion.Normalize(t.Rotation);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            float scale = t.Size / regular.BaseSize, texW = regular.Texture.Width, texH = regular.Texture.Height;
            int pad = regular.GlyphPadding;
            float width = 0f;
            // The whole width is needed before the first glyph is placed, because the text is
            // centred on its position. A glyph without an advance counts with its rectangle's
            // width, here and in the pen step below, so the two agree.
            foreach (var r in t.Text.EnumerateRunes()) { int gi = RL.GetGlyphIndex(regular, r.Value); width += (regular.Glyphs[gi].AdvanceX != 0 ? regular.Glyphs[gi].AdvanceX : regular.Recs[gi].Width) * scale; }
            // Layout runs rightwards and downwards from the centre: for size 1 the top is -0.5,
            // and subtracting it along up puts the line's top half a unit above the position.
            float pen = -width / 2f, top = -t.Size / 2f;
            foreach (var r in t.Text.EnumerateRunes())
            {
                int gi = RL.GetGlyphIndex(regular, r.Value);
                var glyph = regular.Glyphs[gi];
                var rec = regular.Recs[gi];
                if (r.Value != ' ')
                {
                    // The quad and its uv both grow by the padding on every side, so the glyph
                    // keeps its scale while its soft border is not cut off.
                    var tl = t.Position + right * (pen + (glyph.OffsetX - pad) * scale) - up * (top + (glyph.OffsetY - pad) * scale);
                    var sx = right * ((rec.Width + 2 * pad) * scale);
                    var sy = up * ((rec.Height + 2 * pad) * scale);
                    var uv = new Vector4((rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH);
                    quads.Add((tl, tl - sy, tl - sy + sx, tl + sx, uv, ToRl(t.Color)));
                }
                pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
            }
        }
        return quads.ToArray();
    }

    /// <summary>
    /// Returns the GPU copy of a mesh, making it on first request. Indices are 16 bit, so a mesh
    /// can address at most 65536 vertices.
    /// </summary>
    private Raylib_cs.Mesh Upload(EngineMesh source, Dictionary<EngineMesh, Raylib_cs.Mesh> gpu)
    {
        if (gpu.TryGetValue(source, out var done)) return done;
        int n = source.Vertices.Length;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = source.Indices.Length / 3 };
        unsafe
        {
            // Allocated with raylib's own allocator because UnloadMesh frees these arrays. The
            // texture coordinates are not filled in and stay zero, as MemAlloc clears what it
            // returns.
            rm.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            rm.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            rm.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
            rm.Indices = (ushort*)RL.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < n; i++)
            {
                var v = source.Vertices[i]; var nn = source.Normals[i];
                rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
                rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            }
            for (int i = 0; i < source.Indices.Length; i++) rm.Indices[i] = source.Indices[i];
        }
        RL.UploadMesh(ref rm, false);
        // Stored after the upload, because Mesh is a struct and a copy taken earlier would lack
        // the buffer ids that UploadMesh fills in.
        gpu[source] = rm;
        uploaded.Add(rm);
        return rm;
    }

    private static Font LoadFont(string file)
    {
        using var s = typeof(RaylibPlatform).Assembly.GetManifestResourceStream("RollRecall.Fonts." + file)!;
        using var m = new MemoryStream();
        s.CopyTo(m);
        // Code points 32 to 126 and 160 to 255, printable ASCII and the upper half of Latin-1; 127
        // to 159 are control codes.
        var cps = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        var font = RL.LoadFontFromMemory(".ttf", m.ToArray(), 64, cps, cps.Length);
        // The mipmap count is written into the struct passed by reference, so the changed copy is
        // put back into the font. Trilinear filtering needs those mipmaps when the 64 pixel glyphs
        // are drawn small.
        var tex = font.Texture;
        RL.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static unsafe Texture2D Texture(Sprite s)
    {
        // The image only borrows the sprite's pixels while they are pinned, so it must not be
        // unloaded; the texture has its own copy on the GPU.
        fixed (byte* p = s.Rgba)
        {
            var image = new Image { Data = p, Width = s.Width, Height = s.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>
    /// Gives the copy lists of its own, but the entries' meshes and sprites remain shared with the
    /// source.
    /// </summary>
    private static RenderFrame Copy(RenderFrame f)
    {
        var c = new RenderFrame
        {
            Camera = f.Camera, HasCamera = f.HasCamera, LightDirection = f.LightDirection, LightColor = f.LightColor,
            Ambient = f.Ambient, Sky = f.Sky, ColorGrade = f.ColorGrade, Grade = f.Grade, Quality = f.Quality,
        };
        c.Items.AddRange(f.Items);
        c.Texts3D.AddRange(f.Texts3D);
        c.Ui.AddRange(f.Ui);
        return c;
    }

    /// <summary>
    /// The emission's fourth component is free, so it carries the unlit flag to the shader as 1 or
    /// 0.
    /// </summary>
    private static Instance InstanceOf(DrawItem item) => new()
    {
        Transform = item.World,
        Color = item.Color.ToVector4(),
        Emission = new Vector4(item.Emission.r, item.Emission.g, item.Emission.b, item.Unlit ? 1f : 0f),
    };

    private static void SetVec3(Shader s, string name, Vector3 v) => RL.SetShaderValue(s, RL.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);
    /// <summary>
    /// Rounds to the nearest step and clamps: 1.2 gives 306, held to 255, where a bare cast to byte
    /// would wrap round.
    /// </summary>
    private static RlColor ToRl(EngineColor c) => new((byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    /// <summary>
    /// Meant to be called once, as nothing records that the resources are gone. The render texture
    /// exists only for an offscreen board, hence the test.
    /// </summary>
    public void Dispose()
    {
        if (offscreen) RL.UnloadRenderTexture(target);
        foreach (var t in textures.Values) RL.UnloadTexture(t);
        foreach (var m in uploaded) RL.UnloadMesh(m);
        Rlgl.UnloadVertexBuffer(instances);
        RL.UnloadShader(mesh);
        RL.UnloadShader(post);
        RL.UnloadShader(mark);
        RL.UnloadShader(sky);
        RL.UnloadFont(regular);
        RL.UnloadFont(bold);
    }

    /// <summary>
    /// The layout is the wire format of the instance buffer: six vec4 in this order with no gaps. A
    /// changed field has to be matched in the attribute loop of DrawMeshes and in the mesh shader's
    /// inputs.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Transform;
        public Vector4 Color;
        public Vector4 Emission;
    }
}
