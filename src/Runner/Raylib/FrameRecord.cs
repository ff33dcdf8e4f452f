using System.Text.Json;
using EColor = HordeRunner.Engine.Numerics.Color;

namespace HordeRunner.Runner.Raylib;

/// <summary>The renderer's own account of a frame, in screen pixels (y down): the sky it painted, the moon
/// it drew, every model each pass drew with its box on the picture and whether it cast a shadow, which
/// shadows were drawn, the interface's shapes, texts and pictures, and how many particles and draw calls.
/// Written beside every screenshot (<c>NAME.png.json</c>) so a look test finds what is on screen from what
/// was drawn, not from pixel counts in fixed regions. Models and interface are gathered on that frame only.</summary>
public sealed class FrameRecord
{
    /// <summary>The pass of the main camera; a camera drawing a picture for the interface is named by its path.</summary>
    public const string MainView = "main";

    public struct Model
    {
        public string view, path;
        public float x0, y0, x1, y1, depth;
        public bool castsShadow;
        public EColor colour;
    }

    public struct UiDraw
    {
        /// <summary>"shape", "text" or "picture" (a camera's picture, named in <see cref="picture"/>).</summary>
        public string kind, path, text, picture;
        public float x0, y0, x1, y1;
        public EColor colour;
    }

    public int width, height;
    /// <summary>The sky's colour at the top and at the horizon; the row where the horizon band ends.</summary>
    public EColor skyTop, skyHorizon;
    public int skyBottom;
    public bool moonDrawn;
    public int moonX, moonY;
    public float moonRadius;
    public int particles, drawCalls;
    /// <summary>The world's frame count (steps run) at the picture.</summary>
    public int frame;
    /// <summary>"sun" (the depth map), "flattened", "blob" or "none".</summary>
    public string shadows;
    public readonly List<Model> models = new();
    /// <summary>Each pass's picture size: the main one is the window, a camera's its target.</summary>
    public readonly List<(string view, int width, int height)> views = new();
    public readonly List<UiDraw> ui = new();

    public void BeginFrame(int w, int h)
    {
        width = w; height = h;
        moonDrawn = false;
        skyBottom = 0;
        skyTop = skyHorizon = default;
        shadows = null;
        if (models.Count > 0) models.Clear();
        if (views.Count > 0) views.Clear();
        if (ui.Count > 0) ui.Clear();
    }

    static string Hex(EColor c) => $"#{c.R8:x2}{c.G8:x2}{c.B8:x2}{c.A8:x2}";
    static int[] Box(float x0, float y0, float x1, float y1) => new[] { (int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1) };

    public void Write(string screenshotPath)
    {
        static string Rgb(EColor c) => $"#{(int)(c.r * 255):x2}{(int)(c.g * 255):x2}{(int)(c.b * 255):x2}";
        var json = new Dictionary<string, object>
        {
            ["width"] = width, ["height"] = height,
            ["sky"] = new Dictionary<string, object> { ["top"] = Rgb(skyTop), ["horizon"] = Rgb(skyHorizon), ["bottom"] = skyBottom },
            ["moon"] = moonDrawn ? new Dictionary<string, object> { ["x"] = moonX, ["y"] = moonY, ["radius"] = moonRadius } : null,
            ["particles"] = particles, ["drawCalls"] = drawCalls, ["frame"] = frame,
            ["shadows"] = shadows ?? "none",
            ["views"] = views.ToDictionary(v => v.view, v => new[] { v.width, v.height }),
            ["models"] = models.Select(m => new Dictionary<string, object>
            {
                ["view"] = m.view, ["path"] = m.path, ["box"] = Box(m.x0, m.y0, m.x1, m.y1), ["depth"] = MathF.Round(m.depth, 2),
                ["castsShadow"] = m.castsShadow, ["colour"] = Hex(m.colour),
            }).ToList(),
            ["ui"] = ui.Select(u => new Dictionary<string, object>
            {
                ["kind"] = u.kind, ["path"] = u.path, ["text"] = u.text, ["picture"] = u.picture,
                ["box"] = Box(u.x0, u.y0, u.x1, u.y1), ["colour"] = Hex(u.colour),
            }).ToList(),
        };
        File.WriteAllText(screenshotPath + ".json", JsonSerializer.Serialize(json));
    }
}
