using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Drives the screen flow of the main scene through a stack of named states.</summary>
public class GameManager : Component
{
    static GameManager s_Instance;
    public static GameManager instance => s_Instance;

    public AState[] states = Array.Empty<AState>();
    public int scoreDistanceMultiplayer = 1000;
    public int rankDistanceMultiplayer = 2000;
    public int coinsRewardBase = 750;
    public int premiumRewardBase = 2;
}

/// <summary>Base of the game states the manager drives.</summary>
public abstract class AState : Component
{
    public GameManager manager;
    public abstract void Enter(AState from);
    public abstract void Exit(AState to);
    public abstract void Tick();
    public abstract string GetName();
}
