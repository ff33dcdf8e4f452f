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

/// <summary>The simple-shape drawings of the game's icons (star, heart, coin, lightning, shield,
/// magnet, skull, triangle, arrow), built once.</summary>
public static class IconShapes
{
    static readonly IconPart[][] s_Parts = Build();

    /// <summary>Parts of an icon shape; empty for the plain shapes a backend draws directly.</summary>
    public static IconPart[] Parts(SpriteShape shape) => s_Parts[(int)shape];

    static IconPart Circle(float x, float y, float r, bool detail = false) => new() { kind = IconPartKind.Circle, a = new(x, y), radius = r, detail = detail };
    static IconPart Rect(float x0, float y0, float x1, float y1, bool detail = false) => new() { kind = IconPartKind.Rect, a = new(x0, y0), b = new(x1, y1), detail = detail };
    static IconPart Tri(float ax, float ay, float bx, float by, float cx, float cy, bool detail = false) =>
        new() { kind = IconPartKind.Triangle, a = new(ax, ay), b = new(bx, by), c = new(cx, cy), detail = detail };
    static IconPart Ring(float x, float y, float inner, float outer, float start, float end, bool detail = false) =>
        new() { kind = IconPartKind.Ring, a = new(x, y), radius = inner, outer = outer, start = start, end = end, detail = detail };

    static IconPart[][] Build()
    {
        var all = new IconPart[(int)SpriteShape.Texture + 1][];
        for (int i = 0; i < all.Length; i++) all[i] = Array.Empty<IconPart>();
        all[(int)SpriteShape.Triangle] = new[] { Tri(0, -0.45f, -0.47f, 0.4f, 0.47f, 0.4f) };
        all[(int)SpriteShape.Arrow] = new[] { Rect(-0.45f, -0.13f, 0.05f, 0.13f), Tri(0.0f, -0.4f, 0.0f, 0.4f, 0.48f, 0) };
        all[(int)SpriteShape.Star] = Star();
        all[(int)SpriteShape.Heart] = new[]
        {
            Circle(-0.22f, -0.14f, 0.25f), Circle(0.22f, -0.14f, 0.25f),
            Tri(-0.465f, -0.06f, 0.465f, -0.06f, 0, 0.44f), Rect(-0.2f, -0.2f, 0.2f, 0.1f),
        };
        all[(int)SpriteShape.Coin] = new[]
        {
            Circle(0, 0, 0.48f), Ring(0, 0, 0.33f, 0.39f, 0, 360, true), Rect(-0.06f, -0.2f, 0.06f, 0.2f, true),
        };
        all[(int)SpriteShape.Lightning] = new[]
        {
            Tri(0.18f, -0.5f, -0.32f, 0.08f, 0.06f, 0.08f), Tri(-0.06f, -0.08f, 0.32f, -0.08f, -0.18f, 0.5f),
        };
        all[(int)SpriteShape.Shield] = new[]
        {
            Rect(-0.4f, -0.45f, 0.4f, 0.05f), Tri(-0.4f, 0.05f, 0.4f, 0.05f, 0, 0.5f),
            Rect(-0.05f, -0.35f, 0.05f, 0.3f, true), Rect(-0.28f, -0.15f, 0.28f, -0.05f, true),
        };
        all[(int)SpriteShape.Magnet] = new[]
        {
            Ring(0, 0.02f, 0.17f, 0.43f, 0, 180),
            Rect(-0.43f, -0.42f, -0.17f, 0.03f), Rect(0.17f, -0.42f, 0.43f, 0.03f),
            Rect(-0.43f, -0.46f, -0.17f, -0.3f, true), Rect(0.17f, -0.46f, 0.43f, -0.3f, true),
        };
        all[(int)SpriteShape.Skull] = new[]
        {
            Circle(0, -0.1f, 0.4f), Rect(-0.24f, 0.12f, 0.24f, 0.46f),
            Circle(-0.16f, -0.08f, 0.11f, true), Circle(0.16f, -0.08f, 0.11f, true),
            Tri(0, 0.06f, -0.06f, 0.17f, 0.06f, 0.17f, true),
            Rect(-0.1f, 0.32f, -0.05f, 0.46f, true), Rect(0.05f, 0.32f, 0.1f, 0.46f, true),
        };
        return all;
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
