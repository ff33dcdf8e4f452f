using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.EndToEnd.Support;

using Image = Raylib_cs.Image;

/// <summary>Simple measurements of a saved screenshot: enough to tell a title screen from a blank window.</summary>
public sealed class Screenshot : IDisposable
{
    Image m_Image;
    public int width => m_Image.Width;
    public int height => m_Image.Height;

    public readonly string path;

    public Screenshot(string path)
    {
        this.path = path;
        if (!File.Exists(path)) throw new Xunit.Sdk.XunitException($"no screenshot at {path}");
        m_Image = RL.LoadImage(path);
        if (m_Image.Width == 0) throw new Xunit.Sdk.XunitException($"{path} is not a readable image");
    }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        var c = RL.GetImageColor(m_Image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>Share of pixels in the region (fractions of the image) close to the colour.</summary>
    public double Share(double x0, double y0, double x1, double y1, string hex, int tolerance = 40)
    {
        int r = Convert.ToInt32(hex.Substring(1, 2), 16), g = Convert.ToInt32(hex.Substring(3, 2), 16), b = Convert.ToInt32(hex.Substring(5, 2), 16);
        int hits = 0, total = 0;
        for (int y = (int)(y0 * height); y < (int)(y1 * height); y += 2)
        for (int x = (int)(x0 * width); x < (int)(x1 * width); x += 2)
        {
            var p = Pixel(x, y);
            total++;
            if (Math.Abs(p.r - r) <= tolerance && Math.Abs(p.g - g) <= tolerance && Math.Abs(p.b - b) <= tolerance) hits++;
        }
        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>Number of distinct colours (coarsely binned) over the whole image: a blank frame has one or two.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < height; y += 4)
        for (int x = 0; x < width; x += 4)
        {
            var p = Pixel(x, y);
            seen.Add((p.r >> 4) << 8 | (p.g >> 4) << 4 | (p.b >> 4));
        }
        return seen.Count;
    }

    public void Dispose() => RL.UnloadImage(m_Image);
}
