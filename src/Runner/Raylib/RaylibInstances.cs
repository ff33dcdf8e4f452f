using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;
using Mesh = HordeRunner.Engine.Rendering.Mesh;

namespace HordeRunner.Runner.Raylib;

/// <summary>A mesh that many renderers show at once (the coins) goes to the GPU once with its
/// colours and is drawn in one instanced call: each frame only a matrix per copy is sent, instead of
/// every copy's vertices. Only copies with the same materials, turned and scaled evenly, qualify;
/// the rest stay in the batch.</summary>
internal sealed unsafe class RaylibInstances : IDisposable
{
    /// <summary>Copies of one mesh in the scene, and vertices of all of them, from which it is drawn
    /// instanced: a draw call is worth it only where it saves copying thousands of vertices.</summary>
    public const int MinCopies = 8, MinVertices = 4096;
    const int k_MaxCopies = 256;

    sealed class Kind
    {
        public Mesh mesh;
        public int version;
        public Material[] materials;
        public Color[] colours;
        public bool[] blinking;
        public float[] glow;
        public RlMesh gpu;
        public readonly Matrix4x4[] transforms = new Matrix4x4[k_MaxCopies];
        public readonly MeshRenderer[] renderers = new MeshRenderer[k_MaxCopies];
        public int count;
    }

    readonly List<Kind> m_Kinds = new();

    public int drawCalls { get; private set; }
    public int instanceCount { get; private set; }

    public void Begin()
    {
        for (int i = 0; i < m_Kinds.Count; i++) m_Kinds[i].count = 0;
        drawCalls = 0;
        instanceCount = 0;
    }

    /// <summary>Counts <paramref name="r"/> among its mesh's copies in the scene this frame (visible or
    /// not); the copy that reaches <see cref="MinCopies"/> and <see cref="MinVertices"/> uploads the
    /// mesh, in the frame the copies were laid.</summary>
    public void Count(RaylibMeshCache.Entry entry, MeshRenderer r, int frame)
    {
        if (entry.countFrame != frame) { entry.countFrame = frame; entry.count = 0; }
        if (++entry.count < MinCopies || entry.count * r.mesh.vertexCount < MinVertices) return;
        var kind = entry.instances as Kind;
        if (kind != null && kind.version == r.mesh.version) return;
        if (kind != null) { RL.UnloadMesh(kind.gpu); m_Kinds.Remove(kind); }
        entry.instances = Make(r.mesh, r, entry.vertexSubMesh);
    }

    /// <summary>Takes <paramref name="r"/> placed by <paramref name="glModel"/> (mirrored for OpenGL)
    /// when its mesh is drawn instanced; false leaves it to the batch.</summary>
    public bool TryAdd(RaylibMeshCache.Entry entry, MeshRenderer r, in Matrix4x4 glModel, Vec3 scale)
    {
        if (entry.instances is not Kind kind || kind.version != r.mesh.version || WorldLight.ReversesWinding(glModel)) return false;
        float sx = MathF.Abs(scale.X);
        if (MathF.Abs(MathF.Abs(scale.Y) - sx) > 1e-4f * sx || MathF.Abs(MathF.Abs(scale.Z) - sx) > 1e-4f * sx) return false;
        if (kind.count == k_MaxCopies || !Matches(kind, r)) return false;
        // raylib keeps matrices column by column.
        kind.renderers[kind.count] = r;
        kind.transforms[kind.count++] = Matrix4x4.Transpose(glModel);
        return true;
    }

    static bool Matches(Kind kind, MeshRenderer r)
    {
        for (int s = 0; s < kind.materials.Length; s++)
        {
            var m = r.GetMaterial(s);
            if (m != kind.materials[s]) return false;
            if (m != null && (m.color != kind.colours[s] || m.blinking != kind.blinking[s] || Glow(m) != kind.glow[s])) return false;
        }
        return true;
    }

    static float Glow(Material m) => m == null ? 0f : m.unlit ? 1f : m.emissive;

