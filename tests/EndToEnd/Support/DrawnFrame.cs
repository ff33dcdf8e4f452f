using System.Text.Json;

namespace HordeRunner.EndToEnd.Support;

/// <summary>The renderer's account of the frame a screenshot shows (<c>NAME.png.json</c> beside it): the sky
/// it painted, the moon it drew and where, the particles and draw calls.</summary>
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

    public int particles => m_Root.GetProperty("particles").GetInt32();
    public int drawCalls => m_Root.GetProperty("drawCalls").GetInt32();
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
