using HordeRunner.Engine;
using HordeRunner.Game;
using HordeRunner.Runner.Raylib;

namespace HordeRunner.Runner;

/// <summary>Opens the game window, or says why it cannot.</summary>
public static class WindowFactory
{
    public static IWindowHost current { get; private set; }

    public static IWindowHost Open(HostOptions options, out string why)
    {
        var settings = GameSettings.Load(Application.persistentDataPath);
        if (!RaylibWindow.Open(settings.windowWidth, settings.windowHeight, out why)) return current = null;
        // The host paces the frames itself, so a frame's work can be timed without raylib's wait in it.
        RaylibWindow.SetFrameCap(0);
        var host = new RaylibWindowHost();
        host.renderer.quality = (GraphicsQuality)Math.Max(0, Array.IndexOf(GameSettings.GraphicsQualities, settings.graphicsQuality));
        return current = host;
    }

    sealed class RaylibWindowHost : IWindowHost
    {
        readonly RaylibRenderer m_Renderer = new();
        readonly RaylibInput m_Input = new();
        readonly RaylibAudio m_Audio = new();

        public RaylibWindowHost()
        {
            backends = new Backends { renderer = m_Renderer, input = m_Input, audio = m_Audio };
            m_Renderer.contentRoot = Application.contentPath;
            m_Renderer.overlays.Add(new RaylibUiOverlay(Application.contentPath));
        }

        public Backends backends { get; }
        public RaylibRenderer renderer => m_Renderer;
        public void RequestScreenshot(string path) => m_Renderer.RequestScreenshot(path);

        public void Dispose()
        {
            m_Audio.Dispose();
            m_Renderer.Dispose();
            RaylibWindow.Close();
            current = null;
        }
    }
}
