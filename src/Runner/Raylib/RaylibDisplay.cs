using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>Fullscreen (a borderless window over the whole monitor, so the desktop's video mode is
/// never changed), vsync, the frame cap and the renderer's quality of the raylib window.</summary>
public sealed class RaylibDisplay : IDisplay
{
    readonly RaylibRenderer m_Renderer;
    int m_Cap = 60;

    public RaylibDisplay(RaylibRenderer renderer) => m_Renderer = renderer;

    public bool fullscreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != fullscreen) RL.ToggleBorderlessWindowed(); }
    }

    public bool vsync
    {
        get => RL.IsWindowState(ConfigFlags.VSyncHint);
        set { if (value) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint); }
    }

    public int frameCap
    {
        get => m_Cap;
        set => m_Cap = Math.Max(0, value);
    }

    /// <summary>Read by the renderer every frame, so a change shows on the next one.</summary>
    public int graphicsQuality
    {
        get => (int)m_Renderer.quality;
        set => m_Renderer.quality = (GraphicsQuality)Math.Clamp(value, 0, 2);
    }
}
