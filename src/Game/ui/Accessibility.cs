
namespace HordeRunner.Game.UI;

/// <summary>Puts the player's accessibility choices into effect on a world: reduced motion halves the
/// interface's slides and fades (the camera and the world's bend read the choice themselves), larger
/// text scales every label.</summary>
public static class Accessibility
{
    public const float ReducedMotionTweenScale = 0.5f, LargerTextScale = 1.2f;

    public static AccessibilityOptions options => PlayerSettings.current.accessibility;
    public static bool reducedMotion => PlayerSettings.current.accessibility.reducedMotion;

    /// <summary>The interface's green (go, on) and red (stop, off) become sky blue and orange, which
    /// stay apart for red-green and most other colour vision.</summary>
    public static readonly (Color from, Color to)[] SafePalette =
    {
        (Color.FromHex("#4cbf5a"), Color.FromHex("#35a7f0")),
        (Color.FromHex("#d9534f"), Color.FromHex("#e69f00")),
    };

    public static void Apply(World world)
    {
        var o = options;
        world.tweens.durationScale = o.reducedMotion ? ReducedMotionTweenScale : 1f;
        UiRenderer.SetTextScale(world, o.largerText ? LargerTextScale : 1f);
        var map = UiRenderer.Colours(world);
        map.Clear();
        if (o.colourBlindPalette) foreach (var (from, to) in SafePalette) map.Add(from, to);
    }
}
