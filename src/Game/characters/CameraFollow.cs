
namespace HordeRunner.Game.Characters;

/// <summary>A plain camera that eases towards its target plus an offset every physics step.</summary>
public class CameraFollow : Component
{
    public SceneObject target;
    public float smoothSpeed = 1.25f;
    public Vec3 offset;

    protected override void PhysicsTick()
    {
        if (target == null) return;
        Vec3 desired = target.transform.position + offset;
        transform.position = ExactMath.Lerp(transform.position, desired, smoothSpeed * world.time.fixedDeltaTime);
    }
}
