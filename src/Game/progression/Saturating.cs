namespace HordeRunner.Game.Progression;

/// <summary>Sums of profile totals that stop at the int limits instead of wrapping to the other sign.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => ToInt((long)a + b);

    public static int ToInt(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    public static int ToInt(double v) =>
        double.IsNaN(v) ? 0 : v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
}
