using HordeRunner.Engine.UI;

namespace HordeRunner.Game.Store;

/// <summary>A small picture of a thing drawn from its own model: its meshes seen from three quarters
/// above, each face in its material's colour with a little shade, back faces left out and far faces
/// first. Made once per model (the shapes are kept by name) as images under a tile's icon.</summary>
public static class ModelPicture
{
    static readonly Vec3 k_Light = Vec3.Normalize(new Vec3(-0.4f, 0.8f, 0.6f));
    const int k_ShadeSteps = 4;

    /// <summary>Draws <paramref name="model"/> (its renderers, on or off) to fill <paramref name="icon"/>,
    /// whose own shape is then hidden. False when the model has nothing to draw.</summary>
    public static bool Draw(Image icon, SceneObject model, string name, float yaw = 35f, float pitch = 22f)
    {
        if (icon == null || model == null) return false;
        // Seen from its front (the side a runner shows the player before a run), turned a little.
        var faces = Faces(model, MathX.Euler(pitch, 180f + yaw, 0f));
        if (faces.Count == 0) return false;

        // Fit the picture into the icon's box, keeping its proportions.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var f in faces)
            foreach (var p in f.points) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float span = MathF.Max(maxX - minX, maxY - minY);
        if (span <= 1e-5f) return false;
        float scale = 0.92f / span, cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;

        // One image per colour and shade, far ones first so near faces cover them.
        var groups = faces.GroupBy(f => (f.colour, f.shade)).Select(g => (key: g.Key, depth: g.Max(f => f.depth), faces: g.ToList()))
            .OrderByDescending(g => g.depth).ToList();
        Clear(icon);
        int index = 0;
        foreach (var g in groups)
        {
            var parts = new IconPart[g.faces.Count];
            for (int i = 0; i < parts.Length; i++)
            {
                var q = g.faces[i].points;
                // Screen y runs down in the icon's unit box.
                parts[i] = IconShapes.Tri((q[0].X - cx) * scale, -(q[0].Y - cy) * scale, (q[1].X - cx) * scale, -(q[1].Y - cy) * scale,
                    (q[2].X - cx) * scale, -(q[2].Y - cy) * scale);
            }
            var shape = IconShapes.Register("picture:" + name + ":" + index, parts);
            var so = icon.world.CreateObject("Picture" + index, icon.transform);
            so.AddComponent<UIRect>().Stretch();
            var img = so.AddComponent<Image>();
            img.sprite = new Sprite(shape);
            img.color = Shade(g.key.colour, g.key.shade);
            img.raycastTarget = false;
            index++;
        }
        icon.enabled = false;
        return true;
    }

    /// <summary>Takes away a picture drawn before and shows the icon's own shape again.</summary>
    public static void Clear(Image icon)
    {
        if (icon == null) return;
        var t = icon.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.name.StartsWith("Picture", StringComparison.Ordinal)) child.world.Destroy(child);
        }
        icon.enabled = true;
    }

    readonly struct Face
    {
        public readonly Vec2[] points;
        public readonly float depth;
        public readonly Color colour;
        public readonly int shade;
        public Face(Vec2[] points, float depth, Color colour, int shade) { this.points = points; this.depth = depth; this.colour = colour; this.shade = shade; }
    }

    static List<Face> Faces(SceneObject model, Quat view)
    {
        var faces = new List<Face>();
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        ExactMath.InvertAffine(model.transform.localToWorldMatrix, out var toModel);
        var inverseView = Quat.Inverse(view);
        foreach (var r in renderers)
        {
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var m = ExactMath.Multiply(r.transform.localToWorldMatrix, toModel);
            var subs = mesh.subMeshes.Length > 0 ? mesh.subMeshes : new[] { new SubMesh(0, mesh.triangles.Length) };
            for (int s = 0; s < subs.Length; s++)
            {
                var material = r.GetMaterial(s);
                var colour = material != null ? material.color : Color.White;
                if (colour.a <= 0.01f) continue;
                for (int i = subs[s].indexStart; i + 2 < subs[s].indexStart + subs[s].indexCount; i += 3)
                {
                    var a = ExactMath.TransformPoint(mesh.vertices[mesh.triangles[i]], m);
                    var b = ExactMath.TransformPoint(mesh.vertices[mesh.triangles[i + 1]], m);
                    var c = ExactMath.TransformPoint(mesh.vertices[mesh.triangles[i + 2]], m);
                    var normal = FaceNormal(mesh, i, m, a, b, c);
                    if (normal.LengthSquared() < 1e-12f) continue;
                    // The eye looks along +z after the turn: only faces pointing back at it show.
                    var seen = MathX.Rotate(inverseView, normal);
                    if (seen.Z > -1e-3f) continue;
                    var pa = MathX.Rotate(inverseView, a); var pb = MathX.Rotate(inverseView, b); var pc = MathX.Rotate(inverseView, c);
                    float light = MathF.Max(0f, Vec3.Dot(normal, k_Light));
                    int shade = (int)MathF.Round(light * (k_ShadeSteps - 1));
                    faces.Add(new Face(new[] { new Vec2(pa.X, pa.Y), new Vec2(pb.X, pb.Y), new Vec2(pc.X, pc.Y) }, (pa.Z + pb.Z + pc.Z) / 3f, colour, shade));
                }
            }
        }
        return faces;
    }

    /// <summary>The face's outward normal: from the mesh's own normals when it has them (its winding
    /// follows the mirrored drawing), else from the corners.</summary>
    static Vec3 FaceNormal(Mesh mesh, int i, in Matrix4x4 m, Vec3 a, Vec3 b, Vec3 c)
    {
        Vec3 n;
        if (mesh.normals.Length == mesh.vertices.Length)
            n = ExactMath.TransformDirection(mesh.normals[mesh.triangles[i]] + mesh.normals[mesh.triangles[i + 1]] + mesh.normals[mesh.triangles[i + 2]], m);
        else n = Vec3.Cross(b - a, c - a);
        return n.LengthSquared() < 1e-12f ? Vec3.Zero : Vec3.Normalize(n);
    }

    static Color Shade(Color c, int shade)
    {
        float k = 0.6f + 0.4f * shade / (k_ShadeSteps - 1);
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }
}
