/*
 * Turns the items of a frame into instanced draw calls. PrepareItems sorts them into solid batches
 * and see-through runs, copies their instance data into one array, uploads it, and leaves a list
 * of (mesh, start, count) entries in `draws`. DrawRuns then issues a range of that list, so it
 * must follow PrepareItems for the same frame. The first `batchCount` entries are the solid ones,
 * and the see-through ones follow. Meshes reach the GPU once through Upload and come from its
 * cache afterwards.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RollRecall.Engine.Rendering;
using EngineColor = RollRecall.Engine.Color;
using EngineMesh = RollRecall.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

public sealed partial class RaylibGraphics
{
    /// <summary>
    /// Every item is one instance carrying its own colours, so a draw call covers all the items of a
    /// mesh: solid ones grouped by mesh, then see-through ones farthest first in runs of one mesh.
    /// All instances of the frame go up in one buffer.
    /// </summary>
    private void PrepareItems(RenderFrame frame, Vector3 eye, Vector3 forward)
    {
        // Batch numbers are handed out afresh on each call, so the index is emptied, while the
        // Batch objects in `batches` stay and their grown arrays are reused.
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
                // A fully clear item is dropped only when its emission is black too; one that has
                // emission is still drawn.
                if (item.Color.a <= 0f && item.Emission == EngineColor.Black) continue;
                // Depth is measured along the view direction, not as straight distance from the
                // eye. The item's index is stored with it, so sorting moves no items.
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
            // Batches sit end to end in the shared array: counts of 3 and 5 give starts 0 and 3
            // and a total of 8.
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
            // Only neighbours in depth order can share a draw call: meshes A, A, B, A become three
            // runs, since joining the last A to the first two would break the blending order.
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
        // With the meshes uploaded here, the Upload call in DrawRuns is only a lookup.
        foreach (var d in draws) Upload(d.mesh);
    }

    /// <summary>
    /// Draws entries `from` up to but not including `to`. The matrix built here holds no item's own
    /// transform; that comes with each instance.
    /// </summary>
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
            Rlgl.EnableVertexArray(gpu.VaoId);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            // The offset picks out the run's first instance, so the attributes are set again for
            // each draw. An instance is 96 bytes: with start 3, the colour (c = 4) is read from 3
            // * 96 + 64 = 352.
            int offset = start * stride;
            for (uint c = 0; c < 6; c++)
            {
                uint loc = InstanceLocation + c;
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, stride, offset + (int)c * 16);
                // A divisor of 1 advances the attribute once per instance instead of once per
                // vertex.
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            unsafe { Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, count); }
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

    /// <summary>
    /// Grows to at least double, keeping the instances already copied in from earlier batches.
    /// </summary>
    private void Reserve(int count)
    {
        if (count > instances.Length) Array.Resize(ref instances, Math.Max(count, instances.Length * 2));
    }

    private unsafe void UploadInstances(int count)
    {
        int bytes = count * sizeof(Instance);
        // Capacity counts instances, not bytes. The old buffer can be discarded because the whole
        // frame's data is written from offset 0 below.
        if (count > instanceCapacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceCapacity = Math.Max(count, instanceCapacity * 2);
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * sizeof(Instance), true);
        }
        fixed (Instance* p = instances) Rlgl.UpdateVertexBuffer(instanceBuffer, p, bytes, 0);
    }

    /// <summary>
    /// The cache is keyed by the mesh, so vertices changed after its first upload do not reach the
    /// GPU.
    /// </summary>
    private Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var existing)) return existing;
        var rm = new Raylib_cs.Mesh { VertexCount = mesh.Vertices.Length, TriangleCount = mesh.Indices.Length / 3 };
        unsafe
        {
            int n = mesh.Vertices.Length;
            // These arrays come from raylib's allocator because raylib's own mesh unloading frees
            // them.
            rm.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            rm.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
            rm.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
            rm.Indices = (ushort*)RL.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < n; i++)
            {
                var v = mesh.Vertices[i]; var nn = mesh.Normals[i];
                rm.Vertices[i * 3] = v.X; rm.Vertices[i * 3 + 1] = v.Y; rm.Vertices[i * 3 + 2] = v.Z;
                rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
                // The texture coordinate carries the mesh's edge rounding, the same at each
                // vertex, rather than a position in a texture.
                rm.TexCoords[i * 2] = mesh.EdgeRounding; rm.TexCoords[i * 2 + 1] = 0f;
            }
            for (int i = 0; i < mesh.Indices.Length; i++) rm.Indices[i] = mesh.Indices[i];
        }
        RL.UploadMesh(ref rm, false);
        // Stored only after UploadMesh, which fills in the vertex array id that DrawRuns binds.
        meshes.Add(mesh, rm);
        return rm;
    }

    /// <summary>
    /// Field order and size must match the six four-float attributes DrawRuns sets: the matrix at
    /// bytes 0 to 63, colour at 64, emission at 80.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Transform;
        public Vector4 Color;
        public Vector4 Emission;
    }

    /// <summary>
    /// Instances and Depths run in parallel, entry for entry, and only the first Count entries
    /// belong to the current frame.
    /// </summary>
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
                // Instances has already doubled by now, so its new length (16 becomes 32) keeps
                // both arrays equal.
                Array.Resize(ref Depths, Instances.Length);
            }
            Depths[Count] = depth;
            Instances[Count++] = m;
        }
    }

    /// <summary>
    /// Looks the uniforms up once, when constructed; raylib gives -1 for a name the shader does not
    /// have.
    /// </summary>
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
}
