using System.Runtime.CompilerServices;
using System.Text.Json;

namespace HordeRunner.Engine.Rendering;

/// <summary>Meshes written in content by shape: {"shape": "box", "size": [1, 2, 1], "center": [0, 1, 0]},
/// "cylinder"/"capsule" (radius, height), "sphere" (radius), "plane" (width, depth), "disc" (radius, segments),
/// "quad" (width, height), "torus" (radius, tube), or {"parts": [shape, ...]} where each part may add "position", "rotation" (degrees),
/// "scale" and "subMesh" (the material slot). Equal descriptions share one mesh.</summary>
public static class MeshContent
{
    /// <summary>
    /// Keyed by the raw JSON text, so different spacing or property order makes a separate mesh.
    /// Callers share the instance: changing its arrays changes it for all of them.
    /// </summary>
    static readonly Dictionary<string, Mesh> s_Cache = new();

    // Registered when the engine loads, so any content read can name these without set-up code.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentReader.RegisterFactory(typeof(Mesh), static (json, ctx, where) => Read(json));

    public static Mesh Read(JsonElement json)
    {
        var text = json.GetRawText();
        // Held during the build too, so two threads asking for the same text get one mesh. If
        // Build throws, nothing is stored and the next read tries again.
        lock (s_Cache)
        {
            if (s_Cache.TryGetValue(text, out var cached)) return cached;
            var mesh = Build(json);
            s_Cache[text] = mesh;
            return mesh;
        }
    }

    static Mesh Build(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new FormatException("a mesh is an object with a \"shape\" or \"parts\"");
        if (json.TryGetProperty("parts", out var parts))
        {
            var list = new List<MeshPart>();
            foreach (var p in parts.EnumerateArray())
            {
                var m = Matrix4x4.Identity;
                if (p.TryGetProperty("scale", out var sc)) m = ExactMath.Multiply(m, Matrix4x4.CreateScale(sc.ValueKind == JsonValueKind.Number ? new Vec3(sc.GetSingle()) : ContentReader.ReadVec3(sc)));
                if (p.TryGetProperty("rotation", out var r)) m = ExactMath.Multiply(m, Matrix4x4.CreateFromQuaternion(MathX.Euler(ContentReader.ReadVec3(r))));
                if (p.TryGetProperty("position", out var pos)) m = ExactMath.Multiply(m, Matrix4x4.CreateTranslation(ContentReader.ReadVec3(pos)));
                int slot = p.TryGetProperty("subMesh", out var s) ? s.GetInt32() : 0;
                list.Add(new MeshPart(Build(p), m, slot));
            }
            return MeshBuilder.Combine(list);
        }
        string shape = json.TryGetProperty("shape", out var sh) ? sh.GetString() : throw new FormatException("a mesh needs a \"shape\" or \"parts\"");
        Vec3 center = json.TryGetProperty("center", out var c) ? ContentReader.ReadVec3(c) : default;
        float F(string name, float fallback) => json.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;
        int I(string name, int fallback) => json.TryGetProperty(name, out var v) ? v.GetInt32() : fallback;
        return shape switch
        {
            "box" => MeshBuilder.Box(json.TryGetProperty("size", out var size) ? ContentReader.ReadVec3(size) : Vec3.One, center),
            "cylinder" => MeshBuilder.Cylinder(F("radius", 0.5f), F("height", 1f), I("segments", 16), center),
            "sphere" => MeshBuilder.Sphere(F("radius", 0.5f), I("rings", 12), I("segments", 16), center),
            "capsule" => MeshBuilder.Capsule(F("radius", 0.5f), F("height", 2f), I("rings", 12), I("segments", 16), center),
            "plane" => MeshBuilder.Plane(F("width", 1f), F("depth", 1f), center),
            "disc" => MeshBuilder.Disc(F("radius", 0.5f), I("segments", 16), center),
            "quad" => MeshBuilder.Quad(F("width", 1f), F("height", 1f), center),
            "torus" => MeshBuilder.Torus(F("radius", 0.5f), F("tube", 0.05f), I("segments", 24), I("sides", 6), center),
            _ => throw new FormatException($"unknown mesh shape '{shape}'"),
        };
    }
}
