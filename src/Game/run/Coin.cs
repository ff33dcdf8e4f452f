
namespace HordeRunner.Game.Run;

/// <summary>A coin or premium pickup. Coins come from the run's pool.</summary>
public class Coin : Component
{
    /// <summary>The run's coin pool, in the world's registry.</summary>
    public static Pooler coinPool { get => FrontDoor.State<Pool>().pooler; set => FrontDoor.State<Pool>().pooler = value; }
    sealed class Pool { public Pooler pooler; }
    public bool isPremium;
}
