using System.Runtime.CompilerServices;

namespace HordeRunner.Engine.Tests.Physics;

/// <summary>Layers these tests name the way a game would, before any test runs.</summary>
public static class TestLayers
{
    public const int Coin = 8, Obstacle = 9, Powerup = 10, Ground = 11;

#pragma warning disable CA2255 // names exist before the first test asks for one
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void NameAll()
    {
        LayerMask.Name(Coin, "Coin");
        LayerMask.Name(Obstacle, "Obstacle");
        LayerMask.Name(Powerup, "Powerup");
        LayerMask.Name(Ground, "Ground");
    }
}
