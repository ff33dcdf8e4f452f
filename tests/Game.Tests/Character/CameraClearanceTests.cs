using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Character;

/// <summary>The shipped follow camera never shows the inside of an obstacle: it rises over one beside
/// the runner's way, and sees through the one the runner passes through after a crash.</summary>
public sealed class CameraClearanceTests : IDisposable
{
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
        Assert.True(Vec3.Dot(toRunner, camera.transform.forward) > MathF.Cos(30 * MathX.Deg2Rad), "the runner is still in view");
    }

    [Fact]
    public void After_a_crash_the_obstacle_the_runner_goes_through_is_hidden_while_the_camera_passes_it()
    {
        TrackManager.instance.trackSeed = 3;
        m_Kit.StartRun(invincible: false);
        var runner = m_Kit.character;
        runner.currentLife = 3;
        // The first bus laid ahead is moved square into the runner's way.
        Obstacle bus = null;
        m_Kit.host.StepUntil(() => (bus = m_Kit.track.segments.SelectMany(s => s.objectRoot.GetComponentsInChildren<TwoLlaneObstacle>()).FirstOrDefault()) != null, 60, "a bus on the track");
        var busBody = bus.sceneObject.Find("Bus").transform;
        bus.transform.position += new Vec3(runner.transform.position.X - busBody.position.X, 0, runner.transform.position.Z + 8 - bus.transform.position.Z);
        m_Kit.host.StepUntil(() => { runner.currentLife = 3; return runner.characterCollider.passedThrough == bus; }, 10, "a crash into the bus");
        var crashed = bus;
        m_Kit.host.StepUntil(() => m_Kit.track.isMoving, 5, "the run to resume");

        var rig = m_Kit.track.fallowCamera.transform;
        var renderers = crashed.sceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        int framesInside = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            m_Kit.host.Step();
            if (!renderers.Any(r => Encloses(r, rig.position))) continue;
            framesInside++;
            Assert.All(renderers, r => Assert.False(r.enabled, $"{r.sceneObject.name} is drawn with the camera inside {crashed.name}"));
        }
        Assert.True(framesInside > 0, "the camera never passed through " + crashed.name);
        // Past it, everything shows again.
        Assert.All(renderers, r => Assert.True(r.enabled, r.sceneObject.name));
    }

    static bool Encloses(MeshRenderer r, Vec3 eye)
    {
        var p = r.transform.InverseTransformPoint(eye);
        var min = r.mesh.boundsMin;
        var max = r.mesh.boundsMax;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }
}
