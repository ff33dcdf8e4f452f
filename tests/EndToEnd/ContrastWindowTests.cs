using System.Globalization;
using HordeRunner.EndToEnd.Support;
using HordeRunner.Tests.Shared;

namespace HordeRunner.EndToEnd;

/// <summary>Runs of the shipped game in both themes, shot in the window: the runner, every obstacle
/// and every zombie near enough to matter stands out against the road around it, by a luminance
/// contrast of at least 3:1 (the brightest or darkest twentieth of its pixels against the ground at its feet, where nothing else stands).</summary>
[Collection(nameof(PlaysAlone))]
public class ContrastWindowTests
{
    const double k_MinContrast = 3.0;
    const float k_NearEnough = 25f;
    const int k_MinSize = 14;

    /// <summary>Relative luminance of an sRGB pixel, 0 to 1.</summary>
    static double Luminance((byte r, byte g, byte b) p)
    {
        static double Lin(byte c) { double v = c / 255.0; return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4); }
        return 0.2126 * Lin(p.r) + 0.7152 * Lin(p.g) + 0.0722 * Lin(p.b);
    }

    static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    static double Percentile(List<double> values, double q)
    {
        values.Sort();
        return values[Math.Clamp((int)(q * (values.Count - 1)), 0, values.Count - 1)];
    }

    /// <summary>The thing's contrast: the brightest or darkest twentieth of its pixels (those in its box
    /// that differ in colour from the ground) against the median of the ground just below its box. A
    /// thing whose pixels cannot be told from the ground counts as 1:1.</summary>
    static double Contrast(Screenshot s, int x0, int y0, int x1, int y1, List<(int x0, int y0, int x1, int y1)> others, out double ground)
    {
        int h = y1 - y0;
        var below = new List<(byte r, byte g, byte b)>();
        int band = Math.Max(4, h / 8), seen = 0;
        // The road at its feet, not the runner or another thing standing in front of it.
        for (int y = y1 + 2; y < Math.Min(s.height, y1 + 2 + band); y++)
            for (int x = x0; x < x1; x++)
            {
                seen++;
                if (!others.Any(o => x >= o.x0 && x < o.x1 && y >= o.y0 && y < o.y1)) below.Add(s.Pixel(x, y));
            }
        ground = 0;
        if (below.Count == 0 || below.Count < seen / 3) return double.NaN;
        byte Median(Func<(byte r, byte g, byte b), byte> c) => below.Select(c).OrderBy(v => v).ElementAt(below.Count / 2);
        var floor = (r: Median(p => p.r), g: Median(p => p.g), b: Median(p => p.b));
        ground = Luminance(floor);
        var own = new List<double>();
        int all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = s.Pixel(x, y);
                all++;
                if (Math.Abs(p.r - floor.r) + Math.Abs(p.g - floor.g) + Math.Abs(p.b - floor.b) > 45) own.Add(Luminance(p));
            }
        if (own.Count < all * 0.15) return 1;
        double bright = Percentile(own, 0.95), dark = Percentile(own, 0.05);
        return Math.Max(bright > ground ? Ratio(bright, ground) : 1, dark < ground ? Ratio(dark, ground) : 1);
    }

    [WindowTheory]
    [InlineData("Day")]
    [InlineData("Night")]
    public void The_runner_obstacles_and_zombies_stand_out_against_the_road(string theme)
    {
        using var game = new GameProcess();
        var frames = Enumerable.Range(0, 12).Select(i => 700 + i * 150).ToArray();
        string Shot(int f) => Path.Combine(game.dataDir, $"{theme}-{f}.png");
        var args = new List<string> { "--autoplay", "--seed", "6", "--theme", theme, "--seconds", "45", "--runs", "1" };
        foreach (var f in frames) { args.Add("--screenshot"); args.Add(f + ":" + Shot(f)); }
        var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(4), args.ToArray());
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        var measured = new List<(string kind, string name, string shot, double contrast, double ground)>();
        foreach (var f in frames)
        {
            string shot = Shot(f), objects = shot + ".objects.txt";
            if (!File.Exists(shot) || !File.Exists(objects)) continue;
            using var s = new Screenshot(shot);
            var lines = File.ReadAllLines(objects).Select(l => l.Split(' ')).Where(p => p.Length == 7).ToList();
            var boxes = lines.Select(p => (x0: int.Parse(p[3], CultureInfo.InvariantCulture), y0: int.Parse(p[4], CultureInfo.InvariantCulture),
                x1: int.Parse(p[5], CultureInfo.InvariantCulture), y1: int.Parse(p[6], CultureInfo.InvariantCulture))).ToList();
            for (int i = 0; i < lines.Count; i++)
            {
                var p = lines[i];
                float distance = float.Parse(p[2], CultureInfo.InvariantCulture);
                int x0 = int.Parse(p[3], CultureInfo.InvariantCulture), y0 = int.Parse(p[4], CultureInfo.InvariantCulture);
                int x1 = int.Parse(p[5], CultureInfo.InvariantCulture), y1 = int.Parse(p[6], CultureInfo.InvariantCulture);
                // Whole on screen, near enough to matter, big enough to judge, and not under the HUD.
                if (distance > k_NearEnough || x0 < 0 || y0 < 110 || x1 >= s.width || y1 + 10 >= s.height) continue;
                if (x1 - x0 < k_MinSize || y1 - y0 < k_MinSize) continue;
                var others = boxes.Where((_, j) => j != i).ToList();
                double c = Contrast(s, x0, y0, x1, y1, others, out double ground);
                if (!double.IsNaN(c)) measured.Add((p[0], p[1], Path.GetFileName(shot), c, ground));
            }
        }
        foreach (var m in measured.OrderBy(m => m.contrast))
            Console.WriteLine($"{theme} contrast {m.kind} {m.name} in {m.shot}: {m.contrast:0.00}:1 (ground luminance {m.ground:0.000})");
        Assert.Contains(measured, m => m.kind == "runner");
        Assert.Contains(measured, m => m.kind == "obstacle");
        var worst = measured.Where(m => m.contrast < k_MinContrast).ToList();
        Assert.True(worst.Count == 0, $"{theme}: " + string.Join("; ", worst.Select(m => $"{m.kind} {m.name} {m.contrast:0.00}:1 in {m.shot}")));
        BenchTable.Add("contrast " + theme, "lowest contrast", measured.Min(m => m.contrast), ":1");
    }
}
