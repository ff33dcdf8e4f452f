using HordeRunner.Engine;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>Small meshes transformed on the CPU into a few big dynamic GPU buffers, so a thousand
/// boxes cost a handful of draw calls. Positions arrive already mirrored for OpenGL.</summary>
internal sealed unsafe class RaylibBatch : IDisposable
{
    const int k_Vertices = 48000;
    const int k_Indices = 96000;

    sealed class Chunk
    {
        public RlMesh gpu;
        public readonly float[] pos = new float[k_Vertices * 3];
        public readonly float[] nrm = new float[k_Vertices * 3];
        public readonly float[] uv = new float[k_Vertices * 2];
        public readonly float[] flags = new float[k_Vertices * 2];
        public readonly byte[] col = new byte[k_Vertices * 4];
        public readonly ushort[] idx = new ushort[k_Indices];
        public int vertices, indices;
        public bool uploaded;
        // What the GPU buffers hold already: from one frame to the next the same things are mostly
        // drawn in the same order, so colours, flags, texture coordinates and indices rarely change.
        public readonly float[] gpuUv = new float[k_Vertices * 2];
        public readonly float[] gpuFlags = new float[k_Vertices * 2];
        public readonly byte[] gpuCol = new byte[k_Vertices * 4];
        public readonly ushort[] gpuIdx = new ushort[k_Indices];
        public int gpuVertices, gpuIndices;
    }

    readonly List<Chunk> m_Chunks = new();
    int m_Current;
    // A batch of one flat colour (the flattened shadows) uploads only positions and indices each
    // frame: its colours and flags are written once, when a buffer is made.
    readonly bool m_Constant;
    readonly Color m_Tint;
    readonly float m_Glow;

    public RaylibBatch() { }
    public RaylibBatch(Color constantTint, float constantGlow) { m_Constant = true; m_Tint = constantTint; m_Glow = constantGlow; }

    public int drawCalls { get; private set; }
    public int vertexCount { get; private set; }
    /// <summary>Something was added since <see cref="Begin"/>.</summary>
    public bool hasContent => m_Chunks.Count > 0 && m_Chunks[0].indices > 0;

    /// <summary>Makes <paramref name="chunks"/> buffers up front, so a batch that is empty at first
    /// (effects, shadows) does not allocate the first time it fills in the middle of a run.</summary>
    public void Reserve(int chunks)
    {
        while (m_Chunks.Count < chunks) m_Chunks.Add(NewChunk());
    }

    public int chunkCount => m_Chunks.Count;

