
namespace HordeRunner.Game.Tests.Run;

/// <summary>The road must look the same on both sides of a joint between two laid segments, mirrored
/// or not: what the camera sees from above is found the way OpenGL finds it (winding as the renderer
/// writes it, back faces culled), then lit by the renderer's light.</summary>
public class SegmentShadingTests
{
    /// <summary>
    /// Turns world space into OpenGL space by flipping X. It also reverses the winding of
    /// triangles, so it has to be part of the matrix given to ReversesWinding.
    /// </summary>
    static readonly Matrix4x4 s_Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    [Fact]
    public void TheRoadIsLitTheSameOnBothSidesOfEveryJointOfTheShippedTrack()
    {
        using var run = new RunHarness(ShippedContent.Root());
        run.StartRun(11);
        bool sawMirrored = false, sawPlain = false;
        int joints = 0;
        // Looks at the track every 250 frames and stops early once both kinds of pair and 12
        // joints were seen. A joint still laid at the next look is counted again.
        for (int frame = 0; frame < 6000 && !(sawMirrored && sawPlain && joints >= 12); frame += 250)
        {
            run.Step(250);
            var segs = run.manager.segments;
            for (int i = 1; i < segs.Count; i++)
            {
                var a = segs[i - 1]; var b = segs[i];
                if (a.transform.localScale.X < 0 || b.transform.localScale.X < 0) sawMirrored = true;
                else sawPlain = true;
                // The end point of the earlier segment is the joint; the probes lie 0.6 units to
                // either side of it along Z.
                a.GetPointAt(1f, out var joint, out _);
                foreach (float lane in new[] { -1.5f, 0.4f, 1.5f })
                {
                    var before = SeenFromAbove(a, joint.X + lane, joint.Z - 0.6f);
                    var after = SeenFromAbove(b, joint.X + lane, joint.Z + 0.6f);
                    Assert.True(before.HasValue && after.HasValue, $"no road surface at the joint of {a.name} and {b.name}");
                    var frameLight = WorldLight.Frame.From(RenderSettings.For(run.world));
                    float la = Brightness(before.Value, frameLight), lb = Brightness(after.Value, frameLight);
                    // The tolerance is 2% of the brighter side, so it scales with the lighting.
                    Assert.True(MathF.Abs(la - lb) <= 0.02f * MathF.Max(la, lb),
                        $"{a.name} (scale {a.transform.localScale.X}) shows {la:0.000}, {b.name} (scale {b.transform.localScale.X}) shows {lb:0.000} at lane offset {lane}");
                }
                joints++;
            }
        }
        Assert.True(sawMirrored && sawPlain, "the run laid no mirrored segment next to another");
    }

    [Fact]
    public void AMirroredBoxKeepsItsOutsideFacesTowardsTheCamera()
    {
        var box = MeshBuilder.Box(new Vec3(2, 1, 2), Vec3.Zero);
        // Scale 1 leaves one mirror in the matrix, which reverses winding; scale -1 adds a second
        // that cancels it. Both cases of ReversesWinding are thus covered.
        foreach (float sx in new[] { 1f, -1f })
        {
            var model = Matrix4x4.CreateScale(sx, 1f, 1f) * s_Mirror;
            var idx = new ushort[box.triangles.Length];
            WorldLight.WriteIndices(box.triangles, idx.Length, 0, WorldLight.ReversesWinding(model), idx, 0);
            var hit = TopFrontFace(box, model, idx, 0f, 0f);
            Assert.NotNull(hit);
            // With the wrong index order the underside would pass the winding test instead, and
            // its normal would point down.
            Assert.True(hit.Value.normal.Y > 0.99f, $"scale x {sx}: the visible face from above points {hit.Value.normal}");
        }
    }

    readonly record struct Surface(Vec3 normal, Color color);

    /// <summary>
    /// Adds up light times colour over the three channels, so two surfaces of different hue but
    /// equal sum compare as equal.
    /// </summary>
    static float Brightness(Surface s, in WorldLight.Frame f)
    {
        var l = WorldLight.Shade(s.normal, f);
        return l.X * s.color.r + l.Y * s.color.g + l.Z * s.color.b;
    }

