using System.Runtime.CompilerServices;
using System.Text.Json;

namespace HordeRunner.Engine;

/// <summary>Lets content write a procedural mesh inline: {"shape": "box", "size": [x, y, z], "center": [x, y, z]},
/// "cylinder" and "capsule" with "radius" and "height", "sphere" with "radius", "plane" with "size" (x, z).</summary>
internal static class MeshContent
{
#pragma warning disable CA2255 // the engine registers its own asset readers when it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        ContentReader.RegisterFactory(typeof(Mesh), static (json, ctx, where) =>
        {
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("shape", out var shape))
                throw new FormatException("a mesh is written as {\"shape\": ...}");
            Vec3 V(string name, Vec3 fallback) => json.TryGetProperty(name, out var v) ? ContentReader.ReadVec3(v) : fallback;
            float F(string name, float fallback) => json.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;
            var center = V("center", Vec3.Zero);
            return shape.GetString() switch
            {
                "box" => MeshBuilder.Box(V("size", Vec3.One), center),
                "cylinder" => MeshBuilder.Cylinder(F("radius", 0.5f), F("height", 1f), 16, center),
                "capsule" => MeshBuilder.Capsule(F("radius", 0.5f), F("height", 2f), 8, 12, center),
                "sphere" => MeshBuilder.Sphere(F("radius", 0.5f), 10, 14, center),
                "plane" => MeshBuilder.Plane(V("size", Vec3.One).X, V("size", Vec3.One).Z, center),
                var s => throw new FormatException($"unknown mesh shape '{s}'"),
            };
        });
}
