using System.Text.Json;
using EColor = HordeRunner.Engine.Numerics.Color;

namespace HordeRunner.Runner.Raylib;

/// <summary>The renderer's own account of a frame, in screen pixels: the sky it painted, the moon it drew,
/// how many particles and draw calls. Written beside every screenshot (<c>NAME.png.json</c>) so a look
/// test reads what is on screen from what was drawn, not from pixel counts in fixed regions.</summary>
public sealed class FrameRecord
{
    public int width, height;
    /// <summary>The sky's colour at the top and at the horizon; the row where the horizon band ends.</summary>
    public EColor skyTop, skyHorizon;
    public int skyBottom;
    public bool moonDrawn;
    public int moonX, moonY;
    public float moonRadius;
    public int particles, drawCalls;

    public void BeginFrame(int w, int h)
    {
        width = w; height = h;
        moonDrawn = false;
        skyBottom = 0;
        skyTop = skyHorizon = default;
    }

    public void Write(string screenshotPath)
    {
        static string Hex(EColor c) => $"#{(int)(c.r * 255):x2}{(int)(c.g * 255):x2}{(int)(c.b * 255):x2}";
        var json = new Dictionary<string, object>
        {
            ["width"] = width, ["height"] = height,
            ["sky"] = new Dictionary<string, object> { ["top"] = Hex(skyTop), ["horizon"] = Hex(skyHorizon), ["bottom"] = skyBottom },
            ["moon"] = moonDrawn ? new Dictionary<string, object> { ["x"] = moonX, ["y"] = moonY, ["radius"] = moonRadius } : null,
            ["particles"] = particles, ["drawCalls"] = drawCalls,
        };
        File.WriteAllText(screenshotPath + ".json", JsonSerializer.Serialize(json));
    }
}