    /// <summary>The highest front-facing triangle over world point (x, z) among the segment's own
    /// scenery (not what was placed on it).</summary>
    static Surface? SeenFromAbove(TrackSegment segment, float x, float z)
    {
        var renderers = new List<MeshRenderer>();
        segment.sceneObject.GetComponentsInChildren(renderers, includeInactive: false);
        Surface? best = null; float bestY = float.NegativeInfinity;
        foreach (var r in renderers)
        {
            if (r.mesh == null || r.transform.IsChildOf(segment.objectRoot.transform)) continue;
            var model = r.transform.localToWorldMatrix * s_Mirror;
            var idx = new ushort[r.mesh.triangles.Length];
            WorldLight.WriteIndices(r.mesh.triangles, idx.Length, 0, WorldLight.ReversesWinding(model), idx, 0);
            // The matrix contains the X mirror, so the probe point's X is negated to match.
            var hit = TopFrontFace(r.mesh, model, idx, -x, z);
            // Several renderers can overlap at this point; only the highest surface is visible
            // from above.
            if (hit == null || hit.Value.y <= bestY) continue;
            bestY = hit.Value.y;
            // A sub-mesh without a material counts as white, so it is still compared by its
            // lighting.
            best = new Surface(hit.Value.normal, r.GetMaterial(hit.Value.subMesh)?.color ?? Color.White);
        }
        return best;
    }

    /// <summary>In OpenGL space: the highest triangle over (gx, gz) that winds counter-clockwise seen
    /// from above (so survives back-face culling), with its shading normal and sub-mesh.</summary>
    static (float y, Vec3 normal, int subMesh)? TopFrontFace(Mesh mesh, in Matrix4x4 model, ushort[] idx, float gx, float gz)
    {
        var nm = WorldLight.NormalMatrix(model);
        (float y, Vec3 normal, int subMesh)? best = null;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = Vec3.Transform(mesh.vertices[idx[t]], model);
            var b = Vec3.Transform(mesh.vertices[idx[t + 1]], model);
            var c = Vec3.Transform(mesh.vertices[idx[t + 2]], model);
            // Counter-clockwise seen from +y: the right-handed face normal points up.
            if (Vec3.Cross(b - a, c - a).Y <= 1e-6f) continue;
            if (!Inside(gx, gz, a, b, c, out float y)) continue;
            if (best != null && y <= best.Value.y) continue;
            // The first corner's normal stands for the whole triangle and is not blended across
            // it. Normals need their own matrix, since scaling bends them differently from
            // positions.
            var n = Vec3.TransformNormal(mesh.normals[idx[t]], nm);
            best = (y, n, SubMeshOf(mesh, t));
        }
        return best;
    }

    /// <summary>
    /// Takes a position in the index array, not a vertex number. With ranges 0 to 5 and 6 to 11,
    /// position 6 gives sub-mesh 1; a position outside the ranges falls back to 0.
    /// </summary>
    static int SubMeshOf(Mesh mesh, int index)
    {
        for (int s = 0; s < mesh.subMeshes.Length; s++)
            if (index >= mesh.subMeshes[s].indexStart && index < mesh.subMeshes[s].indexStart + mesh.subMeshes[s].indexCount) return s;
        return 0;
    }

    /// <summary>
    /// Tests the point in the XZ plane with barycentric weights and blends the corner heights by
    /// them. For corners (0,0), (1,0) and (0,1), the point (0.25, 0.25) gets weights 0.5, 0.25 and
    /// 0.25. The height means something only when the result is true.
    /// </summary>
    static bool Inside(float x, float z, Vec3 a, Vec3 b, Vec3 c, out float y)
    {
        y = 0;
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        // A triangle standing upright has no area seen from above, and dividing by it would fail.
        if (MathF.Abs(d) < 1e-8f) return false;
        float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
        float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
        float w = 1 - u - v;
        // The small slack lets a point on an edge shared by two triangles count as inside, so
        // rounding opens no gap there.
        if (u < -1e-4f || v < -1e-4f || w < -1e-4f) return false;
        y = u * a.Y + v * b.Y + w * c.Y;
        return true;
    }
}
