using System.Globalization;
using System.Text;
using HordeRunner.Game.Obstacles;
using HordeRunner.Game.Run;

namespace HordeRunner.Runner.Host;

/// <summary>Beside a screenshot of a run, where on it the runner, each obstacle and each zombie in
/// view stand: their drawn boxes projected as the world shader bends them, written as
/// "<c>FILE.objects.txt</c>" lines "kind name distance x0 y0 x1 y1" (pixels, y down), kind being
/// runner, obstacle, zombie or pickup; and for each lamp, "pool NAME distance x0 y0 x1 y1 rx0 ry0 rx1
/// ry1": the road under it, and the road <see cref="PoolGap"/> m nearer the eye on the same side, which
/// its light barely reaches. Tests that judge how things read against the road look there.</summary>
public static class ScreenshotObjects
{
    const float k_MaxDistance = 40f;
    /// <summary>How far before a lamp the road it is compared with lies.</summary>
    public const float PoolGap = 5f;
    const float k_PoolHalf = 0.4f;

    public static void Write(World world, string screenshot, int width, int height)
    {
        var tm = TrackManager.instance;
        var camera = Camera.GetMain(world);
        if (tm == null || camera == null || width <= 0 || height <= 0) return;
        var sb = new StringBuilder();
        var runner = tm.characterController;
        if (runner != null) Line(sb, "runner", runner.sceneObject.name, runner.sceneObject, camera, world, width, height);
        foreach (var o in world.FindAll<Obstacle>())
        {
            if (!o.sceneObject.activeInHierarchy) continue;
            string kind = o is ZombieObstacle ? "zombie" : "obstacle";
            Line(sb, kind, o.sceneObject.name, o.sceneObject, camera, world, width, height);
        }
        // Pickups are no road: a judge of contrast leaves them out of the ground it reads.
        foreach (var c in world.FindAll<Coin>())
            if (c.sceneObject.activeInHierarchy) Line(sb, "pickup", c.sceneObject.name, c.sceneObject, camera, world, width, height);
        foreach (var c in world.FindAll<HordeRunner.Game.Powerups.Consumable>())
            if (c.sceneObject.activeInHierarchy) Line(sb, "pickup", c.sceneObject.name, c.sceneObject, camera, world, width, height);
        var lights = RenderScene.For(world).lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Point || !l.sceneObject.activeInHierarchy) continue;
            if (!TryPool(l, camera, world, width, height, out var pool, out var gap, out float near)) continue;
            sb.Append("pool ").Append(l.sceneObject.name.Replace(' ', '_')).Append(' ').Append(near.ToString("0.0", CultureInfo.InvariantCulture));
            foreach (int v in new[] { pool.x0, pool.y0, pool.x1, pool.y1, gap.x0, gap.y0, gap.x1, gap.y1 })
                sb.Append(' ').Append(v.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        try { File.WriteAllText(screenshot + ".objects.txt", sb.ToString()); }
        catch (IOException e) { Log.Warning("Could not write the objects beside " + screenshot + ": " + e.Message); }
    }

    static void Line(StringBuilder sb, string kind, string name, SceneObject so, Camera camera, World world, int width, int height)
    {
        if (!TryBox(so, camera, world, width, height, out var box, out float near) || near > k_MaxDistance) return;
        sb.Append(kind).Append(' ').Append(name.Replace(' ', '_')).Append(' ')
          .Append(near.ToString("0.0", CultureInfo.InvariantCulture)).Append(' ')
          .Append(box.x0.ToString(CultureInfo.InvariantCulture)).Append(' ')
          .Append(box.y0.ToString(CultureInfo.InvariantCulture)).Append(' ')
          .Append(box.x1.ToString(CultureInfo.InvariantCulture)).Append(' ')
          .Append(box.y1.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>The box <paramref name="so"/> is drawn in (pixels, y down) and the depth of its nearest
    /// corner before the eye; false when nothing of it is drawn or part of it is behind the eye.</summary>
    public static bool TryBox(SceneObject so, Camera camera, World world, int width, int height, out (int x0, int y0, int x1, int y1) box, out float near)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        near = float.MaxValue;
        box = default;
        bool any = false;
        foreach (var r in so.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null || r.mesh.vertexCount == 0) continue;
            // Drop shadows and flat decals are not the thing itself.
            var size = r.mesh.boundsMax - r.mesh.boundsMin;
            if (size.Y < 0.05f) continue;
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var b = r.mesh.boundsMin; var e = r.mesh.boundsMax;
                var corner = Vec3.Transform(new Vec3((i & 1) == 0 ? b.X : e.X, (i & 2) == 0 ? b.Y : e.Y, (i & 4) == 0 ? b.Z : e.Z), m);
                if (!Project(camera, world, corner, width, height, out var px, out var py, out var depth)) return false;
                minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px); minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
                near = MathF.Min(near, depth);
                any = true;
            }
        }
        if (any) box = ((int)minX, (int)minY, (int)maxX, (int)maxY);
        return any;
    }

    /// <summary>The road under lamp <paramref name="l"/> and the road <see cref="PoolGap"/> m nearer
    /// the eye, as pixel boxes; false when either is not wholly on screen or too far.</summary>
    public static bool TryPool(Light l, Camera camera, World world, int width, int height,
        out (int x0, int y0, int x1, int y1) pool, out (int x0, int y0, int x1, int y1) gap, out float near)
    {
        var p = l.transform.position;
        var ground = new Vec3(p.X, 0f, p.Z);
        var fwd = camera.transform.forward;
        var along = new Vec3(fwd.X, 0f, fwd.Z);
        along = along.LengthSquared() > 1e-6f ? Vec3.Normalize(along) : MathX.Forward;
        gap = default;
        return TrySquare(ground, camera, world, width, height, out pool, out near) && near <= k_MaxDistance
            && TrySquare(ground - along * PoolGap, camera, world, width, height, out gap, out _);
    }

    static bool TrySquare(Vec3 centre, Camera camera, World world, int width, int height, out (int x0, int y0, int x1, int y1) box, out float near)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        near = float.MaxValue;
        box = default;
        for (int i = 0; i < 4; i++)
        {
            var corner = centre + new Vec3((i & 1) == 0 ? -k_PoolHalf : k_PoolHalf, 0f, (i & 2) == 0 ? -k_PoolHalf : k_PoolHalf);
            if (!Project(camera, world, corner, width, height, out var px, out var py, out var depth)) return false;
            minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px); minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
            near = MathF.Min(near, depth);
        }
        box = ((int)minX, (int)minY, (int)maxX, (int)maxY);
        return box.x0 >= 0 && box.y0 >= 0 && box.x1 < width && box.y1 < height;
    }

    /// <summary>Pixel of a world point, bent down and aside with distance as the world shader bends it;
    /// false behind the eye.</summary>
    static bool Project(Camera camera, World world, Vec3 p, int width, int height, out float x, out float y, out float depth)
    {
        var local = MathX.Rotate(Quat.Inverse(camera.transform.rotation), p - camera.transform.position);
        x = y = 0f;
        depth = local.Z;
        if (local.Z <= camera.nearClipPlane) return false;
        var globals = RenderScene.For(world).globals;
        float d = local.Z;
        float ly = local.Y - globals.Get(Shader.PropertyToID("_CurveStrength")) * d * d;
        float lx = local.X + globals.Get(Shader.PropertyToID("_CurveHorizontalStrength")) * d * d;
        float half = MathF.Tan(camera.fieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = (float)width / height;
        x = width * 0.5f * (1f + lx / (d * half * aspect));
        y = height * 0.5f * (1f - ly / (d * half));
        return true;
    }
}
