using System.Globalization;
using System.Text.Json;
using HordeRunner.EndToEnd.Support;
using HordeRunner.Tests.Shared;

namespace HordeRunner.EndToEnd;

/// <summary>Runs of the shipped game in both themes, shot in the window three times for every obstacle
/// and zombie kind the theme can spawn (far, middle, near): the runner and each of them stands out against
/// the road around it, by a luminance contrast of at least 3:1 (the brightest or darkest twentieth of its
/// pixels against the ground at its feet, where nothing else stands). At night it prints how much the
/// road under each near lamp outshines the road 5 m before it. The pictures are taken as things come near,
/// not at set frames, so a loaded machine shoots the same kinds.</summary>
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

    static readonly string s_Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The obstacle and zombie templates the theme's zones spawn, by the names their copies carry.</summary>
    static SortedSet<string> ShippedKinds(string theme)
    {
        var assets = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_Content, "catalogue.json"))).RootElement.GetProperty("assets");
        string File_(string key) => Path.Combine(s_Content, (assets.GetProperty(key).ValueKind == JsonValueKind.String
            ? assets.GetProperty(key) : assets.GetProperty(key).GetProperty("file")).GetString());
        var kinds = new SortedSet<string>();
        foreach (var a in assets.EnumerateObject())
        {
            var path = File_(a.Name);
            if (!path.EndsWith(".json", StringComparison.Ordinal) || !path.Contains("themes")) continue;
            var root = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("themeName", out var name) || name.GetString() != theme) continue;
            foreach (var zone in root.GetProperty("zones").EnumerateArray())
                foreach (var o in zone.GetProperty("obstaclesList").EnumerateArray())
                    kinds.Add(JsonDocument.Parse(File.ReadAllText(File_(o.GetString().TrimStart('@')))).RootElement.GetProperty("name").GetString());
        }
        return kinds;
    }

    static double RoadLuminance(Screenshot s, int x0, int y0, int x1, int y1)
    {
        var l = new List<double>();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) l.Add(Luminance(s.Pixel(x, y)));
        return Percentile(l, 0.5);
    }

    [WindowTheory]
    [InlineData("Day")]
    [InlineData("Night")]
    public void Every_obstacle_and_zombie_kind_and_the_runner_stand_out_against_the_road(string theme)
    {
        var kinds = ShippedKinds(theme);
        Assert.True(kinds.Count >= 6, $"{theme} spawns {string.Join(", ", kinds)}");
        using var game = new GameProcess();
        string shots = Path.Combine(game.dataDir, "kinds");
        // Long enough to reach every zone; a crash starts the next run, so the pictures go on.
        var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(6), "--autoplay", "--seed", "6", "--theme", theme,
            "--seconds", "150", "--after-run", "again", "--revive", "ad", "--screenshot-kinds", shots);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        var measured = new List<(string kind, string name, string shot, double contrast, double ground)>();
        var pools = new List<(string shot, double pool, double before)>();
        foreach (var shot in Directory.GetFiles(shots, "*.png"))
        {
            string objects = shot + ".objects.txt";
            if (!File.Exists(objects)) continue;
            using var s = new Screenshot(shot);
            var all = File.ReadAllLines(objects).Select(l => l.Split(' ')).ToList();
            int N(string[] p, int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            var lines = all.Where(p => p.Length == 7).ToList();
            var boxes = lines.Select(p => (x0: N(p, 3), y0: N(p, 4), x1: N(p, 5), y1: N(p, 6))).ToList();
            bool Bare(int x0, int y0, int x1, int y1) => y0 >= 110 && !boxes.Any(b => x0 <= b.x1 && b.x0 <= x1 && y0 <= b.y1 && b.y0 <= y1);
            // The near lamps, where both patches of road are bare (no runner, obstacle or coin on them).
            foreach (var p in all.Where(p => p[0] == "pool" && p.Length == 11 && float.Parse(p[2], CultureInfo.InvariantCulture) <= k_NearEnough))
                if (Bare(N(p, 3), N(p, 4), N(p, 5), N(p, 6)) && Bare(N(p, 7), N(p, 8), N(p, 9), N(p, 10)))
                    pools.Add((Path.GetFileName(shot), RoadLuminance(s, N(p, 3), N(p, 4), N(p, 5), N(p, 6)), RoadLuminance(s, N(p, 7), N(p, 8), N(p, 9), N(p, 10))));
            for (int i = 0; i < lines.Count; i++)
            {
                var p = lines[i];
                // Pickups are left out of the ground, not judged.
                if (p[0] == "pickup") continue;
                float distance = float.Parse(p[2], CultureInfo.InvariantCulture);
                var (x0, y0, x1, y1) = boxes[i];
                // Whole on screen, near enough to matter, big enough to judge, and not under the HUD.
                if (distance > k_NearEnough || x0 < 0 || y0 < 110 || x1 >= s.width || y1 + 10 >= s.height) continue;
                if (x1 - x0 < k_MinSize || y1 - y0 < k_MinSize) continue;
                var others = boxes.Where((_, j) => j != i).ToList();
                double c = Contrast(s, x0, y0, x1, y1, others, out double ground);
                if (!double.IsNaN(c)) measured.Add((p[0], p[1], Path.GetFileName(shot), c, ground));
            }
        }
        foreach (var g in measured.GroupBy(m => m.name).OrderBy(g => g.Min(m => m.contrast)))
            Console.WriteLine($"{theme} contrast {g.Key}: lowest {g.Min(m => m.contrast):0.00}:1 of {g.Count()} ({string.Join(", ", g.OrderBy(m => m.contrast).Take(3).Select(m => $"{m.contrast:0.00} in {m.shot}"))})");
        Assert.Contains(measured, m => m.kind == "runner");
        var missing = kinds.Where(k => !measured.Any(m => m.name == k)).ToList();
        Assert.True(missing.Count == 0, $"{theme}: no picture judged {string.Join(", ", missing)}");
        var worst = measured.Where(m => m.contrast < k_MinContrast).ToList();
        Assert.True(worst.Count == 0, $"{theme}: " + string.Join("; ", worst.Select(m => $"{m.kind} {m.name} {m.contrast:0.00}:1 in {m.shot}")) + Kept(shots, theme, worst.Select(m => m.shot)));
        BenchTable.Add("contrast " + theme, "lowest contrast", measured.Min(m => m.contrast), ":1");

        if (theme != "Night") return;
        static double Lit((string shot, double pool, double before) p) => (p.pool + 0.05) / (p.before + 0.05);
        foreach (var p in pools) Console.WriteLine($"Night lamp pool in {p.shot}: road under the lamp {p.pool:0.000}, {ScreenshotPoolGap} m before it {p.before:0.000} ({Lit(p):0.00}:1)");
        // Printed, not gated: a patch under a lamp can fall in a pole's shadow or a flicker's low, and
        // far lamps share the shader's few slots; the pools are judged by eye in these pictures.
        if (pools.Count == 0) return;
        var lit = pools.Select(Lit).OrderBy(r => r).ToList();
        double median = lit[lit.Count / 2];
        BenchTable.Add("contrast Night", "median lamp pool", median, ":1");
    }

    const int ScreenshotPoolGap = 5;

    /// <summary>The pictures a failure names, kept beside the temporary folder (the session's goes).</summary>
    static string Kept(string shots, string theme, IEnumerable<string> names)
    {
        var keep = Path.Combine(Path.GetTempPath(), "horde-contrast-failures", theme);
        Directory.CreateDirectory(keep);
        foreach (var n in names.Distinct())
            foreach (var f in new[] { n, n + ".objects.txt" })
                if (File.Exists(Path.Combine(shots, f))) File.Copy(Path.Combine(shots, f), Path.Combine(keep, f), overwrite: true);
        return $" (pictures kept in {keep})";
    }
}
