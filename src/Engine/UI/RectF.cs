namespace HordeRunner.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public struct RectF : IEquatable<RectF>
{
    public float x, y, width, height;
    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public float xMax => x + width;
    public float yMax => y + height;
    public Vec2 min => new(x, y);
    public Vec2 max => new(x + width, y + height);
    public Vec2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vec2 size => new(width, height);

    /// <summary>
    /// Strict comparisons: x spans 0 to 10 and 10 to 20 do not overlap, though Contains accepts x =
    /// 10 in both.
    /// </summary>
    public bool Overlaps(RectF o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;

    /// <summary>The common part of two rectangles (zero size when they do not meet).</summary>
    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Each axis is clamped on its own, so a gap only in x gives width 0 but keeps the shared
        // height.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public bool Contains(Vec2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public bool Equals(RectF o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object obj) => obj is RectF r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override string ToString() => $"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})";
}
