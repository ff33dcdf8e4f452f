using System.Text.Json;

namespace HordeRunner.EndToEnd.Support;

/// <summary>The renderer's account of the frame a screenshot shows (<c>NAME.png.json</c> beside it): the sky
/// it painted, the moon it drew and where, every model each pass drew with its box on the picture, the
/// shadows drawn, the interface's shapes, texts and camera pictures, the particles and draw calls.</summary>
public sealed class DrawnFrame
{
    readonly JsonElement m_Root;
    public readonly int width, height;

    DrawnFrame(JsonElement root)
    {
        m_Root = root;
        width = root.GetProperty("width").GetInt32();
        height = root.GetProperty("height").GetInt32();
    }

    public static DrawnFrame Of(string screenshot)
    {
        var path = screenshot + ".json";
        Assert.True(File.Exists(path), "the renderer wrote no record beside " + screenshot);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return new DrawnFrame(doc.RootElement.Clone());
    }

    /// <summary>A model a pass drew: its object's path, its box in the pass's pixels (y down), its distance
    /// along the view, whether it cast a shadow and its material's colour ("#rrggbbaa").</summary>
    public sealed record Model(string view, string path, Box box, double depth, bool castsShadow, string colour);

    /// <summary>An interface draw: "shape", "text" or "picture" (the camera it shows in <c>picture</c>).</summary>
    public sealed record UiDraw(string kind, string path, string text, string picture, Box box, string colour)
    {
        public int alpha => Convert.ToInt32(colour.Substring(7, 2), 16);
        public (int r, int g, int b) rgb => (Convert.ToInt32(colour.Substring(1, 2), 16), Convert.ToInt32(colour.Substring(3, 2), 16), Convert.ToInt32(colour.Substring(5, 2), 16));
    }

    public readonly record struct Box(int x0, int y0, int x1, int y1)
    {
        public int width => x1 - x0;
        public int height => y1 - y0;
        public Box Union(Box o) => new(Math.Min(x0, o.x0), Math.Min(y0, o.y0), Math.Max(x1, o.x1), Math.Max(y1, o.y1));
        public override string ToString() => $"[{x0}, {y0}, {x1}, {y1}]";
    }

    static Box BoxOf(JsonElement e)
    {
        var b = e.GetProperty("box");
        return new Box(b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32());
    }

    static string Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public IReadOnlyList<Model> models => m_Root.GetProperty("models").EnumerateArray()
        .Select(m => new Model(Text(m, "view")!, Text(m, "path")!, BoxOf(m), m.GetProperty("depth").GetDouble(), m.GetProperty("castsShadow").GetBoolean(), Text(m, "colour")!))
        .ToList();

    /// <summary>The models the main camera drew whose path passes <paramref name="match"/>.</summary>
    public IReadOnlyList<Model> Drawn(Func<string, bool> match, string view = "main") => models.Where(m => m.view == view && match(m.path)).ToList();

    /// <summary>The box around all <paramref name="of"/>, or null when there are none.</summary>
    public static Box? Around(IEnumerable<Model> of) => of.Select(m => (Box?)m.box).Aggregate((Box?)null, (a, b) => a == null ? b : a.Value.Union(b!.Value));

    public IReadOnlyList<UiDraw> ui => m_Root.GetProperty("ui").EnumerateArray()
        .Select(u => new UiDraw(Text(u, "kind")!, Text(u, "path"), Text(u, "text"), Text(u, "picture"), BoxOf(u), Text(u, "colour")!))
        .ToList();

    /// <summary>The size of a pass's picture: "main" is the window, a camera's is its target.</summary>
    public (int width, int height) ViewSize(string view)
    {
        var v = m_Root.GetProperty("views").GetProperty(view);
        return (v[0].GetInt32(), v[1].GetInt32());
    }

    /// <summary>"sun" (the depth map), "flattened", "blob" or "none".</summary>
    public string shadows => m_Root.GetProperty("shadows").GetString()!;

    public int particles => m_Root.GetProperty("particles").GetInt32();
    public int drawCalls => m_Root.GetProperty("drawCalls").GetInt32();
    /// <summary>The world's frame count (steps run) at the picture.</summary>
    public int frame => m_Root.GetProperty("frame").GetInt32();
    /// <summary>The row where the painted sky ends.</summary>
    public int skyBottom => m_Root.GetProperty("sky").GetProperty("bottom").GetInt32();

    /// <summary>Brightness (0-255) of the sky's colour at "top" or "horizon".</summary>
    public double SkyLuma(string where)
    {
        var hex = m_Root.GetProperty("sky").GetProperty(where).GetString()!;
        int r = Convert.ToInt32(hex.Substring(1, 2), 16), g = Convert.ToInt32(hex.Substring(3, 2), 16), b = Convert.ToInt32(hex.Substring(5, 2), 16);
        return 0.299 * r + 0.587 * g + 0.114 * b;
    }

    /// <summary>The moon's disc in screen pixels, or null when none was drawn.</summary>
    public (int x, int y, float radius)? moon
    {
        get
        {
            var m = m_Root.GetProperty("moon");
            if (m.ValueKind == JsonValueKind.Null) return null;
            return (m.GetProperty("x").GetInt32(), m.GetProperty("y").GetInt32(), m.GetProperty("radius").GetSingle());
        }
    }
}
