
namespace HordeRunner.Runner.Raylib;

/// <summary>The light of the world shader written once more on the CPU, with the winding rule the
/// renderer uses, so tests can ask what a surface looks like without a GPU. Positions and normals
/// here are the renderer's (x already mirrored for OpenGL).</summary>
public static class WorldLight
{
    /// <summary>The frame's light: a sun and an ambient that blends from the ground colour (facing
    /// down) to the sky colour (facing up).</summary>
    public readonly struct Frame
    {
        public readonly Vec3 sunDir, sunColor, skyAmbient, groundAmbient;
        public Frame(Vec3 sunDir, Vec3 sunColor, Vec3 skyAmbient, Vec3 groundAmbient)
        { this.sunDir = sunDir; this.sunColor = sunColor; this.skyAmbient = skyAmbient; this.groundAmbient = groundAmbient; }

        public static Frame From(RenderSettings s)
        {
            var dir = s.sunDirection.LengthSquared() > 0 ? Vec3.Normalize(s.sunDirection) : new Vec3(0, -1, 0);
            return new Frame(new Vec3(-dir.X, dir.Y, dir.Z), Rgb(s.sunColor, s.sunIntensity), Rgb(s.ambientLight), Rgb(s.ambientGroundLight));
        }
    }

    static Vec3 Rgb(Color c, float k = 1f) => new(c.r * k, c.g * k, c.b * k);

    /// <summary>Meshes are wound for the left-handed world; the x mirror on the way to OpenGL turns
    /// them the right way round. An object whose own scale is mirrored (a mirrored segment) comes out
    /// mirrored twice, and its triangles must be reversed or its outside faces are culled.</summary>
    public static bool ReversesWinding(in Matrix4x4 glModel) => glModel.GetDeterminant() > 0f;

    /// <summary>The matrix that turns normals of a mesh placed by <paramref name="m"/>.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return m;
        var n = Matrix4x4.Transpose(inv);
        n.M41 = n.M42 = n.M43 = 0f;
        return n;
    }

    /// <summary>Writes <paramref name="count"/> indices from <paramref name="tris"/> offset by
    /// <paramref name="v0"/>, each triangle reversed when asked.</summary>
    public static void WriteIndices(int[] tris, int count, int v0, bool reverse, ushort[] dst, int dstStart)
    {
        if (!reverse)
        {
            for (int i = 0; i < count; i++) dst[dstStart + i] = (ushort)(v0 + tris[i]);
            return;
        }
        for (int i = 0; i + 2 < count; i += 3)
        {
            dst[dstStart + i] = (ushort)(v0 + tris[i]);
            dst[dstStart + i + 1] = (ushort)(v0 + tris[i + 2]);
            dst[dstStart + i + 2] = (ushort)(v0 + tris[i + 1]);
        }
    }

    /// <summary>Light reaching a lit surface of normal <paramref name="n"/>, as the shader computes it
    /// before shadows and point lights.</summary>
    public static Vec3 Shade(Vec3 n, in Frame f, float shadow = 1f)
    {
        n = Vec3.Normalize(n);
        float up = MathX.Clamp(n.Y * 0.5f + 0.5f, 0f, 1f);
        var ambient = f.groundAmbient + (f.skyAmbient - f.groundAmbient) * up;
        return ambient + f.sunColor * (MathF.Max(Vec3.Dot(n, -f.sunDir), 0f) * shadow);
    }
}
