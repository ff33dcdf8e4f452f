using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Character;

/// <summary>What the shipped follow camera lets a player see at full speed: the lane ahead well over
/// the runner's head, the camera over a lane change quickly, and never lifted into an obstacle.</summary>
public sealed class FollowCameraFramingTests : IDisposable
{
    const float k_ScreenHeight = 720f;
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    /// <summary>Screen row (0 at the top of a 720-row picture) where <paramref name="p"/> is drawn,
    /// with the world bent down with distance as the shader bends it.</summary>
    static float ScreenRow(Camera camera, Vec3 p)
    {
        var local = MathX.Rotate(Quat.Inverse(camera.transform.rotation), p - camera.transform.position);
        float curve = RenderScene.For(camera.world).globals.Get(Shader.PropertyToID("_CurveStrength"));
        float d = MathF.Max(local.Z, 0f);
        float y = local.Y - curve * d * d;
        float half = MathF.Tan(camera.fieldOfView * 0.5f * MathX.Deg2Rad);
        return k_ScreenHeight * 0.5f * (1f - y / (local.Z * half));
    }

    void RunAtFullSpeed(float seconds)
    {
        var tm = m_Kit.track;
        tm.minSpeed = tm.maxSpeed;
        m_Kit.StartRun();
        var camera = Camera.GetMain(m_Kit.host.world);
        for (float t = 0; t < seconds; t += 0.1f)
        {
            m_Kit.host.StepSeconds(0.1f);
            camera.UpdatePlacement(0.1f);
        }
    }

    [Fact]
    public void At_full_speed_the_lane_ahead_shows_well_over_the_runners_head()
    {
        RunAtFullSpeed(3f);
        var camera = Camera.GetMain(m_Kit.host.world);
        var runner = m_Kit.character.transform;
        float head = ScreenRow(camera, runner.position + new Vec3(0f, 1.8f, 0f));
        float feet = ScreenRow(camera, runner.position);
        // Where the next obstacles stand, about 2.5 s away at full speed.
        float ahead = ScreenRow(camera, runner.position + runner.forward * 30f);
        Assert.True(head - ahead >= 90f, $"the road 30 m ahead is drawn at row {ahead:0}, only {head - ahead:0} rows over the head at {head:0}");
        Assert.True(feet < k_ScreenHeight - 60f && head > k_ScreenHeight * 0.4f,
            $"the runner stands in the lower half and whole: head at row {head:0}, feet at {feet:0}");
    }

    [Fact]
    public void The_camera_follows_a_lane_change_within_half_a_second()
    {
        RunAtFullSpeed(1f);
        var camera = Camera.GetMain(m_Kit.host.world);
        var runner = m_Kit.character.transform;
        m_Kit.host.Press(Key.Right);
        for (int i = 0; i < 5; i++) { m_Kit.host.StepSeconds(0.1f); camera.UpdatePlacement(0.1f); }
        float lag = MathF.Abs(camera.transform.position.X - runner.position.X);
        Assert.True(lag < 0.35f, $"half a second after the lane change the camera is still {lag:0.00} to the side of the runner");
    }

    /// <summary>Whether the eye is within the near plane of what <paramref name="r"/> draws (a flat mark on the road aside).</summary>
    static bool EyeIn(MeshRenderer r, Vec3 eye, float near)
    {
        if (!r.enabled || r.mesh == null || r.mesh.vertexCount == 0 || r.mesh.boundsSize.Y < 0.05f) return false;
        var t = r.transform;
        var local = t.InverseTransformPoint(eye);
        var s = t.lossyScale;
        var pad = new Vec3(near / MathF.Abs(s.X), near / MathF.Abs(s.Y), near / MathF.Abs(s.Z));
        var min = r.mesh.boundsMin - pad;
        var max = r.mesh.boundsMax + pad;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y && local.Z >= min.Z && local.Z <= max.Z;
    }

    [Fact]
    public void Over_a_minute_past_buses_and_gates_the_camera_is_never_lifted_over_its_height_nor_inside_what_they_draw()
    {
        var tm = m_Kit.track;
        tm.minSpeed = tm.maxSpeed;
        m_Kit.StartRun();
        var camera = Camera.GetMain(m_Kit.host.world);
        var rig = tm.fallowCamera;
        var runner = m_Kit.character.transform;
        var hits = new Collider[4];
        int mask = 1 << LayerMask.NameToLayer("Obstacle");
        float highest = float.NegativeInfinity;
        for (float t = 0; t < 60f; t += 0.05f)
        {
            m_Kit.host.StepSeconds(0.05f);
            camera.UpdatePlacement(0.05f);
            var eye = rig.transform.position;
            Assert.Equal(0, m_Kit.host.world.physics.OverlapSphere(eye, 0.2f, hits, mask, queryTriggers: true));
            // Roofs, bars and signs included: nothing drawn comes nearer the lens than its near plane.
            foreach (var o in m_Kit.host.world.FindAll<Obstacle>())
                foreach (var r in o.sceneObject.GetComponentsInChildren<MeshRenderer>())
                    Assert.False(EyeIn(r, camera.transform.position, camera.nearClipPlane), $"at {t:0.00} s the eye at {camera.transform.position} is inside {o.sceneObject.name}/{r.sceneObject.name}");
            highest = MathF.Max(highest, eye.Y - runner.position.Y);
        }
        Assert.True(highest <= rig.followOffset.Y + 0.15f, $"the camera rose to {highest:0.00} over the runner (its height is {rig.followOffset.Y})");
    }
}
