namespace HordeRunner.Game;

/// <summary>A barrier across all three lanes: it can only be jumped over or slid under.</summary>
public class AllLaneObstacle : Obstacle
{
}
