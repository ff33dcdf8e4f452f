using HordeRunner.Engine.UI;

namespace HordeRunner.Game.Store;

/// <summary>A postcard of a theme drawn from its own colours: its sky fading into its fog, its sun or
/// its moon and stars, and the road and verges of its first street, as images under a tile's icon.</summary>
public static class ThemePicture
{
    static readonly Color k_Road = Color.FromHex("#4a4a4f"), k_Ground = Color.FromHex("#6fae4a"), k_Line = Color.FromHex("#f0f0f0");
    static readonly Color k_Moon = Color.FromHex("#f3efd6"), k_Star = Color.FromHex("#e8ecff");

    public static bool Draw(Image icon, ThemeData theme)
    {
        if (icon == null || theme == null) return false;
        ModelPicture.Clear(icon);
        var look = theme.look;
        var sky = look != null ? look.skyColor : theme.fogColor;
        var fog = theme.fogColor;
        StreetColours(icon.world, theme, out var road, out var ground, out var line);
        string name = "theme:" + theme.themeName + ":";

        Part(icon, name + "sky", IconShapes.Rect(-0.5f, -0.5f, 0.5f, 0.1f), sky);
        Part(icon, name + "haze", IconShapes.Rect(-0.5f, -0.2f, 0.5f, 0.1f), Mix(sky, fog, 0.5f));
        Part(icon, name + "horizon", IconShapes.Rect(-0.5f, -0.04f, 0.5f, 0.1f), fog);
        bool night = look != null && look.moonGlow > 0f;
        if (night)
        {
            Part(icon, name + "stars", new[]
            {
                IconShapes.Circle(-0.36f, -0.38f, 0.018f), IconShapes.Circle(-0.12f, -0.3f, 0.014f), IconShapes.Circle(0.02f, -0.42f, 0.016f),
                IconShapes.Circle(-0.28f, -0.16f, 0.012f), IconShapes.Circle(0.38f, -0.1f, 0.014f),
            }, k_Star);
            Part(icon, name + "moon", IconShapes.Circle(0.24f, -0.3f, 0.11f), k_Moon);
        }
        else
        {
            var sun = look != null ? look.sunColor : Color.White;
            Part(icon, name + "sun", IconShapes.Circle(0.26f, -0.3f, 0.12f), new Color(MathF.Min(1f, sun.r * 1.05f), sun.g * 0.9f, sun.b * 0.55f, 1f));
        }
        Part(icon, name + "ground", IconShapes.Rect(-0.5f, 0.08f, 0.5f, 0.5f), ground);
        Part(icon, name + "road", new[] { IconShapes.Tri(-0.06f, 0.08f, 0.06f, 0.08f, -0.36f, 0.5f), IconShapes.Tri(0.06f, 0.08f, 0.36f, 0.5f, -0.36f, 0.5f) }, road);
        Part(icon, name + "lines", new[] { IconShapes.Tri(-0.012f, 0.1f, 0.012f, 0.1f, -0.04f, 0.5f), IconShapes.Tri(0.012f, 0.1f, 0.04f, 0.5f, -0.04f, 0.5f) }, line);
        icon.enabled = false;
        return true;
    }

    static void Part(Image icon, string name, IconPart part, Color colour) => Part(icon, name, new[] { part }, colour);

    static void Part(Image icon, string name, IconPart[] parts, Color colour)
    {
        var so = icon.world.CreateObject("Picture" + icon.transform.childCount, icon.transform);
        so.AddComponent<UIRect>().Stretch();
        var img = so.AddComponent<Image>();
        img.sprite = new Sprite(IconShapes.Register(name, parts));
        img.color = colour;
        img.raycastTarget = false;
    }

    /// <summary>The road, verge and lane-line colours of the theme's first street, as it is laid.</summary>
    static void StreetColours(World world, ThemeData theme, out Color road, out Color ground, out Color line)
    {
        road = k_Road; ground = k_Ground; line = k_Line;
        if (theme.zones.Length == 0 || theme.zones[0].segmentList == null || theme.zones[0].segmentList.Length == 0) return;
        var key = theme.zones[0].segmentList[0]?.key;
        if (string.IsNullOrEmpty(key)) return;
        var street = world.content.LoadTemplate(key);
        if (street == null) return;
        foreach (var r in street.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.GetMaterial(0);
            if (m == null) continue;
            if (r.sceneObject.name == "Road") road = m.color;
            else if (r.sceneObject.name == "GroundL") ground = m.color;
            else if (r.sceneObject.name == "LineL0") line = m.color;
        }
    }

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
}
