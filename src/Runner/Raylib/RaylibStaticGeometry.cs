using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;
using Mesh = HordeRunner.Engine.Rendering.Mesh;

namespace HordeRunner.Runner.Raylib;

/// <summary>The static groups' renderers (the segments' scenery) written into GPU buffers once, when a
/// group comes, goes or changes, and drawn every frame with one matrix that follows the groups as the
/// track is shifted back. Every vertex carries its object's bounding sphere (in the tangent slot), so
/// the shader drops objects past the fog as the per-object culling did. The shadow casters' triangles
/// come first, so shadows are drawn from the same buffers. Positions are in OpenGL space.</summary>
internal sealed unsafe class RaylibStaticGeometry : IDisposable
{
    const int k_Vertices = 60000; // indices are 16 bits
    const int k_Indices = 180000;
    // Uploaded per vertex: position, normal, colour, bounding sphere, flags; and per index.
    const int k_VertexBytes = 3 * 4 + 3 * 4 + 4 + 4 * 4 + 2 * 4;

    struct Chunk
    {
        public RlMesh gpu;
        public int casterIndices, indices;
    }

    struct Placement
    {
        public Transform root;
        public Vec3 position, scale;
        public Quat rotation;
    }

    readonly List<Chunk> m_Chunks = new();
    readonly List<Placement> m_Groups = new();
    readonly List<MeshRenderer> m_Members = new(1024);
    readonly List<MeshRenderer> m_Scratch = new(256);
    // Staging for the chunk being filled.
    readonly float[] m_Pos = new float[k_Vertices * 3], m_Nrm = new float[k_Vertices * 3];
    readonly float[] m_Tan = new float[k_Vertices * 4], m_Flags = new float[k_Vertices * 2];
    readonly byte[] m_Col = new byte[k_Vertices * 4];
    readonly ushort[] m_CasterIdx = new ushort[k_Indices], m_OtherIdx = new ushort[k_Indices], m_Idx = new ushort[k_Indices];
    int m_Vertices, m_CasterCount, m_OtherCount, m_Used;
    int m_Version = int.MinValue, m_Quality = -1;
    Vec3 m_Anchor, m_Offset;
    readonly RaylibMeshCache m_Meshes;

    public RaylibStaticGeometry(RaylibMeshCache meshes) => m_Meshes = meshes;

    /// <summary>Renderers whose <see cref="MeshRenderer.backendStamp"/> equals this are drawn from here.</summary>
    public int stamp { get; private set; }
    /// <summary>Layers of the renderers held here: a camera that does not see them all draws them one by one.</summary>
    public int layers { get; private set; }
    public int vertexCount { get; private set; }
    public int rebuilds { get; private set; }
    public bool empty => m_Used == 0;

    /// <summary>Brings the buffers up to date with <paramref name="scene"/>'s static groups: rebuilt when
    /// a group or member came, went or changed, when a group moved apart from the others, or when the
    /// shadow quality (which decides the casters) changed.</summary>
    public void Update(RenderScene scene, GraphicsQuality quality, GlFrameCounter gl)
    {
        if (scene.staticVersion == m_Version && (int)quality == m_Quality && Placed(scene)) return;
        Rebuild(scene, quality, gl);
    }

    /// <summary>Each group where it was, give or take one shift common to all: that shift is the offset.</summary>
    bool Placed(RenderScene scene)
    {
        if (m_Groups.Count != scene.staticGroups.Count) return false;
        for (int i = 0; i < m_Groups.Count; i++)
        {
            var g = m_Groups[i];
            var t = g.root;
            if (t.rotation != g.rotation || t.lossyScale != g.scale) return false;
            var d = t.position - g.position;
            if (i == 0) m_Offset = d;
            else if (Vec3.DistanceSquared(d, m_Offset) > 1e-6f) return false;
        }
        return true;
    }

