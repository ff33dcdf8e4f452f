
namespace HordeRunner.Game.Run.Scenery;

/// <summary>Drifts a cloud to the left at two units per second.</summary>
public class CloudsPosition : Component
{
    protected override void FrameTick() => transform.position += MathX.Right * (-2f * world.time.deltaTime);
}
