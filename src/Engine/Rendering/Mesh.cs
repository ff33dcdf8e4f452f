namespace HordeRunner.Engine.Rendering;

/// <summary>A range of the triangle index list drawn with one material.</summary>
public struct SubMesh
{
    public int indexStart;
    public int indexCount;
    public SubMesh(int start, int count) { indexStart = start; indexCount = count; }
}

/// <summary>Triangle mesh in the game's left-handed frame. Front faces wind clockwise seen from
/// outside, so they come out counter-clockwise once the renderer mirrors x for OpenGL.</summary>
public sealed class Mesh : Asset
{
    public Vec3[] vertices = Array.Empty<Vec3>();
    public Vec3[] normals = Array.Empty<Vec3>();
    public Vec2[] uv = Array.Empty<Vec2>();
    public int[] triangles = Array.Empty<int>();
    public SubMesh[] subMeshes = Array.Empty<SubMesh>();
    public Vec3 boundsMin, boundsMax;

    /// <summary>Where the window backend keeps its own copy of this mesh, so finding it costs no lookup
    /// per draw; the engine never reads it.</summary>
    public object backendData;

    /// <summary>Raised by <see cref="MarkChanged"/>; backends re-upload a mesh whose version moved.</summary>
    public int version { get; private set; }

    public int vertexCount => vertices.Length;
    public int triangleCount => triangles.Length / 3;
    public Vec3 boundsCenter => (boundsMin + boundsMax) * 0.5f;
    public Vec3 boundsSize => boundsMax - boundsMin;

    /// <summary>Recomputes bounds, fills a missing sub-mesh table and tells backends to re-upload.</summary>
    public void MarkChanged()
    {
        if (vertices.Length == 0) boundsMin = boundsMax = Vec3.Zero;
        else
        {
            Vec3 mn = vertices[0], mx = vertices[0];
            for (int i = 1; i < vertices.Length; i++) { mn = Vec3.Min(mn, vertices[i]); mx = Vec3.Max(mx, vertices[i]); }
            boundsMin = mn; boundsMax = mx;
        }
        if (subMeshes.Length == 0 && triangles.Length > 0) subMeshes = new[] { new SubMesh(0, triangles.Length) };
        if (normals.Length != vertices.Length) RecalculateNormals();
        if (uv.Length != vertices.Length) uv = new Vec2[vertices.Length];
        version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles (outward for clockwise winding).</summary>
    public void RecalculateNormals()
    {
        var n = new Vec3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vec3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            Vec3 f = Vec3.Cross(c - a, b - a);
            n[triangles[i]] += f; n[triangles[i + 1]] += f; n[triangles[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vec3.Normalize(n[i]) : MathX.Up;
        normals = n;
    }

    /// <summary>Radius of the sphere around the bounds centre that holds the mesh.</summary>
    public float boundsRadius => (boundsMax - boundsMin).Length() * 0.5f;
}
