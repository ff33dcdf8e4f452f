namespace HordeRunner.Engine.UI;

/// <summary>What an image draws: a procedural shape or an image file.</summary>
public enum SpriteShape
{
    Rectangle, RoundedRectangle, Circle, Ring, Triangle, Arrow, Star, Heart,
    Coin, Lightning, Shield, Magnet, Skull, Texture,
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
    public Sprite(SpriteShape shape, float radius = 12) { this.shape = shape; this.radius = radius; name = shape.ToString(); }

    /// <summary>Width over height of the picture (1 for shapes without a known size).</summary>
    public float aspect => width > 0 && height > 0 ? (float)width / height : 1f;

    public static readonly Sprite Rect = new(SpriteShape.Rectangle);
    public static readonly Sprite Rounded = new(SpriteShape.RoundedRectangle, 14);
    public static readonly Sprite Circle = new(SpriteShape.Circle);
    public static readonly Sprite Ring = new(SpriteShape.Ring);

    /// <summary>A shared icon sprite for a shape, so code-built screens need not make their own.</summary>
    public static Sprite Icon(SpriteShape shape)
    {
        ref var slot = ref s_Icons[(int)shape];
        if (slot != null) return slot;
        var made = new Sprite(shape)
        {
            // Magnet tips read best light; other icons use a darker detail.
            detailColor = shape == SpriteShape.Magnet ? new Color(0.95f, 0.95f, 0.95f, 1f) : new Color(0, 0, 0, 0.35f),
        };
        // Worlds on other threads may ask at the same time: the first sprite made is the one all share.
        return Interlocked.CompareExchange(ref slot, made, null) ?? made;
    }
    static readonly Sprite[] s_Icons = new Sprite[(int)SpriteShape.Texture + 1];
}