    void Rebuild(RenderScene scene, GraphicsQuality quality, GlFrameCounter gl)
    {
        rebuilds++;
        m_Version = scene.staticVersion;
        m_Quality = (int)quality;
        stamp++;
        m_Groups.Clear();
        m_Members.Clear();
        layers = 0;
        var groups = scene.staticGroups;
        m_Anchor = groups.Count > 0 ? groups[0].transform.position : Vec3.Zero;
        m_Offset = Vec3.Zero;
        for (int i = 0; i < groups.Count; i++)
        {
            var t = groups[i].transform;
            m_Groups.Add(new Placement { root = t, position = t.position, rotation = t.rotation, scale = t.lossyScale });
            m_Scratch.Clear();
            groups[i].Collect(m_Scratch);
            for (int k = 0; k < m_Scratch.Count; k++) if (Holds(m_Scratch[k])) m_Members.Add(m_Scratch[k]);
        }
        m_Used = 0;
        vertexCount = 0;
        Begin();
        for (int i = 0; i < m_Members.Count; i++)
        {
            var r = m_Members[i];
            if (m_Vertices + r.mesh.vertexCount > k_Vertices || m_CasterCount + m_OtherCount + r.mesh.triangles.Length > k_Indices) Flush(gl);
            Write(r, quality);
            r.backendStamp = stamp;
            layers |= 1 << r.sceneObject.layer;
        }
        Flush(gl);
    }

    /// <summary>Batchable renderers only: big, textured or see-through meshes and stand-in shadows keep their own path.</summary>
    static bool Holds(MeshRenderer r)
    {
        var mesh = r.mesh;
        return mesh != null && mesh.vertexCount > 0 && mesh.vertexCount <= RaylibRenderer.BatchVertexLimit
            && !r.shadowStandIn && !RaylibRenderer.HasTexture(r) && !RaylibGlows.IsTranslucent(r) && r.sceneObject.activeInHierarchy;
    }

    void Begin() { m_Vertices = 0; m_CasterCount = 0; m_OtherCount = 0; }

    void Write(MeshRenderer r, GraphicsQuality quality)
    {
        var mesh = r.mesh;
        var tr = r.transform;
        var model = tr.localToWorldMatrix;
        var sc = tr.lossyScale;
        var anchor = Matrix4x4.CreateTranslation(-m_Anchor);
        var mirrored = model * anchor * RaylibRenderer.MirrorMatrix;
        var normals = WorldLight.NormalMatrix(mirrored);
        float radius = mesh.boundsRadius * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
        var centre = Vec3.Transform(mesh.boundsCenter, mirrored);
        var worldCentre = Vec3.Transform(mesh.boundsCenter, model);
        bool caster = RaylibRenderer.CastsShadow(r, mesh, sc) && (quality == GraphicsQuality.High
            || (quality == GraphicsQuality.Medium && RaylibRenderer.CastsPlanarShadow(r, worldCentre.Y, radius)));
        int vc = mesh.vertexCount, v0 = m_Vertices;
        var verts = mesh.vertices; var norms = mesh.normals;
        var subs = m_Meshes.Get(mesh, false).vertexSubMesh;
        int lastSub = -1; Color c = Color.White; float blink = 0f, glow = 0f;
        for (int i = 0; i < vc; i++)
        {
            if (subs[i] != lastSub)
            {
                lastSub = subs[i];
                var m = r.GetMaterial(lastSub);
                c = m != null ? m.color : Color.White;
                blink = m != null && m.blinking ? 1f : 0f;
                glow = m == null ? 0f : m.unlit ? 1f : m.emissive;
            }
            var p = Vec3.Transform(verts[i], mirrored);
            var n = Vec3.TransformNormal(norms[i], normals);
            int k = v0 + i;
            m_Pos[k * 3] = p.X; m_Pos[k * 3 + 1] = p.Y; m_Pos[k * 3 + 2] = p.Z;
            m_Nrm[k * 3] = n.X; m_Nrm[k * 3 + 1] = n.Y; m_Nrm[k * 3 + 2] = n.Z;
            m_Tan[k * 4] = centre.X; m_Tan[k * 4 + 1] = centre.Y; m_Tan[k * 4 + 2] = centre.Z; m_Tan[k * 4 + 3] = radius;
            m_Flags[k * 2] = blink; m_Flags[k * 2 + 1] = glow;
            m_Col[k * 4] = c.R8; m_Col[k * 4 + 1] = c.G8; m_Col[k * 4 + 2] = c.B8; m_Col[k * 4 + 3] = c.A8;
        }
        int ic = mesh.triangles.Length;
        bool reverse = WorldLight.ReversesWinding(mirrored);
        if (caster) { WorldLight.WriteIndices(mesh.triangles, ic, v0, reverse, m_CasterIdx, m_CasterCount); m_CasterCount += ic; }
        else { WorldLight.WriteIndices(mesh.triangles, ic, v0, reverse, m_OtherIdx, m_OtherCount); m_OtherCount += ic; }
        m_Vertices += vc;
    }

