namespace HordeRunner.Engine.Devices;

/// <summary>Draws a world. The window backend draws with raylib; the null one draws nothing.</summary>
public interface IRenderer
{
    int width { get; }
    int height { get; }
    void Render(World world);
}

/// <summary>Plays sound. The device backend mixes through raylib; the null one stays silent.</summary>
public interface IAudioBackend
{
    bool isAvailable { get; }
    /// <summary>Called once per frame after rendering, to feed streams and retire finished voices.</summary>
    void Update(World world);
}

/// <summary>Something drawn over the 3D scene by a renderer (the user interface, debug text).</summary>
public interface IRenderOverlay
{
    void Draw(World world, int width, int height);
}

public sealed class NullRenderer : IRenderer
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public int framesRendered { get; private set; }
    public void Render(World world) => framesRendered++;
}

public sealed class NullAudio : IAudioBackend
{
    public bool isAvailable => false;
    public void Update(World world) { }
}

/// <summary>The window's display choices. The window backend applies them; the null one only keeps them.</summary>
public interface IDisplay
{
    bool fullscreen { get; set; }
    bool vsync { get; set; }
    /// <summary>Frames per second the host paces to; 0 means as fast as it can.</summary>
    int frameCap { get; set; }
    /// <summary>0 low, 1 medium, 2 high: how much the renderer spends on shadows and effects.</summary>
    int graphicsQuality { get; set; }
}

public sealed class NullDisplay : IDisplay
{
    public bool fullscreen { get; set; }
    public bool vsync { get; set; }
    public int frameCap { get; set; } = 60;
    public int graphicsQuality { get; set; } = 1;
}

/// <summary>The device backends a world runs with.</summary>
public sealed class Backends
{
    public IRenderer renderer = new NullRenderer();
    public IAudioBackend audio = new NullAudio();
    public IInputBackend input = new NullInput();
    public IDisplay display = new NullDisplay();
    /// <summary>Nobody sees this world (the headless game, a replay checked or turned into a ghost): work that
    /// only changes how it looks, such as posing figures, is skipped. What it simulates stays the same.</summary>
    public bool unwatched;

    public static Backends Null() => new();
    public static Backends Scripted(ScriptedInput input) => new() { input = input };
}
