using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>Small meshes transformed on the CPU into a few big dynamic GPU buffers, so a thousand
/// boxes cost a handful of draw calls. Positions arrive already mirrored for OpenGL. The triangles of
/// shadow casters go first in each buffer, so the shadows are drawn from the same buffers.</summary>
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
        public readonly ushort[] otherIdx = new ushort[k_Indices];
        public int vertices, casterIndices, otherIndices;
        public bool uploaded;
        // What the GPU buffers hold already: from one frame to the next the same things are mostly
        // drawn in the same order, so only what moved (the runner, the zombies) is sent again.
        public readonly float[] gpuPos = new float[k_Vertices * 3];
        public readonly float[] gpuNrm = new float[k_Vertices * 3];
        public readonly float[] gpuUv = new float[k_Vertices * 2];
        public readonly float[] gpuFlags = new float[k_Vertices * 2];
        public readonly byte[] gpuCol = new byte[k_Vertices * 4];
        public readonly ushort[] gpuIdx = new ushort[k_Indices];
        public int gpuVertices, gpuIndices;
        public int indices => casterIndices + otherIndices;
    }

    readonly List<Chunk> m_Chunks = new();
    int m_Current;

    public int drawCalls { get; private set; }
    public int vertexCount { get; private set; }
    /// <summary>Shadow casters were added since <see cref="Begin"/>.</summary>
    public bool hasCasters
    {
        get
        {
            for (int i = 0; i < m_Chunks.Count; i++) if (m_Chunks[i].casterIndices > 0) return true;
            return false;
        }
    }

    /// <summary>Makes <paramref name="chunks"/> buffers up front, so a batch that is empty at first
    /// (effects) does not allocate the first time it fills in the middle of a run.</summary>
    public void Reserve(int chunks)
    {
        while (m_Chunks.Count < chunks) m_Chunks.Add(NewChunk());
    }

    public int chunkCount => m_Chunks.Count;

    public void Begin()
    {
        for (int i = 0; i < m_Chunks.Count; i++) { var ch = m_Chunks[i]; ch.vertices = 0; ch.casterIndices = 0; ch.otherIndices = 0; ch.uploaded = false; }
        m_Current = 0;
        drawCalls = 0;
        vertexCount = 0;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="model"/> (already mirrored),
    /// coloured per sub-mesh by <paramref name="renderer"/>'s materials, or by <paramref name="tint"/>;
    /// <paramref name="caster"/> puts its triangles among the shadow casters.</summary>
    public void Add(Mesh mesh, int[] vertexSubMesh, in Matrix4x4 model, in Matrix4x4 normalMatrix, MeshRenderer renderer, Color tint, float blink, float glow, bool caster = false)
    {
        int vc = mesh.vertexCount, ic = mesh.triangles.Length;
        if (vc > k_Vertices || ic > k_Indices) return;
        var ch = ChunkWithRoom(vc, ic);
        int v0 = ch.vertices;
        var verts = mesh.vertices; var norms = mesh.normals; var uvs = mesh.uv;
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
        bool reverse = WorldLight.ReversesWinding(model);
        if (caster) { WorldLight.WriteIndices(mesh.triangles, ic, v0, reverse, ch.idx, ch.casterIndices); ch.casterIndices += ic; }
        else { WorldLight.WriteIndices(mesh.triangles, ic, v0, reverse, ch.otherIdx, ch.otherIndices); ch.otherIndices += ic; }
        ch.vertices += vc;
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

    static Chunk NewChunk()
    {
        var ch = new Chunk();
        var m = new RlMesh(k_Vertices, k_Indices / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocTexCoords2(); m.AllocColors(); m.AllocIndices();
        RL.UploadMesh(ref m, true);
        DropCpuCopy(ref m);
        ch.gpu = m;
        return ch;
    }

    /// <summary>Frees the CPU side of a mesh the GPU now holds: its buffers are refilled from the staging
    /// arrays (<c>UpdateMeshBuffer</c>) and drawn from the GPU, so raylib's copy was only ever zeros
    /// (2-4 MB a chunk). The indices stay: raylib draws a mesh indexed only while it has them. Unloading
    /// the mesh later frees the null pointers harmlessly.</summary>
    internal static unsafe void DropCpuCopy(ref RlMesh m)
    {
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
        RL.MemFree(m.TexCoords2); m.TexCoords2 = null;
        RL.MemFree(m.Colors); m.Colors = null;
        RL.MemFree(m.Tangents); m.Tangents = null;
    }

    /// <summary>Uploads what was added and draws it with <paramref name="material"/>.</summary>
    public void Draw(RlMaterial material, GlFrameCounter gl) => Draw(material, gl, castersOnly: false);

    /// <summary>Draws the shadow casters only, from what <see cref="Draw(RlMaterial, GlFrameCounter)"/> uploaded.</summary>
    public int DrawCasters(RlMaterial material, GlFrameCounter gl)
    {
        int before = drawCalls;
        Draw(material, gl, castersOnly: true);
        return drawCalls - before;
    }

    void Draw(RlMaterial material, GlFrameCounter gl, bool castersOnly)
    {
        for (int c = 0; c < m_Chunks.Count; c++)
        {
            var ch = m_Chunks[c];
            int count = castersOnly ? ch.casterIndices : ch.indices;
            if (count == 0) continue;
            var m = ch.gpu;
            m.TriangleCount = count / 3;
            // Drawn again for shadows: uploaded once.
            if (!ch.uploaded)
            {
                ch.uploaded = true;
                int n = ch.vertices;
                Array.Copy(ch.otherIdx, 0, ch.idx, ch.casterIndices, ch.otherIndices);
                long bytes = UploadChanged(m, 0, ch.pos, ch.gpuPos, n * 3, ch.gpuVertices * 3);
                bytes += UploadChanged(m, 2, ch.nrm, ch.gpuNrm, n * 3, ch.gpuVertices * 3);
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

    /// <summary>Values compared and sent together: a few hundred vertices' worth.</summary>
    const int k_Block = 1024;

    /// <summary>Sends to buffer <paramref name="slot"/> those blocks of the first <paramref name="count"/>
    /// values of <paramref name="data"/> that the GPU does not hold already (the first
    /// <paramref name="valid"/> of <paramref name="onGpu"/>), runs of changed blocks in one call;
    /// returns the bytes sent.</summary>
    static long UploadChanged<T>(RlMesh m, int slot, T[] data, T[] onGpu, int count, int valid) where T : unmanaged, IEquatable<T>
    {
        long bytes = 0;
        int start = -1;
        for (int b = 0; b < count; b += k_Block)
        {
            int len = Math.Min(k_Block, count - b);
            bool same = b + len <= valid && new ReadOnlySpan<T>(data, b, len).SequenceEqual(new ReadOnlySpan<T>(onGpu, b, len));
            if (!same) { if (start < 0) start = b; continue; }
            if (start >= 0) { bytes += Send(m, slot, data, onGpu, start, b - start); start = -1; }
        }
        if (start >= 0) bytes += Send(m, slot, data, onGpu, start, count - start);
        return bytes;
    }

    static long Send<T>(RlMesh m, int slot, T[] data, T[] onGpu, int start, int len) where T : unmanaged
    {
        var part = new ReadOnlySpan<T>(data, start, len);
        RL.UpdateMeshBuffer(m, slot, part, start * sizeof(T));
        part.CopyTo(new Span<T>(onGpu, start, len));
        return (long)len * sizeof(T);
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Chunks.Count; i++) RL.UnloadMesh(m_Chunks[i].gpu);
        m_Chunks.Clear();
    }
}