    /// <summary>Sends the staged chunk to the GPU, casters' triangles first.</summary>
    void Flush(GlFrameCounter gl)
    {
        if (m_Vertices == 0) return;
        if (m_Used == m_Chunks.Count) m_Chunks.Add(new Chunk { gpu = NewMesh() });
        var ch = m_Chunks[m_Used];
        int n = m_Vertices;
        Array.Copy(m_CasterIdx, 0, m_Idx, 0, m_CasterCount);
        Array.Copy(m_OtherIdx, 0, m_Idx, m_CasterCount, m_OtherCount);
        var m = ch.gpu;
        RL.UpdateMeshBuffer(m, 0, new ReadOnlySpan<float>(m_Pos, 0, n * 3), 0);
        RL.UpdateMeshBuffer(m, 2, new ReadOnlySpan<float>(m_Nrm, 0, n * 3), 0);
        RL.UpdateMeshBuffer(m, 3, new ReadOnlySpan<byte>(m_Col, 0, n * 4), 0);
        RL.UpdateMeshBuffer(m, 4, new ReadOnlySpan<float>(m_Tan, 0, n * 4), 0);
        RL.UpdateMeshBuffer(m, 5, new ReadOnlySpan<float>(m_Flags, 0, n * 2), 0);
        RL.UpdateMeshBuffer(m, 6, new ReadOnlySpan<ushort>(m_Idx, 0, m_CasterCount + m_OtherCount), 0);
        gl.Uploaded((long)n * k_VertexBytes + (m_CasterCount + m_OtherCount) * sizeof(ushort));
        ch.casterIndices = m_CasterCount;
        ch.indices = m_CasterCount + m_OtherCount;
        m_Chunks[m_Used] = ch;
        m_Used++;
        vertexCount += n;
        Begin();
    }

    static RlMesh NewMesh()
    {
        var m = new RlMesh(k_Vertices, k_Indices / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocTexCoords2(); m.AllocColors(); m.AllocTangents(); m.AllocIndices();
        RL.UploadMesh(ref m, true);
        RaylibBatch.DropCpuCopy(ref m);
        return m;
    }

    /// <summary>The matrix that places the buffers' contents this frame (raylib's layout).</summary>
    public Matrix4x4 model => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(RaylibRenderer.MirrorPoint(m_Anchor + m_Offset)));

    /// <summary>Draws everything held, or only the shadow casters; returns the draw calls.</summary>
    public int Draw(RlMaterial material, GlFrameCounter gl, bool castersOnly)
    {
        int calls = 0;
        var placed = model;
        for (int i = 0; i < m_Used; i++)
        {
            var m = m_Chunks[i].gpu;
            int count = castersOnly ? m_Chunks[i].casterIndices : m_Chunks[i].indices;
            if (count == 0) continue;
            m.TriangleCount = count / 3;
            RL.DrawMesh(m, material, placed);
            gl.Draw();
            calls++;
        }
        return calls;
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Chunks.Count; i++) RL.UnloadMesh(m_Chunks[i].gpu);
        m_Chunks.Clear();
        m_Used = 0;
    }
}
