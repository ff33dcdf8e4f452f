namespace HordeRunner.Engine.Rendering;

/// <summary>One piece of a combined mesh: its mesh, where it goes and which material slot it uses.</summary>
public struct MeshPart
{
    public Mesh mesh;
    public Matrix4x4 transform;
    /// <summary>
    /// Counted from zero. The highest slot sets the length of the sub-mesh table, so using only 0
    /// and 2 leaves an empty entry at 1.
    /// </summary>
    public int subMesh;
    public MeshPart(Mesh mesh, Matrix4x4 transform, int subMesh = 0) { this.mesh = mesh; this.transform = transform; this.subMesh = subMesh; }
    public MeshPart(Mesh mesh, Vec3 position, int subMesh = 0) : this(mesh, Matrix4x4.CreateTranslation(position), subMesh) { }
}

/// <summary>Procedural meshes: the blocky models and the track are built from these.</summary>
public static partial class MeshBuilder
{
    /// <summary>Axis-aligned box, flat shaded: 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vec3 size, Vec3 center = default)
    {
        var b = new Builder(24, 36);
        Vec3 h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        for (int sign = -1; sign <= 1; sign += 2)
        {
            // For size (1, 2, 1), axis 1 and sign +1, the face centre lies 1 along axis 1, du is
            // 0.5 along axis 2 and dv is 0.5 along axis 0. Both signs use the same u and v, so
            // opposite faces list their corners in the same direction and rely on the Builder to
            // wind them apart.
            Vec3 n = Axis(axis) * sign;
            Vec3 u = Axis((axis + 1) % 3), v = Axis((axis + 2) % 3);
            Vec3 c = center + n * Component(h, axis);
            Vec3 du = u * Component(h, (axis + 1) % 3), dv = v * Component(h, (axis + 2) % 3);
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.Finish("Box");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vec3(size));

    /// <summary>Flat rectangle on the xz plane facing up (one sided).</summary>
    public static Mesh Plane(float width, float depth, Vec3 center = default)
    {
        var b = new Builder(4, 6);
        float x = width * 0.5f, z = depth * 0.5f;
        b.Quad(center + new Vec3(-x, 0, -z), center + new Vec3(x, 0, -z), center + new Vec3(x, 0, z), center + new Vec3(-x, 0, z), MathX.Up);
        return b.Finish("Plane");
    }

    /// <summary>Flat round disc on the xz plane facing up (one sided): a centre and a ring of
    /// <paramref name="segments"/> vertices. Ground marks (a contact shadow) are made of these.</summary>
    public static Mesh Disc(float radius, int segments = 16, Vec3 center = default)
    {
        segments = Math.Max(3, segments);
        var b = new Builder(segments + 1, 3 * segments);
        int c = b.Vertex(center, MathX.Up, new Vec2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            b.Vertex(center + new Vec3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius), MathX.Up, new Vec2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(c, c + 1 + i, c + 1 + (i + 1) % segments, MathX.Up);
        return b.Finish("Disc");
    }

    /// <summary>Upright rectangle on the xy plane facing −z, towards a camera looking forward (one sided).</summary>
    public static Mesh Quad(float width, float height, Vec3 center = default)
    {
        var b = new Builder(4, 6);
        float x = width * 0.5f, y = height * 0.5f;
        b.Quad(center + new Vec3(-x, -y, 0), center + new Vec3(x, -y, 0), center + new Vec3(x, y, 0), center + new Vec3(-x, y, 0), -MathX.Forward);
        return b.Finish("Quad");
    }

    /// <summary>Merges meshes into one; parts with the same <see cref="MeshPart.subMesh"/> share a sub-mesh.</summary>
    public static Mesh Combine(IReadOnlyList<MeshPart> parts)
    {
        int verts = 0, slots = 0;
        // Sizes the arrays before anything is copied. An empty list passes through and gives a
        // mesh without vertices or sub-meshes.
        for (int i = 0; i < parts.Count; i++) { verts += parts[i].mesh.vertexCount; slots = Math.Max(slots, parts[i].subMesh + 1); }
        var m = new Mesh { name = "Combined", vertices = new Vec3[verts], normals = new Vec3[verts], uv = new Vec2[verts] };
        var indices = new List<int>();
        var subs = new SubMesh[slots];
        int baseVertex = 0;
        var offsets = new int[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            ExactMath.InvertAffine(p.transform, out var inv);
            // Normals go through the inverse transpose so they stay perpendicular under uneven
            // scale: with x scaled by 2, (1, 1, 0) becomes (0.5, 1, 0) before it is normalised.
            var nm = Matrix4x4.Transpose(inv);
            for (int v = 0; v < p.mesh.vertexCount; v++)
            {
                m.vertices[baseVertex + v] = ExactMath.TransformPoint(p.mesh.vertices[v], p.transform);
                var n = ExactMath.TransformDirection(p.mesh.normals[v], nm);
                // A zero normal is kept as it is, since normalising it would divide by zero.
                m.normals[baseVertex + v] = n.LengthSquared() > 0 ? Vec3.Normalize(n) : n;
                // Normals and uv are read by vertex index, so a part must have both as long as its
                // vertices; MarkChanged ensures that.
                m.uv[baseVertex + v] = p.mesh.uv[v];
            }
            offsets[i] = baseVertex;
            baseVertex += p.mesh.vertexCount;
        }
        // A sub-mesh is one start and count, so indices are gathered slot by slot to keep each
        // slot contiguous. The parts' own sub-mesh tables are not consulted.
        for (int s = 0; s < slots; s++)
        {
            int start = indices.Count;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i].subMesh != s) continue;
                var t = parts[i].mesh.triangles;
                // A mirroring transform turns the winding inside out; put it back.
                bool flip = parts[i].transform.GetDeterminant() < 0;
                for (int k = 0; k + 2 < t.Length; k += 3)
                {
                    indices.Add(offsets[i] + t[k]);
                    indices.Add(offsets[i] + (flip ? t[k + 2] : t[k + 1]));
                    indices.Add(offsets[i] + (flip ? t[k + 1] : t[k + 2]));
                }
            }
            // Three parts of 36 indices in slots 0, 1 and 0 give the ranges (0, 72) and (72, 36).
            subs[s] = new SubMesh(start, indices.Count - start);
        }
        m.triangles = indices.ToArray();
        m.subMeshes = subs;
        m.MarkChanged();
        return m;
    }

    static Vec3 Axis(int i) => i == 0 ? MathX.Right : i == 1 ? MathX.Up : MathX.Forward;
    static float Component(Vec3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Collects vertices and triangles, winding each triangle to face its outward hint.</summary>
    sealed class Builder
    {
        readonly List<Vec3> m_V, m_N;
        readonly List<Vec2> m_Uv;
        readonly List<int> m_T;
        /// <summary>
        /// The sizes only reserve room; the lists grow if a shape adds more.
        /// </summary>
        public Builder(int verts, int indices) { m_V = new(verts); m_N = new(verts); m_Uv = new(verts); m_T = new(indices); }
        public int count => m_V.Count;
        public Vec3 Normal(int i) => m_N[i];

        public int Vertex(Vec3 p, Vec3 n, Vec2 uv) { m_V.Add(p); m_N.Add(n); m_Uv.Add(uv); return m_V.Count - 1; }

        /// <summary>
        /// The three vertices must have been added already. The hint needs no unit length, as only
        /// the sign of the dot product counts; at exactly zero the given order stands.
        /// </summary>
        public void Triangle(int a, int b, int c, Vec3 outward)
        {
            Vec3 pa = m_V[a], pb = m_V[b], pc = m_V[c];
            // Clockwise seen from outside: cross(c − a, b − a) points out.
            if (Vec3.Dot(Vec3.Cross(pc - pa, pb - pa), outward) < 0) (b, c) = (c, b);
            m_T.Add(a); m_T.Add(b); m_T.Add(c);
        }

        /// <summary>
        /// Corners go round the edge in either direction, because each half is wound on its own;
        /// the split runs from p0 to p2. Four new vertices per call keep the edges between
        /// adjoining faces sharp.
        /// </summary>
        public void Quad(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, Vec3 n)
        {
            int a = Vertex(p0, n, new Vec2(0, 0)), b = Vertex(p1, n, new Vec2(1, 0));
            int c = Vertex(p2, n, new Vec2(1, 1)), d = Vertex(p3, n, new Vec2(0, 1));
            Triangle(a, b, c, n);
            Triangle(a, c, d, n);
        }

        public Mesh Finish(string name)
        {
            // No sub-mesh table is set here, so MarkChanged adds a single one covering all the
            // triangles.
            var m = new Mesh { name = name, vertices = m_V.ToArray(), normals = m_N.ToArray(), uv = m_Uv.ToArray(), triangles = m_T.ToArray() };
            m.MarkChanged();
            return m;
        }
    }
}
