using System.Globalization;
using System.Text;
using HordeRunner.Game.Obstacles;
using HordeRunner.Game.Run;

namespace HordeRunner.Runner.Host;

/// <summary>Beside a screenshot of a run, where on it the runner, each obstacle and each zombie in
/// view stand: their drawn boxes projected as the world shader bends them, written as
/// "<c>FILE.objects.txt</c>" lines "kind name distance x0 y0 x1 y1" (pixels, y down). Tests that judge
/// how things read against the road look there.</summary>
public static class ScreenshotObjects
{
    const float k_MaxDistance = 40f;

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
        try { File.WriteAllText(screenshot + ".objects.txt", sb.ToString()); }
        catch (IOException e) { Log.Warning("Could not write the objects beside " + screenshot + ": " + e.Message); }
    }

    static void Line(StringBuilder sb, string kind, string name, SceneObject so, Camera camera, World world, int width, int height)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, near = float.MaxValue;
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
                if (!Project(camera, world, corner, width, height, out var px, out var py, out var depth)) return;
                minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px); minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
                near = MathF.Min(near, depth);
                any = true;
            }
        }
        if (!any || near > k_MaxDistance) return;
        sb.Append(kind).Append(' ').Append(name.Replace(' ', '_')).Append(' ')
          .Append(near.ToString("0.0", CultureInfo.InvariantCulture)).Append(' ')
          .Append(((int)minX).ToString(CultureInfo.InvariantCulture)).Append(' ')
          .Append(((int)minY).ToString(CultureInfo.InvariantCulture)).Append(' ')
          .Append(((int)maxX).ToString(CultureInfo.InvariantCulture)).Append(' ')
          .Append(((int)maxY).ToString(CultureInfo.InvariantCulture)).Append('\n');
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
