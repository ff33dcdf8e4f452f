using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>A coin or premium pickup. Coins come from the run's pool.</summary>
public class Coin : Component
{
    public static Pooler coinPool;
    public bool isPremium;
}
