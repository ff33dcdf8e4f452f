using static HordeRunner.Engine.UI.IconShapes;

namespace HordeRunner.Game.UI;

/// <summary>The game's own icons, drawn from simple shapes and named for content ("shape": "Coin").</summary>
public static class GameIcons
{
    public static SpriteShape Coin { get; private set; }
    public static SpriteShape Lightning { get; private set; }
    public static SpriteShape Shield { get; private set; }
    public static SpriteShape Magnet { get; private set; }
    public static SpriteShape Skull { get; private set; }
    /// <summary>A replay of a run: a play mark in a ring, unlike anything an advert shows.</summary>
    public static SpriteShape Replay { get; private set; }
    /// <summary>An advert: a screen with a play mark on it.</summary>
    public static SpriteShape Advert { get; private set; }

    internal static void Register()
    {
        Coin = IconShapes.Register("Coin", new[]
        {
            Circle(0, 0, 0.48f), Ring(0, 0, 0.33f, 0.39f, 0, 360, true), Rect(-0.06f, -0.2f, 0.06f, 0.2f, true),
        });
        Lightning = IconShapes.Register("Lightning", new[]
        {
            Tri(0.18f, -0.5f, -0.32f, 0.08f, 0.06f, 0.08f), Tri(-0.06f, -0.08f, 0.32f, -0.08f, -0.18f, 0.5f),
        });
        Shield = IconShapes.Register("Shield", new[]
        {
            Rect(-0.4f, -0.45f, 0.4f, 0.05f), Tri(-0.4f, 0.05f, 0.4f, 0.05f, 0, 0.5f),
            Rect(-0.05f, -0.35f, 0.05f, 0.3f, true), Rect(-0.28f, -0.15f, 0.28f, -0.05f, true),
        });
        // Magnet tips read best light.
        Magnet = IconShapes.Register("Magnet", new[]
        {
            Ring(0, 0.02f, 0.17f, 0.43f, 0, 180),
            Rect(-0.43f, -0.42f, -0.17f, 0.03f), Rect(0.17f, -0.42f, 0.43f, 0.03f),
            Rect(-0.43f, -0.46f, -0.17f, -0.3f, true), Rect(0.17f, -0.46f, 0.43f, -0.3f, true),
        }, new Color(0.95f, 0.95f, 0.95f, 1f));
        Skull = IconShapes.Register("Skull", new[]
        {
            Circle(0, -0.1f, 0.4f), Rect(-0.24f, 0.12f, 0.24f, 0.46f),
            Circle(-0.16f, -0.08f, 0.11f, true), Circle(0.16f, -0.08f, 0.11f, true),
            Tri(0, 0.06f, -0.06f, 0.17f, 0.06f, 0.17f, true),
            Rect(-0.1f, 0.32f, -0.05f, 0.46f, true), Rect(0.05f, 0.32f, 0.1f, 0.46f, true),
        });
        Replay = IconShapes.Register("Replay", new[]
        {
            Ring(0, 0, 0.36f, 0.48f, 0, 360), Tri(-0.13f, -0.24f, -0.13f, 0.24f, 0.25f, 0),
        });
        Advert = IconShapes.Register("Advert", new[]
        {
            Rect(-0.48f, -0.36f, 0.48f, 0.3f), Rect(-0.2f, 0.3f, 0.2f, 0.44f),
            Tri(-0.12f, -0.2f, -0.12f, 0.16f, 0.2f, -0.02f, true),
        });
    }
}
