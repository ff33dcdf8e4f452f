using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Turns a pickup's model about its up axis so it catches the eye.</summary>
public class Spinner : Component
{
    public float degreesPerSecond = 120f;

    protected override void FrameTick() =>
        transform.localRotation = transform.localRotation * Quat.CreateFromAxisAngle(MathX.Up, degreesPerSecond * MathX.Deg2Rad * world.time.deltaTime);
}