    Kind Make(Mesh mesh, MeshRenderer r, int[] vertexSubMesh)
    {
        int subs = mesh.subMeshes.Length;
        var kind = new Kind { mesh = mesh, version = mesh.version, materials = new Material[subs], colours = new Color[subs], blinking = new bool[subs], glow = new float[subs] };
        for (int s = 0; s < subs; s++)
        {
            var m = r.GetMaterial(s);
            kind.materials[s] = m;
            kind.colours[s] = m != null ? m.color : Color.White;
            kind.blinking[s] = m != null && m.blinking;
            kind.glow[s] = Glow(m);
        }
        int vc = mesh.vertexCount;
        var g = new RlMesh(vc, mesh.triangles.Length / 3);
        g.AllocVertices(); g.AllocNormals(); g.AllocTexCoords(); g.AllocTexCoords2(); g.AllocColors(); g.AllocIndices();
        for (int i = 0; i < vc; i++)
        {
            // Mirrored for OpenGL by each copy's matrix, as the batch does on the CPU.
            var p = mesh.vertices[i]; var n = mesh.normals[i]; var uv = mesh.uv[i];
            g.Vertices[i * 3] = p.X; g.Vertices[i * 3 + 1] = p.Y; g.Vertices[i * 3 + 2] = p.Z;
            g.Normals[i * 3] = n.X; g.Normals[i * 3 + 1] = n.Y; g.Normals[i * 3 + 2] = n.Z;
            g.TexCoords[i * 2] = uv.X; g.TexCoords[i * 2 + 1] = 1f - uv.Y;
            int s = vertexSubMesh[i];
            var c = kind.colours[s];
            g.Colors[i * 4] = c.R8; g.Colors[i * 4 + 1] = c.G8; g.Colors[i * 4 + 2] = c.B8; g.Colors[i * 4 + 3] = c.A8;
            g.TexCoords2[i * 2] = kind.blinking[s] ? 1f : 0f; g.TexCoords2[i * 2 + 1] = kind.glow[s];
        }
        for (int i = 0; i < mesh.triangles.Length; i++) g.Indices[i] = (ushort)mesh.triangles[i];
        RL.UploadMesh(ref g, false);
        kind.gpu = g;
        m_Kinds.Add(kind);
        return kind;
    }

    /// <summary>Gives the copies of meshes too few on screen this frame to be worth a draw call of their
    /// own (the coins behind a menu) to <paramref name="batch"/>.</summary>
    public void FoldSmallInto(RaylibBatch batch, RaylibMeshCache meshes)
    {
        for (int i = 0; i < m_Kinds.Count; i++)
        {
            var k = m_Kinds[i];
            if (k.count == 0 || k.count * k.mesh.vertexCount >= MinVertices) continue;
            var subs = meshes.Get(k.mesh, false).vertexSubMesh;
            for (int c = 0; c < k.count; c++)
            {
                var glModel = Matrix4x4.Transpose(k.transforms[c]);
                batch.Add(k.mesh, subs, glModel, WorldLight.NormalMatrix(glModel), k.renderers[c], Color.White, 0f, 0f);
                k.renderers[c] = null;
            }
            k.count = 0;
        }
    }

    /// <summary>One instanced draw per mesh with copies this frame; <paramref name="shader"/> reads each
    /// copy's matrix from the attribute raylib binds at its model-matrix slot while drawing.</summary>
    public void Draw(RlMaterial material, int instanceAttribute, int modelUniform, int instancingLoc, GlFrameCounter gl)
    {
        bool any = false;
        for (int i = 0; i < m_Kinds.Count; i++) any |= m_Kinds[i].count > 0;
        if (!any || instanceAttribute < 0) return;
        var shader = material.Shader;
        float on = 1f, off = 0f;
        RL.SetShaderValue(shader, instancingLoc, &on, Raylib_cs.ShaderUniformDataType.Float);
        // raylib takes the matrices from the shader's model slot: the attribute while drawing copies.
        shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = instanceAttribute;
        for (int i = 0; i < m_Kinds.Count; i++)
        {
            var k = m_Kinds[i];
            if (k.count == 0) continue;
            fixed (Matrix4x4* t = k.transforms) RL.DrawMeshInstanced(k.gpu, material, t, k.count);
            gl.Draw();
            gl.Uploaded((long)k.count * sizeof(float) * 16);
            drawCalls++;
            instanceCount += k.count;
            Array.Clear(k.renderers, 0, k.count);
        }
        shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = modelUniform;
        RL.SetShaderValue(shader, instancingLoc, &off, Raylib_cs.ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Kinds.Count; i++)
        {
            RL.UnloadMesh(m_Kinds[i].gpu);
            if (m_Kinds[i].mesh.backendData is RaylibMeshCache.Entry e) e.instances = null;
        }
        m_Kinds.Clear();
    }
}
