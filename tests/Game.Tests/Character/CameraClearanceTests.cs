using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Character;

/// <summary>The shipped follow camera never ends up inside an obstacle: it rises over one in its way
/// and keeps looking at the runner.</summary>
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
}
