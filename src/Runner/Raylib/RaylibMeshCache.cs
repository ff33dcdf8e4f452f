using RlMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>GPU copies of engine meshes, made once per mesh (again only when its version moves).
/// Each sub-mesh becomes its own GPU mesh so it can take its own material.</summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    internal sealed class Entry
    {
        public RaylibMeshCache owner;
        public int version;
        public RlMesh[] gpu;          // one per sub-mesh, uploaded on first direct draw
        public int[] vertexSubMesh;   // sub-mesh of each vertex, for the batch's colours
        public object instances;      // its instanced GPU copy, once enough renderers show it
        public int count, countFrame; // renderers that showed it in the frame countFrame
    }

    readonly Dictionary<Mesh, Entry> m_Entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Bytes sent to the GPU by uploads so far.</summary>
    public long uploadedBytes { get; private set; }

    /// <summary>The entry for <paramref name="mesh"/>; uploads to the GPU only when asked.</summary>
    public Entry Get(Mesh mesh, bool needGpu)
    {
        // Every drawn renderer asks each frame: the entry hangs on the mesh, the dictionary is only
        // for what this cache must release.
        if (mesh.backendData is not Entry e || e.owner != this || e.version != mesh.version)
        {
            if (m_Entries.TryGetValue(mesh, out var old)) Unload(old);
            e = new Entry { owner = this, version = mesh.version, vertexSubMesh = SubMeshOfVertices(mesh) };
            m_Entries[mesh] = e;
            mesh.backendData = e;
        }
        if (needGpu && e.gpu == null) { e.gpu = Upload(mesh); uploadedBytes += UploadSize(e.gpu); }
        return e;
    }

    static int[] SubMeshOfVertices(Mesh mesh)
    {
        var map = new int[mesh.vertexCount];
        for (int s = mesh.subMeshes.Length - 1; s >= 0; s--)
        {
            var sm = mesh.subMeshes[s];
            for (int i = sm.indexStart; i < sm.indexStart + sm.indexCount; i++) map[mesh.triangles[i]] = s;
        }
        return map;
    }

    static RlMesh[] Upload(Mesh mesh)
    {
        var result = new RlMesh[mesh.subMeshes.Length];
        var remap = new int[mesh.vertexCount];
        for (int s = 0; s < mesh.subMeshes.Length; s++)
        {
            var sm = mesh.subMeshes[s];
            Array.Fill(remap, -1);
            var used = new List<int>();
            for (int i = sm.indexStart; i < sm.indexStart + sm.indexCount; i++)
            {
                int v = mesh.triangles[i];
                if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
            }
            if (used.Count > 65535) throw new InvalidOperationException($"Mesh '{mesh.name}' has more than 65535 vertices in one part.");
            var m = new RlMesh(used.Count, sm.indexCount / 3);
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocTexCoords2(); m.AllocIndices();
            for (int k = 0; k < used.Count; k++)
            {
                int v = used[k];
                var p = mesh.vertices[v]; var n = mesh.normals[v]; var uv = mesh.uv[v];
                m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
                m.Normals[k * 3] = n.X; m.Normals[k * 3 + 1] = n.Y; m.Normals[k * 3 + 2] = n.Z;
                m.TexCoords[k * 2] = uv.X; m.TexCoords[k * 2 + 1] = 1f - uv.Y;
                m.TexCoords2[k * 2] = 0; m.TexCoords2[k * 2 + 1] = 0;
                for (int c = 0; c < 4; c++) m.Colors[k * 4 + c] = 255;
            }
            for (int i = 0; i < sm.indexCount; i++) m.Indices[i] = (ushort)remap[mesh.triangles[sm.indexStart + i]];
            RL.UploadMesh(ref m, false);
            result[s] = m;
        }
        return result;
    }

    static long UploadSize(RlMesh[] parts)
    {
        long bytes = 0;
        for (int i = 0; i < parts.Length; i++)
            bytes += parts[i].VertexCount * (3 * 4 + 3 * 4 + 2 * 4 + 4 + 2 * 4) + parts[i].TriangleCount * 3 * sizeof(ushort);
        return bytes;
    }

    static void Unload(Entry e)
    {
        if (e.gpu == null) return;
        for (int i = 0; i < e.gpu.Length; i++) RL.UnloadMesh(e.gpu[i]);
        e.gpu = null;
    }

    public void Dispose()
    {
        foreach (var pair in m_Entries)
        {
            Unload(pair.Value);
            if (pair.Key.backendData == pair.Value) pair.Key.backendData = null;
        }
        m_Entries.Clear();
    }
}
