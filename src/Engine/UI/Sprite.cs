namespace HordeRunner.Engine.UI;

/// <summary>What an image draws: a plain shape, an icon drawing (the engine's or one a game registered
/// with <see cref="IconShapes.Register"/>) or an image file. Content names it ("shape": "Star").</summary>
public readonly struct SpriteShape : IEquatable<SpriteShape>
{
    internal readonly int id;
    internal SpriteShape(int id) => this.id = id;

    public static readonly SpriteShape Rectangle = new(0), RoundedRectangle = new(1), Circle = new(2), Ring = new(3),
        Triangle = new(4), Arrow = new(5), Star = new(6), Heart = new(7), Texture = new(8);

    public string name => IconShapes.NameOf(this);

    public bool Equals(SpriteShape other) => id == other.id;
    public override bool Equals(object obj) => obj is SpriteShape s && s.id == id;
    public override int GetHashCode() => id;
    public static bool operator ==(SpriteShape a, SpriteShape b) => a.id == b.id;
    public static bool operator !=(SpriteShape a, SpriteShape b) => a.id != b.id;
    public override string ToString() => name;
}

/// <summary>A picture for an <see cref="Image"/>. Icons are drawn from simple shapes so the game
/// needs no image files; a texture sprite names a PNG file instead.</summary>
public sealed class Sprite : Asset
{
    public SpriteShape shape = SpriteShape.Rectangle;
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float radius = 12;
    /// <summary>Ring width as a fraction of the outer radius.</summary>
    public float thickness = 0.25f;
    /// <summary>Image file (relative to the content folder) for <see cref="SpriteShape.Texture"/>.</summary>
    public string file;
    /// <summary>Pixel size of the image file, when known; used to keep its aspect.</summary>
    public int width, height;
    /// <summary>Second colour of two-tone icons (coin rim, skull eyes), multiplied by the image colour.</summary>
    public Color detailColor = new(0, 0, 0, 0.35f);

    public Sprite() { }
    public Sprite(SpriteShape shape, float radius = 12) { this.shape = shape; this.radius = radius; name = shape.name; }

    /// <summary>Width over height of the picture (1 for shapes without a known size).</summary>
    public float aspect => width > 0 && height > 0 ? (float)width / height : 1f;

    public static readonly Sprite Rect = new(SpriteShape.Rectangle);
    public static readonly Sprite Rounded = new(SpriteShape.RoundedRectangle, 14);
    public static readonly Sprite Circle = new(SpriteShape.Circle);
    public static readonly Sprite Ring = new(SpriteShape.Ring);

    /// <summary>A shared icon sprite for a shape, so code-built screens need not make their own.</summary>
    public static Sprite Icon(SpriteShape shape)
    {
        // Worlds on other threads may ask at the same time: the first sprite made is the one all share.
        lock (s_Icons)
        {
            if (s_Icons.TryGetValue(shape.id, out var made)) return made;
            made = new Sprite(shape) { detailColor = IconShapes.DetailColorOf(shape) };
            s_Icons.Add(shape.id, made);
            return made;
        }
    }
    static readonly Dictionary<int, Sprite> s_Icons = new();
}
