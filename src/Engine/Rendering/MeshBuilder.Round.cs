namespace HordeRunner.Engine.Rendering;

public static partial class MeshBuilder
{
    /// <summary>Upright cylinder around the y axis with flat caps: 4 × (segments + 1) vertices.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Vec3 center = default)
    {
        segments = Math.Max(3, segments);
        // Two side rings and two caps of segments + 1 vertices each; with 16 segments that is 68
        // vertices and 192 indices.
        var b = new Builder(4 * (segments + 1), 12 * segments);
        float h = height * 0.5f;
        int side = b.count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vec3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(center + dir * radius + new Vec3(0, -h, 0), dir, new Vec2(i / (float)segments, 0));
            b.Vertex(center + dir * radius + new Vec3(0, h, 0), dir, new Vec2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            // Columns alternate bottom and top, so a step of 2 reaches the next column: i = 1
            // joins vertices 2 and 3 to 4 and 5.
            int a0 = side + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            float mid = (i + 0.5f) * MathF.Tau / segments;
            var outward = new Vec3(MathF.Cos(mid), 0, MathF.Sin(mid));
            b.Triangle(a0, b0, b1, outward);
            b.Triangle(a0, b1, a1, outward);
        }
        // The caps get vertices of their own because their normals point straight down or up;
        // sharing the side's radial normals would shade the rim as if it were rounded.
        for (int cap = -1; cap <= 1; cap += 2)
        {
            var n = new Vec3(0, cap, 0);
            int c = b.Vertex(center + n * h, n, new Vec2(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                b.Vertex(center + new Vec3(MathF.Cos(a) * radius, cap * h, MathF.Sin(a) * radius), n, new Vec2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            // The remainder closes the fan: with 16 segments the last triangle joins rim vertices
            // c + 16 and c + 1. The rim needs no repeated column because its uv is a flat disc.
            for (int i = 0; i < segments; i++) b.Triangle(c, c + 1 + i, c + 1 + (i + 1) % segments, n);
        }
        return b.Finish("Cylinder");
    }

    /// <summary>Latitude-longitude sphere: (rings + 1) × (segments + 1) vertices.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 16, Vec3 center = default)
        => Rounded("Sphere", radius, 0f, Math.Max(2, rings), Math.Max(3, segments), center);

    /// <summary>Upright capsule of total <paramref name="height"/>: two half spheres joined by a tube.</summary>
    public static Mesh Capsule(float radius, float height, int rings = 12, int segments = 16, Vec3 center = default)
    {
        // Rounds an odd count up (7 becomes 8) so that one row falls exactly on the equator, where
        // Rounded splits the halves.
        rings = Math.Max(2, rings + (rings & 1));
        // A height of at most twice the radius leaves no tube, and the result is a plain sphere of
        // that radius, even if it is taller than the height asked for.
        float tube = MathF.Max(0f, height - 2f * radius);
        return Rounded("Capsule", radius, tube, rings, Math.Max(3, segments), center);
    }

    /// <summary>A flat ring lying in the xz plane: a tube of radius <paramref name="tube"/> around a circle of
    /// <paramref name="radius"/>; (segments + 1) × (sides + 1) vertices.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 24, int sides = 6, Vec3 center = default)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new Builder((segments + 1) * (sides + 1), 6 * segments * sides);
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var dir = new Vec3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int k = 0; k <= sides; k++)
            {
                float t = k * MathF.Tau / sides;
                // The normal turns from outward at t = 0 to straight up at a quarter turn, all in
                // the plane through the y axis and dir.
                var n = dir * MathF.Cos(t) + new Vec3(0, MathF.Sin(t), 0);
                b.Vertex(center + dir * radius + n * tube, n, new Vec2(s / (float)segments, k / (float)sides));
            }
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                // One ring round the tube takes sides + 1 vertices, so c is the same side on the
                // next segment; with 6 sides the stride is 7.
                int a = s * (sides + 1) + k, c = a + sides + 1;
                Vec3 hint = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                b.Triangle(a, c, c + 1, hint);
                b.Triangle(a, c + 1, a + 1, hint);
            }
        return b.Finish("Torus");
    }

    /// <summary>A sphere cut at the equator with the halves <paramref name="tube"/> apart. With a
    /// tube the equator ring is doubled, once for each half.</summary>
    static Mesh Rounded(string name, float radius, float tube, int rings, int segments, Vec3 center)
    {
        bool split = tube > 0f;
        int rows = split ? rings + 2 : rings + 1;
        var b = new Builder(rows * (segments + 1), 6 * segments * rings);
        for (int row = 0; row < rows; row++)
        {
            // With 12 rings and a tube, rows 6 and 7 both map to latitude 6; later rows run one
            // behind their number.
            int lat = split && row > rings / 2 ? row - 1 : row;
            float theta = lat * MathF.PI / rings;              // 0 at the top pole
            float y = MathF.Cos(theta), r = MathF.Sin(theta);
            float shift = !split ? 0f : row <= rings / 2 ? tube * 0.5f : -tube * 0.5f;
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                var n = new Vec3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r);
                // v falls evenly by row, so the tube band gets the same share of the texture as
                // any other band, however long it is.
                b.Vertex(center + n * radius + new Vec3(0, shift, 0), n, new Vec2(s / (float)segments, 1f - row / (float)(rows - 1)));
            }
        }
        for (int row = 0; row < rows - 1; row++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = row * (segments + 1) + s, c = a + segments + 1;
                // The outward hint is the mean of the quad's normals; the tube band's normals are horizontal.
                Vec3 hint = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                // At a pole the whole row lies on one point, so the triangle with two corners
                // there would have no area. The top band drops this one and the bottom band drops
                // the next.
                if (row > 0) b.Triangle(a, a + 1, c + 1, hint);
                if (row < rows - 2) b.Triangle(a, c + 1, c, hint);
            }
        }
        return b.Finish(name);
    }
}
