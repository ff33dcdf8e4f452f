namespace HordeRunner.Engine.UI;

/// <summary>Swaps chosen interface colours for others as the interface is drawn (a colour-blind-safe
/// palette). A colour matches when its hue and saturation match, whatever the hover or press tint
/// darkened it by, and keeps that brightness and its own opacity.</summary>
public sealed class UiColourMap
{
    readonly List<(Color from, Color to)> m_Pairs = new();
    const float Tolerance = 0.05f;

    public int count => m_Pairs.Count;
    public void Clear() => m_Pairs.Clear();
    public void Add(Color from, Color to) => m_Pairs.Add((from, to));

    public Color Map(Color c)
    {
        float m = MathF.Max(c.r, MathF.Max(c.g, c.b));
        if (m <= 0.01f) return c;
        for (int i = 0; i < m_Pairs.Count; i++)
        {
            var (from, to) = m_Pairs[i];
            float fm = MathF.Max(from.r, MathF.Max(from.g, from.b));
            if (MathF.Abs(c.r / m - from.r / fm) > Tolerance || MathF.Abs(c.g / m - from.g / fm) > Tolerance || MathF.Abs(c.b / m - from.b / fm) > Tolerance) continue;
            float k = m / fm;
            return new Color(MathF.Min(1f, to.r * k), MathF.Min(1f, to.g * k), MathF.Min(1f, to.b * k), c.a);
        }
        return c;
    }
}
