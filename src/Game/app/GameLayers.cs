namespace HordeRunner.Game.App;

/// <summary>The game's collision layers, beside the engine's "Default" and "UI".</summary>
public static class GameLayers
{
    public const int Coin = 8, Obstacle = 9, Powerup = 10, Ground = 11;

    internal static void NameAll()
    {
        LayerMask.Name(Coin, "Coin");
        LayerMask.Name(Obstacle, "Obstacle");
        LayerMask.Name(Powerup, "Powerup");
        LayerMask.Name(Ground, "Ground");
    }
}
