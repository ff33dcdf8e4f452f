using HordeRunner.Game.Obstacles;
using HordeRunner.Game.Run;

namespace HordeRunner.Runner.Host;

/// <summary>For <c>--screenshot-kinds DIR</c>: while a run moves, a picture each time an obstacle or
/// zombie of a kind not yet shot <see cref="PerKind"/> times stands ahead, wholly in view, saved as
/// "DIR/KIND-N.png"; and of the road under a lamp, as "DIR/LampPool-N.png". Decided from where things stand, not from frame numbers, so every kind the run
/// meets is shot however loaded the machine is.</summary>
public sealed class ScreenshotKinds
{
    /// <summary>A kind's n-th picture is taken once one of its copies is no farther than the n-th of
    /// these depths before the eye (and no nearer than <see cref="Nearest"/>): far, middle and near,
    /// where a player reads the road ahead.</summary>
    static readonly float[] s_Depths = { 22f, 16f, 11f };
    public static int PerKind => s_Depths.Length;
    public const float Nearest = 8f;
    /// <summary>The pictures of the road under a lamp are named after this.</summary>
    public const string LampPool = "LampPool";
    /// <summary>Frames between two pictures of one kind, so one frame is never shot twice.</summary>
    const int k_GapFrames = 6;

    readonly string m_Folder;
    readonly Dictionary<string, (int taken, int lastFrame)> m_Kinds = new();

    public ScreenshotKinds(string folder) => m_Folder = folder;

    /// <summary>The file to shoot this frame, or null.</summary>
    public string Due(World world, int frame, int width, int height)
    {
        var tm = TrackManager.instance;
        var camera = Camera.GetMain(world);
        if (tm == null || camera == null || !tm.isMoving || width <= 0 || height <= 0) return null;
        foreach (var o in world.FindAll<Obstacle>())
        {
            var so = o.sceneObject;
            if (!so.activeInHierarchy) continue;
            m_Kinds.TryGetValue(so.name, out var seen);
            if (seen.taken >= PerKind || seen.taken > 0 && frame - seen.lastFrame < k_GapFrames) continue;
            if (!ScreenshotObjects.TryBox(so, camera, world, width, height, out var box, out float near)) continue;
            if (near < Nearest || near > s_Depths[seen.taken] || box.x0 < 0 || box.y0 < 0 || box.x1 >= width || box.y1 >= height) continue;
            m_Kinds[so.name] = (seen.taken + 1, frame);
            return Path.Combine(m_Folder, $"{so.name}-{seen.taken + 1}.png");
        }
        var lights = RenderScene.For(world).lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Point || !l.sceneObject.activeInHierarchy) continue;
            m_Kinds.TryGetValue(LampPool, out var seen);
            if (seen.taken >= PerKind || seen.taken > 0 && frame - seen.lastFrame < k_GapFrames) continue;
            if (!ScreenshotObjects.TryPool(l, camera, world, width, height, out _, out _, out float near)) continue;
            if (near < Nearest || near > s_Depths[seen.taken]) continue;
            m_Kinds[LampPool] = (seen.taken + 1, frame);
            return Path.Combine(m_Folder, $"{LampPool}-{seen.taken + 1}.png");
        }
        return null;
    }
}
