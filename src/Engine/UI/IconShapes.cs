namespace HordeRunner.Engine.UI;

public enum IconPartKind { Circle, Rect, Triangle, Ring }

/// <summary>One primitive of a procedural icon, in a unit box centred on 0 (x right, y down,
/// −0.5 to 0.5). Detail parts take the sprite's detail colour.</summary>
public struct IconPart
{
    public IconPartKind kind;
    public Vec2 a, b, c;          // circle/ring centre in a; rect corners a, b; triangle a, b, c
    public float radius, outer;   // circle radius; ring inner and outer radius
    public float start, end;      // ring angles in degrees, clockwise from +x on screen
    public bool detail;
}

/// <summary>The drawings behind icon shapes: the engine's own (triangle, arrow, star, heart) and the ones
/// a game registers by name before its content names them. A plain shape has no parts.</summary>
public static class IconShapes
{
    sealed record Table(string[] names, IconPart[][] parts, Color[] detailColors);

    static readonly object s_Gate = new();
    static readonly Color k_DarkDetail = new(0, 0, 0, 0.35f);
    static volatile Table s_Table = Build();

    /// <summary>Parts of an icon shape; empty for the plain shapes a backend draws directly.</summary>
    public static IconPart[] Parts(SpriteShape shape)
    {
        var parts = s_Table.parts;
        return (uint)shape.id < (uint)parts.Length ? parts[shape.id] : Array.Empty<IconPart>();
    }

    /// <summary>The second colour an icon of this shape is given unless a sprite says otherwise.</summary>
    public static Color DetailColorOf(SpriteShape shape)
    {
        var colors = s_Table.detailColors;
        return (uint)shape.id < (uint)colors.Length ? colors[shape.id] : k_DarkDetail;
    }

    /// <summary>Registers a drawing under <paramref name="name"/> (a game's icon). The same name again
    /// returns the shape already made; <paramref name="detailColor"/> defaults to a dark shade.</summary>
    public static SpriteShape Register(string name, IconPart[] parts, Color? detailColor = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parts);
        lock (s_Gate)
        {
            var t = s_Table;
            int at = Array.IndexOf(t.names, name);
            if (at >= 0) return new SpriteShape(at);
            int n = t.names.Length;
            var names = new string[n + 1]; var all = new IconPart[n + 1][]; var colors = new Color[n + 1];
            t.names.CopyTo(names, 0); t.parts.CopyTo(all, 0); t.detailColors.CopyTo(colors, 0);
            names[n] = name; all[n] = parts; colors[n] = detailColor ?? k_DarkDetail;
            s_Table = new Table(names, all, colors);
            return new SpriteShape(n);
        }
    }

    /// <summary>The shape named <paramref name="name"/> (letter case as written), built in or registered.</summary>
    public static bool TryFind(string name, out SpriteShape shape)
    {
        int at = name == null ? -1 : Array.IndexOf(s_Table.names, name);
        shape = new SpriteShape(Math.Max(0, at));
        return at >= 0;
    }

    internal static string NameOf(SpriteShape shape)
    {
        var names = s_Table.names;
        return (uint)shape.id < (uint)names.Length ? names[shape.id] : "Rectangle";
    }

    /// <summary>Parts built from primitives in a unit box centred on 0 (x right, y down).</summary>
    public static IconPart Circle(float x, float y, float r, bool detail = false) => new() { kind = IconPartKind.Circle, a = new(x, y), radius = r, detail = detail };
    public static IconPart Rect(float x0, float y0, float x1, float y1, bool detail = false) => new() { kind = IconPartKind.Rect, a = new(x0, y0), b = new(x1, y1), detail = detail };
    public static IconPart Tri(float ax, float ay, float bx, float by, float cx, float cy, bool detail = false) =>
        new() { kind = IconPartKind.Triangle, a = new(ax, ay), b = new(bx, by), c = new(cx, cy), detail = detail };
    public static IconPart Ring(float x, float y, float inner, float outer, float start, float end, bool detail = false) =>
        new() { kind = IconPartKind.Ring, a = new(x, y), radius = inner, outer = outer, start = start, end = end, detail = detail };

    static Table Build()
    {
        // In the order of SpriteShape's built-in ids.
        var names = new[] { "Rectangle", "RoundedRectangle", "Circle", "Ring", "Triangle", "Arrow", "Star", "Heart", "Texture" };
        var all = new IconPart[names.Length][];
        for (int i = 0; i < all.Length; i++) all[i] = Array.Empty<IconPart>();
        all[SpriteShape.Triangle.id] = new[] { Tri(0, -0.45f, -0.47f, 0.4f, 0.47f, 0.4f) };
        all[SpriteShape.Arrow.id] = new[] { Rect(-0.45f, -0.13f, 0.05f, 0.13f), Tri(0.0f, -0.4f, 0.0f, 0.4f, 0.48f, 0) };
        all[SpriteShape.Star.id] = Star();
        all[SpriteShape.Heart.id] = new[]
        {
            Circle(-0.22f, -0.14f, 0.25f), Circle(0.22f, -0.14f, 0.25f),
            Tri(-0.465f, -0.06f, 0.465f, -0.06f, 0, 0.44f), Rect(-0.2f, -0.2f, 0.2f, 0.1f),
        };
        var colors = new Color[names.Length];
        Array.Fill(colors, k_DarkDetail);
        return new Table(names, all, colors);
    }

    static IconPart[] Star()
    {
        var parts = new IconPart[10];
        const float outer = 0.5f, inner = 0.2f;
        for (int i = 0; i < 5; i++)
        {
            float a0 = (-90 + i * 72) * MathF.PI / 180f;
            float aL = a0 - 36 * MathF.PI / 180f, aR = a0 + 36 * MathF.PI / 180f;
            var tip = new Vec2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var l = new Vec2(MathF.Cos(aL), MathF.Sin(aL)) * inner;
            var r = new Vec2(MathF.Cos(aR), MathF.Sin(aR)) * inner;
            parts[i * 2] = Tri(tip.X, tip.Y, l.X, l.Y, r.X, r.Y);
            parts[i * 2 + 1] = Tri(0, 0, l.X, l.Y, r.X, r.Y);
        }
        return parts;
    }
}