    public void Begin()
    {
        for (int i = 0; i < m_Chunks.Count; i++) { m_Chunks[i].vertices = 0; m_Chunks[i].indices = 0; m_Chunks[i].uploaded = false; }
        m_Current = 0;
        drawCalls = 0;
        vertexCount = 0;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="model"/> (already mirrored),
    /// coloured per sub-mesh by <paramref name="renderer"/>'s materials, or by <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, int[] vertexSubMesh, in Matrix4x4 model, in Matrix4x4 normalMatrix, MeshRenderer renderer, Color tint, float blink, float glow)
    {
        int vc = mesh.vertexCount, ic = mesh.triangles.Length;
        if (vc > k_Vertices || ic > k_Indices) return;
        var ch = ChunkWithRoom(vc, ic);
        int v0 = ch.vertices;
        var verts = mesh.vertices; var norms = mesh.normals; var uvs = mesh.uv;
        if (m_Constant)
        {
            for (int i = 0; i < vc; i++)
            {
                var p = Vec3.Transform(verts[i], model);
                int k = (v0 + i) * 3;
                ch.pos[k] = p.X; ch.pos[k + 1] = p.Y; ch.pos[k + 2] = p.Z;
            }
            WorldLight.WriteIndices(mesh.triangles, ic, v0, WorldLight.ReversesWinding(model), ch.idx, ch.indices);
            ch.vertices += vc;
            ch.indices += ic;
            return;
        }
        int lastSub = -1; byte r = 0, g = 0, b = 0, a = 0; float fb = blink, fg = glow;
        for (int i = 0; i < vc; i++)
        {
            int sub = vertexSubMesh[i];
            if (sub != lastSub)
            {
                lastSub = sub;
                var c = tint;
                if (renderer != null)
                {
                    var m = renderer.GetMaterial(sub);
                    c = m != null ? m.color : Color.White;
                    fb = m != null && m.blinking ? 1f : 0f;
                    fg = m == null ? 0f : m.unlit ? 1f : m.emissive;
                }
                r = c.R8; g = c.G8; b = c.B8; a = c.A8;
            }
            var p = Vec3.Transform(verts[i], model);
            var n = Vec3.TransformNormal(norms[i], normalMatrix);
            int k = v0 + i;
            ch.pos[k * 3] = p.X; ch.pos[k * 3 + 1] = p.Y; ch.pos[k * 3 + 2] = p.Z;
            ch.nrm[k * 3] = n.X; ch.nrm[k * 3 + 1] = n.Y; ch.nrm[k * 3 + 2] = n.Z;
            ch.uv[k * 2] = uvs[i].X; ch.uv[k * 2 + 1] = 1f - uvs[i].Y;
            ch.flags[k * 2] = fb; ch.flags[k * 2 + 1] = fg;
            ch.col[k * 4] = r; ch.col[k * 4 + 1] = g; ch.col[k * 4 + 2] = b; ch.col[k * 4 + 3] = a;
        }
        WorldLight.WriteIndices(mesh.triangles, ic, v0, WorldLight.ReversesWinding(model), ch.idx, ch.indices);
        ch.vertices += vc;
        ch.indices += ic;
    }

    Chunk ChunkWithRoom(int vc, int ic)
    {
        while (true)
        {
            if (m_Current == m_Chunks.Count) m_Chunks.Add(NewChunk());
            var ch = m_Chunks[m_Current];
            if (ch.vertices + vc <= k_Vertices && ch.indices + ic <= k_Indices) return ch;
            m_Current++;
        }
    }

    Chunk NewChunk()
    {
        var ch = new Chunk();
        var m = new RlMesh(k_Vertices, k_Indices / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocTexCoords2(); m.AllocColors(); m.AllocIndices();
        RL.UploadMesh(ref m, true);
        ch.gpu = m;
        if (m_Constant)
        {
            for (int k = 0; k < k_Vertices; k++)
            {
                ch.col[k * 4] = m_Tint.R8; ch.col[k * 4 + 1] = m_Tint.G8; ch.col[k * 4 + 2] = m_Tint.B8; ch.col[k * 4 + 3] = m_Tint.A8;
                ch.flags[k * 2 + 1] = m_Glow;
            }
            RL.UpdateMeshBuffer(m, 3, new ReadOnlySpan<byte>(ch.col), 0);
            RL.UpdateMeshBuffer(m, 5, new ReadOnlySpan<float>(ch.flags), 0);
        }
        return ch;
    }

    /// <summary>Uploads what was added and draws it with <paramref name="material"/>.</summary>
    public void Draw(RlMaterial material, GlFrameCounter gl)
    {
        for (int c = 0; c < m_Chunks.Count; c++)
        {
            var ch = m_Chunks[c];
            if (ch.indices == 0) continue;
            var m = ch.gpu;
            m.TriangleCount = ch.indices / 3;
            // Drawn twice with shadows on (depth from the sun, then the frame): uploaded once.
            if (!ch.uploaded && m_Constant)
            {
                ch.uploaded = true;
                RL.UpdateMeshBuffer(m, 0, new ReadOnlySpan<float>(ch.pos, 0, ch.vertices * 3), 0);
                RL.UpdateMeshBuffer(m, 6, new ReadOnlySpan<ushort>(ch.idx, 0, ch.indices), 0);
                vertexCount += ch.vertices;
                gl.Uploaded((long)ch.vertices * 3 * sizeof(float) + ch.indices * sizeof(ushort));
            }
            else if (!ch.uploaded)
            {
                ch.uploaded = true;
                int n = ch.vertices;
                // Positions and normals move every frame; the rest only when what is drawn changes.
                RL.UpdateMeshBuffer(m, 0, new ReadOnlySpan<float>(ch.pos, 0, n * 3), 0);
                RL.UpdateMeshBuffer(m, 2, new ReadOnlySpan<float>(ch.nrm, 0, n * 3), 0);
                long bytes = (long)n * 6 * sizeof(float);
                bytes += UploadChanged(m, 1, ch.uv, ch.gpuUv, n * 2, ch.gpuVertices * 2);
                bytes += UploadChanged(m, 3, ch.col, ch.gpuCol, n * 4, ch.gpuVertices * 4);
                bytes += UploadChanged(m, 5, ch.flags, ch.gpuFlags, n * 2, ch.gpuVertices * 2);
                bytes += UploadChanged(m, 6, ch.idx, ch.gpuIdx, ch.indices, ch.gpuIndices);
                ch.gpuVertices = Math.Max(ch.gpuVertices, n);
                ch.gpuIndices = Math.Max(ch.gpuIndices, ch.indices);
                gl.Uploaded(bytes);
                vertexCount += n;
            }
            RL.DrawMesh(m, material, Matrix4x4.Identity);
            gl.Draw();
            drawCalls++;
        }
    }

    /// <summary>Sends the first <paramref name="count"/> values of <paramref name="data"/> to buffer
    /// <paramref name="slot"/> unless the GPU holds them already (the first <paramref name="valid"/>
    /// of <paramref name="onGpu"/>); returns the bytes sent.</summary>
    static long UploadChanged<T>(RlMesh m, int slot, T[] data, T[] onGpu, int count, int valid) where T : unmanaged, IEquatable<T>
    {
        var now = new ReadOnlySpan<T>(data, 0, count);
        if (count <= valid && now.SequenceEqual(new ReadOnlySpan<T>(onGpu, 0, count))) return 0;
        RL.UpdateMeshBuffer(m, slot, now, 0);
        now.CopyTo(onGpu);
        return (long)count * sizeof(T);
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Chunks.Count; i++) RL.UnloadMesh(m_Chunks[i].gpu);
        m_Chunks.Clear();
    }
}
