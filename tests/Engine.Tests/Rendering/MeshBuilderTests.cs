
namespace HordeRunner.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Rows hold a label, a builder, vertex count, triangle count and size. The grids repeat their
    /// first column at the seam, so 12 segments give 13 columns. The sphere has 8 bands of 12
    /// quads, but the two pole bands need one triangle per segment: 2 * 12 * 8 - 2 * 12 = 2 * 12 *
    /// 7. The capsule's height of 3 includes its round ends, and the torus is 2 * (1 + 0.25) = 2.5
    /// wide.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, int, int, Vec3> ClosedShapes => new()
    {
        { "box", () => MeshBuilder.Box(new Vec3(2, 1, 4)), 24, 12, new Vec3(2, 1, 4) },
        { "cylinder", () => MeshBuilder.Cylinder(0.5f, 2f, 12), 4 * 13, 4 * 12, new Vec3(1, 2, 1) },
        { "sphere", () => MeshBuilder.Sphere(1f, 8, 12), 9 * 13, 2 * 12 * 7, new Vec3(2, 2, 2) },
        { "capsule", () => MeshBuilder.Capsule(0.5f, 3f, 8, 12), 10 * 13, 2 * 12 * 8, new Vec3(1, 3, 1) },
        { "torus", () => MeshBuilder.Torus(1f, 0.25f, 12, 8), 13 * 9, 2 * 12 * 8, new Vec3(2.5f, 0.5f, 2.5f) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Solids_are_closed_wound_outward_and_sized_as_asked(string shape, Func<Mesh> make, int vertices, int triangles, Vec3 size)
    {
        var m = make();
        Assert.Equal(vertices, m.vertexCount);
        Assert.Equal(triangles, m.triangleCount);
        AssertClose(size, m.boundsSize, shape);
        AssertClose(Vec3.Zero, m.boundsCenter, shape);
        AssertClosed(m, shape);
        AssertWoundOutward(m, shape);
        foreach (var n in m.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void Flat_pieces_face_their_side_and_sit_at_the_given_centre()
    {
        var plane = MeshBuilder.Plane(2, 6, new Vec3(1, 0, 3));
        Assert.Equal(2, plane.triangleCount);
        AssertClose(new Vec3(2, 0, 6), plane.boundsSize, "plane");
        AssertClose(new Vec3(1, 0, 3), plane.boundsCenter, "plane");
        Assert.All(plane.normals, n => AssertClose(MathX.Up, n, "plane normal"));
        AssertWoundOutward(plane, "plane");

        var quad = MeshBuilder.Quad(1, 2);
        Assert.All(quad.normals, n => AssertClose(-MathX.Forward, n, "quad normal"));
        AssertWoundOutward(quad, "quad");
    }

    [Fact]
    public void Combining_places_parts_keeps_slots_apart_and_repairs_mirrored_parts()
    {
        // One cube has 24 vertices and 36 indices, so the three parts give 72 vertices, with 72
        // indices in slot 0 and 36 in slot 1.
        var box = MeshBuilder.Cube(1f);
        // The negative x scale turns the second box inside out unless Combine reverses its
        // triangles, which the winding check below detects. Scale comes before translation, so the
        // box is centred at x = 3 and reaches 3.5.
        var parts = new[]
        {
            new MeshPart(box, new Vec3(0, 0.5f, 0), 0),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0.5f, 0), 1),
            new MeshPart(box, new Vec3(0, 2f, 0), 0),
        };
        var m = MeshBuilder.Combine(parts);
        Assert.Equal(72, m.vertexCount);
        Assert.Equal(2, m.subMeshes.Length);
        Assert.Equal(72, m.subMeshes[0].indexCount);
        Assert.Equal(36, m.subMeshes[1].indexCount);
        Assert.Equal(m.subMeshes[0].indexCount, m.subMeshes[1].indexStart);
        AssertClose(new Vec3(-0.5f, 0, -0.5f), m.boundsMin, "min");
        AssertClose(new Vec3(3.5f, 2.5f, 0.5f), m.boundsMax, "max");
        AssertWoundOutward(m, "combined");
        // Every slot-1 index points at the mirrored box's vertices.
        var s1 = m.subMeshes[1];
        for (int i = s1.indexStart; i < s1.indexStart + s1.indexCount; i++) Assert.InRange(m.triangles[i], 24, 47);
    }

    static void AssertClose(Vec3 expected, Vec3 actual, string what)
        => Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    /// <summary>Welded by position, every edge is used exactly once in each direction.</summary>
    static void AssertClosed(Mesh m, string shape)
    {
        // Maps a position rounded to 1e-4 to a small number, so vertices duplicated for seams or
        // hard edges count as one point.
        var id = new Dictionary<(int, int, int), int>();
        int Key(Vec3 p)
        {
            var k = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!id.TryGetValue(k, out int v)) id[k] = v = id.Count;
            return v;
        }
        var edges = new Dictionary<(int, int), int>();
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        for (int e = 0; e < 3; e++)
        {
            int a = Key(m.vertices[t[i + e]]), b = Key(m.vertices[t[i + (e + 1) % 3]]);
            // Equal ends would mean a collapsed triangle, such as a leftover one at a pole.
            Assert.NotEqual(a, b);
            // Edges are stored with their direction: neighbours with the same winding cross a
            // shared edge in opposite directions, giving (a, b) once and (b, a) once.
            edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
        }
        foreach (var (edge, count) in edges)
        {
            Assert.True(count == 1, $"{shape}: edge {edge} used {count} times one way");
            Assert.True(edges.GetValueOrDefault((edge.Item2, edge.Item1)) == 1, $"{shape}: edge {edge} has no twin (hole)");
        }
    }

    /// <summary>Clockwise seen from outside: cross(c − a, b − a) agrees with the vertex normals.</summary>
    static void AssertWoundOutward(Mesh m, string shape)
    {
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vec3 a = m.vertices[t[i]], b = m.vertices[t[i + 1]], c = m.vertices[t[i + 2]];
            var face = Vec3.Cross(c - a, b - a);
            var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            // The comparison is strict, so a triangle with no area fails as well.
            Assert.True(Vec3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} is wound inward");
        }
    }
}
