namespace HordeRunner.Game;

/// <summary>Base of the zombie kinds; a sliding character kills them.</summary>
public abstract class ZombieObstacle : Obstacle
{
}
