using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Character;

/// <summary>The shipped follow camera never shows the inside of an obstacle: it rises over one beside
/// the runner's way, stays under one it comes up to from below, and sees through the one the runner
/// passes through after a crash.</summary>
public sealed class CameraClearanceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts from the menu with
    /// its own kit.
    /// </summary>
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    [Fact]
    public void A_camera_whose_place_lies_inside_an_obstacle_rises_above_it_and_still_sees_the_runner()
    {
        m_Kit.StartRun();
        m_Kit.host.StepSeconds(1f);
        var rig = m_Kit.track.fallowCamera;
        var at = rig.transform.position;
        // A bus-sized obstacle travelling with the runner, right where the camera wants to be.
        var bus = m_Kit.host.world.CreateObject("Bus");
        bus.layer = LayerMask.NameToLayer("Obstacle");
        bus.transform.SetParent(m_Kit.character.transform, false);
        // A world offset used as a local position: it lands on the camera as long as the runner is
        // neither turned nor scaled.
        bus.transform.localPosition = at - m_Kit.character.transform.position;
        var box = bus.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(2.5f, 3.2f, 6f);
        m_Kit.host.StepSeconds(0.5f);

        var camera = Camera.GetMain(m_Kit.host.world);
        camera.UpdatePlacement(5f);
        var eye = camera.transform.position;
        Assert.False(box.bounds.Contains(eye), $"the camera at {eye} is inside the obstacle {box.bounds.min}..{box.bounds.max}");
        var toRunner = Vec3.Normalize(m_Kit.character.transform.position - eye);
        // The dot product of two unit vectors is the cosine of the angle between them, so it must
        // exceed cos 30°, about 0.866. A runner 20° off the camera's axis gives 0.94 and passes.
        Assert.True(Vec3.Dot(toRunner, camera.transform.forward) > MathF.Cos(30 * MathX.Deg2Rad), "the runner is still in view");
    }

    /// <summary>Shipped obstacles hung as roofs just over the camera, travelling with the runner: the gate's
    /// bar, the bus, the trailer. The runner jumps, the camera rises after him, and stops under the roof
    /// (its sight of the runner kept) instead of going up through it.</summary>
    [Theory]
    [InlineData("ObstacleComplex")]
    [InlineData("ObstacleTwoLanes")]
    [InlineData("PlatformObstacle")]
    public void A_camera_rising_under_a_shipped_roof_stays_under_it(string template)
    {
        m_Kit.StartRun();
        m_Kit.host.StepSeconds(1f);
        var world = m_Kit.host.world;
        var rig = m_Kit.track.fallowCamera;
        var runner = m_Kit.character;
        var roof = world.Instantiate(world.content.LoadTemplate(template), Vec3.Zero, Quat.Identity);
        // Out of the track's hands: nothing of the run may spawn, pool or hit it.
        foreach (var o in roof.GetComponentsInChildren<Obstacle>()) o.enabled = false;
        var colliders = roof.GetComponentsInChildren<Collider>();
        // The underside of what hangs over the eye.
        float Under(Vec3 eyeAt) => colliders.Where(c => Math.Abs(c.bounds.center.X - eyeAt.X) <= c.bounds.extents.X + 0.35f
            && Math.Abs(c.bounds.center.Z - eyeAt.Z) <= c.bounds.extents.Z + 0.35f).Select(c => c.bounds.min.Y).DefaultIfEmpty(float.PositiveInfinity).Min();
        var eye = rig.transform.position;
        var lowest = colliders.OrderBy(c => c.bounds.min.Y).First().bounds;
        // Its lowest part's underside 0.6 m over the eye, right over it.
        roof.transform.position += new Vec3(eye.X - lowest.center.X, eye.Y + 0.6f - lowest.min.Y, eye.Z - lowest.center.Z);
        // It keeps its height and its place over the camera as the run goes on.
        var overRunner = roof.transform.position - runner.transform.position;
        void Carry() => roof.transform.position = new Vec3(roof.transform.position.X, roof.transform.position.Y, runner.transform.position.Z + overRunner.Z);
        m_Kit.host.Step();
        Carry();
        Assert.InRange(Under(rig.transform.position) - rig.transform.position.Y, 0.5f, 0.7f);

        var camera = Camera.GetMain(world);
        float startY = rig.transform.position.Y, highest = float.NegativeInfinity;
        m_Kit.host.Press(Key.Up);
        for (int frame = 0; frame < 90; frame++)
        {
            m_Kit.host.Step();
            Carry();
            camera.UpdatePlacement(1f / 60f);
            var at = rig.transform.position;
            highest = MathF.Max(highest, at.Y);
            Assert.True(at.Y + camera.nearClipPlane <= Under(at), $"frame {frame}: the eye at {at.Y:0.00} has gone into the {template}, whose underside over it is at {Under(at):0.00}");
            var toRunner = Vec3.Normalize(runner.transform.position + new Vec3(0, 0.6f, 0) - camera.transform.position);
            Assert.True(Vec3.Dot(toRunner, camera.transform.forward) > MathF.Cos(30 * MathX.Deg2Rad), $"frame {frame}: the runner is out of view");
        }
        Assert.True(highest > startY + 0.1f, $"the camera never rose after the jump ({startY:0.00} to {highest:0.00}): the case was not played");
    }

    /// <summary>Plays seed 3 in the centre lane, lives kept full, until the runner crashes into a bus.</summary>
    Obstacle CrashIntoABus()
    {
        TrackManager.instance.trackSeed = 3;
        m_Kit.StartRun(invincible: false);
        var runner = m_Kit.character;
        m_Kit.host.StepUntil(() =>
        {
            // Lives must be read before they are refilled on the next line: a crash shows as fewer
            // than 3 for this one check only. Hitting some other obstacle also costs a life, but
            // it is refilled and the wait goes on.
            bool crashed = runner.characterCollider.passedThrough is TwoLlaneObstacle && runner.currentLife < 3;
            runner.currentLife = 3;
            return crashed;
        }, 150, "a crash into a bus");
        return runner.characterCollider.passedThrough;
    }

    [Fact]
    public void After_a_crash_the_bus_the_runner_goes_through_is_hidden_while_it_is_in_the_way_and_drawn_again_after()
    {
        var bus = CrashIntoABus();
        var runner = m_Kit.character;
        var renderers = bus.sceneObject.GetComponentsInChildren<MeshRenderer>();
        var rig = m_Kit.track.fallowCamera.transform;
        // The crash itself is seen: the runner stands in front of the bus until the run resumes.
        for (int frame = 0; !m_Kit.track.isMoving; frame++)
        {
            Assert.True(frame < 5 * 60, "the run never resumed");
            Assert.All(renderers, r => Assert.True(r.enabled, $"{r.sceneObject.name} is hidden before the runner goes through"));
            m_Kit.host.Step();
        }

        float far = renderers.Max(r => Box(r).max.Z);
        int runnerInside = 0, eyeInside = 0;
        bool hidden = false;
        for (int frame = 0; rig.position.Z < far + 1f; frame++)
        {
            Assert.True(frame < 10 * 60, "the camera never got past the bus");
            runner.currentLife = 3;
            m_Kit.host.Step();
            var body = runner.transform.position + new Vec3(0, 0.6f, 0);
            bool wasHidden = hidden;
            hidden = renderers.All(r => !r.enabled);
            // Drawn again only behind the camera, not popping in under it.
            if (wasHidden && !hidden)
                Assert.All(renderers, r => Assert.True(Corners(r).All(c => Vec3.Dot(c - rig.position, rig.forward) < 0), $"{r.sceneObject.name} reappears in front of the camera"));
            if (renderers.Any(r => Encloses(r, body))) { runnerInside++; Assert.True(hidden, $"the bus is drawn over the runner at {body}"); }
            if (renderers.Any(r => Encloses(r, rig.position))) { eyeInside++; Assert.True(hidden, $"the bus is drawn round the camera at {rig.position}"); }
        }
        Assert.True(runnerInside > 0, "the runner never went through the bus");
        Assert.True(eyeInside > 0 || rig.position.Y > renderers.Max(r => Box(r).max.Y), "the camera went neither through the bus nor over it");
        // Past it, everything shows again.
        Assert.All(renderers, r => Assert.True(r.enabled, r.sceneObject.name + " stays hidden behind the camera"));
    }

    [Fact]
    public void A_hidden_bus_put_away_comes_back_drawn_and_handed_out_again_is_a_new_bus()
    {
        var bus = CrashIntoABus();
        var renderers = bus.sceneObject.GetComponentsInChildren<MeshRenderer>();
        m_Kit.host.StepUntil(() => renderers.All(r => !r.enabled), 10, "the bus to be hidden as the runner goes through");
        bus.sceneObject.SetActive(false);
        m_Kit.host.Step();
        Assert.All(renderers, r => Assert.True(r.enabled, r.sceneObject.name));

        // As a pool would: the same object laid again, here right between the camera and the runner.
        var runner = m_Kit.character.transform.position;
        var eye = m_Kit.track.fallowCamera.transform.position;
        bus.transform.position = new Vec3(runner.X - 0.5f, 0, (runner.Z + eye.Z) / 2 - 0.5f);
        bus.sceneObject.SetActive(true);
        m_Kit.host.Step();
        Assert.All(renderers, r => Assert.True(r.enabled, r.sceneObject.name + " is hidden for a passage that is over"));
    }

    static IEnumerable<Vec3> Corners(MeshRenderer r)
    {
        Vec3 min = r.mesh.boundsMin, max = r.mesh.boundsMax;
        for (int i = 0; i < 8; i++)
            yield return r.transform.TransformPoint(new Vec3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
    }

    static Bounds Box(MeshRenderer r)
    {
        var first = Corners(r).First();
        var b = Bounds.FromMinMax(first, first);
        foreach (var c in Corners(r)) b.Encapsulate(c);
        return b;
    }

    /// <summary>
    /// Tests the point in the mesh's own space, which stays tight on a turned mesh where the box
    /// above would grow. Points on the surface count as inside.
    /// </summary>
    static bool Encloses(MeshRenderer r, Vec3 p)
    {
        var local = r.transform.InverseTransformPoint(p);
        var min = r.mesh.boundsMin;
        var max = r.mesh.boundsMax;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y && local.Z >= min.Z && local.Z <= max.Z;
    }
}
