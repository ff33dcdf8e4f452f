namespace HordeRunner.Game;

public abstract partial class Consumable
{
    /// <summary>The power-up may appear on the track.</summary>
    public bool canBeSpawned = true;
}
