using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Base of every obstacle kind placed on the track.</summary>
public abstract class Obstacle : Component
{
}
