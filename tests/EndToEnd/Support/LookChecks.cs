namespace HordeRunner.EndToEnd.Support;

/// <summary>What a screenshot of the street must show: shaded road beside lit road, no band of
/// another brightness across the road, a face, particles.</summary>
public static class LookChecks
{
    public static double Luma((byte r, byte g, byte b) p) => 0.2126 * p.r + 0.7152 * p.g + 0.0722 * p.b;

    static bool IsRoad((byte r, byte g, byte b) p)
    {
        int max = Math.Max(p.r, Math.Max(p.g, p.b)), min = Math.Min(p.r, Math.Min(p.g, p.b));
        double l = Luma(p);
        return max - min < 24 && l > 18 && l < 175;
    }

    /// <summary>Median brightness of the road pixels of each row between the two heights (fractions),
    /// across the middle of the screen; NaN for rows with too little road.</summary>
    public static double[] RoadRows(Screenshot s, double y0, double y1, double x0 = 0.3, double x1 = 0.7)
    {
        int top = (int)(y0 * s.height), bottom = (int)(y1 * s.height);
        var rows = new double[bottom - top];
        var values = new List<double>();
        for (int y = top; y < bottom; y++)
        {
            values.Clear();
            int span = 0;
            for (int x = (int)(x0 * s.width); x < (int)(x1 * s.width); x += 2, span++)
            {
                var p = s.Pixel(x, y);
                if (IsRoad(p)) values.Add(Luma(p));
            }
            values.Sort();
            rows[y - top] = values.Count >= span * 0.3 ? values[values.Count / 2] : double.NaN;
        }
        return rows;
    }

    /// <summary>The largest brightness ratio between two neighbouring stacks of <paramref name="band"/>
    /// rows of road: a seam between segments shows as a sudden step.</summary>
    public static double WorstRoadStep(double[] rows, int band = 10)
    {
        double worst = 1;
        for (int i = 0; i + 2 * band <= rows.Length; i++)
        {
            double a = Median(rows, i, band), b = Median(rows, i + band, band);
            if (double.IsNaN(a) || double.IsNaN(b) || a < 1 || b < 1) continue;
            worst = Math.Max(worst, Math.Max(a / b, b / a));
        }
        return worst;
    }

    static double Median(double[] rows, int start, int count)
    {
        var v = rows.Skip(start).Take(count).Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        return v.Length < count / 2 ? double.NaN : v[v.Length / 2];
    }

    /// <summary>Share of the road pixels in the region that lie in shadow: clearly darker than the
    /// brightest common road colour there, as a shadow is darker than the ground beside it.</summary>
    public static double ShadedRoadShare(Screenshot s, double x0, double y0, double x1, double y1)
    {
        var lumas = new List<double>();
        for (int y = (int)(y0 * s.height); y < (int)(y1 * s.height); y += 2)
        for (int x = (int)(x0 * s.width); x < (int)(x1 * s.width); x += 2)
        {
            var p = s.Pixel(x, y);
            if (IsRoad(p)) lumas.Add(Luma(p));
        }
        if (lumas.Count == 0) return 0;
        lumas.Sort();
        double lit = lumas[(int)(lumas.Count * 0.75)];
        return lumas.Count(l => l < lit * 0.78 && l > lit * 0.35) / (double)lumas.Count;
    }

    /// <summary><see cref="ShadedRoadShare(Screenshot, double, double, double, double)"/> over a box in pixels.</summary>
    public static double ShadedRoadShare(Screenshot s, DrawnFrame.Box b)
        => ShadedRoadShare(s, (double)b.x0 / s.width, (double)b.y0 / s.height, (double)b.x1 / s.width, (double)b.y1 / s.height);

    /// <summary><see cref="Count(Screenshot, double, double, double, double, Func{ValueTuple{byte, byte, byte}, bool})"/> over a box in pixels.</summary>
    public static int Count(Screenshot s, DrawnFrame.Box b, Func<(byte r, byte g, byte b), bool> test)
        => Count(s, (double)b.x0 / s.width, (double)b.y0 / s.height, (double)b.x1 / s.width, (double)b.y1 / s.height, test);

    /// <summary>Mean of red minus blue over the picture between the top bar and the banner.</summary>
    public static double Redness(Screenshot s)
    {
        double sum = 0; int n = 0;
        for (int y = (int)(0.15 * s.height); y < (int)(0.85 * s.height); y += 4)
        for (int x = 0; x < s.width; x += 4, n++)
        {
            var p = s.Pixel(x, y);
            sum += p.r - p.b;
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Pixels in the region matching <paramref name="test"/>.</summary>
    public static int Count(Screenshot s, double x0, double y0, double x1, double y1, Func<(byte r, byte g, byte b), bool> test)
    {
        int n = 0;
        for (int y = (int)(y0 * s.height); y < (int)(y1 * s.height); y++)
        for (int x = (int)(x0 * s.width); x < (int)(x1 * s.width); x++)
            if (test(s.Pixel(x, y))) n++;
        return n;
    }

    /// <summary>The particle count the game logged with the screenshot saved to <paramref name="file"/>.</summary>
    public static int ParticlesLogged(string stdout, string file)
    {
        var name = Path.GetFileName(file);
        foreach (var line in stdout.Split('\n'))
        {
            if (!line.Contains("Screenshot saved to") || !line.Contains(name)) continue;
            int open = line.LastIndexOf('('), space = line.IndexOf(" particles", open + 1, StringComparison.Ordinal);
            if (open >= 0 && space > open) return int.Parse(line.Substring(open + 1, space - open - 1));
        }
        return -1;
    }
}
