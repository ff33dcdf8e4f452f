
namespace HordeRunner.Runner.Host;

/// <summary>Opens the game window, or says why it cannot.</summary>
public static class WindowFactory
{
    public static IWindowHost current { get; private set; }

    public static IWindowHost Open(HostOptions options, out string why)
    {
        var settings = GameSettings.Load(Application.persistentDataPath);
        var display = PlayerSettings.current.display;
        // The size the player left the window at wins over the configured one.
        int w = display.windowWidth > 0 ? display.windowWidth : settings.windowWidth;
        int h = display.windowHeight > 0 ? display.windowHeight : settings.windowHeight;
        if (!RaylibWindow.Open(w, h, out why)) return current = null;
        // The host paces the frames itself, so a frame's work can be timed without raylib's wait in it.
        RaylibWindow.SetFrameCap(0);
        RaylibWindow.FitToMonitor(display.windowX, display.windowY);
        var host = new RaylibWindowHost();
        host.display.frameCap = display.frameCap;
        host.display.vsync = display.vsync;
        host.display.fullscreen = display.fullscreen;
        return current = host;
    }

    sealed class RaylibWindowHost : IWindowHost
    {
        readonly RaylibRenderer m_Renderer = new();
        readonly RaylibInput m_Input = new();
        readonly RaylibAudio m_Audio = new();
        public readonly RaylibDisplay display;

        public RaylibWindowHost()
        {
            display = new RaylibDisplay(m_Renderer);
            backends = new Backends { renderer = m_Renderer, input = m_Input, audio = m_Audio, display = display };
            m_Renderer.contentRoot = Application.contentPath;
            m_Renderer.overlays.Add(new RaylibUiOverlay(Application.contentPath));
        }

        public Backends backends { get; }
        public RaylibRenderer renderer => m_Renderer;
        public void RequestScreenshot(string path) => m_Renderer.RequestScreenshot(path);
        public bool screenshotPending => m_Renderer.screenshotPending;
        public int lastGlDraws => m_Renderer.lastGlDraws;
        public int screenshotsSaved => m_Renderer.screenshotsSaved;
        public long lastUploadedBytes => m_Renderer.lastUploadedBytes;

        public void Dispose()
        {
            RememberWindow();
            // The sound device closes beside the window, never in its way: the window goes first.
            m_Audio.Dispose();
            m_Renderer.Dispose();
            RaylibWindow.Close();
            current = null;
            if (!m_Audio.WaitClosed(RaylibAudio.CloseAllowance))
                Log.Warning($"The sound device did not close within {RaylibAudio.CloseAllowance.TotalSeconds} s of quitting; leaving it to the end of the process.");
        }

        /// <summary>Keeps the window's place and size (not the fullscreen one) for the next start.</summary>
        void RememberWindow()
        {
            var d = PlayerSettings.current.display;
            d.fullscreen = display.fullscreen;
            d.vsync = display.vsync;
            d.frameCap = display.frameCap;
            if (!d.fullscreen)
            {
                var (x, y, w, h) = RaylibWindow.Placement();
                d.windowX = x; d.windowY = y; d.windowWidth = w; d.windowHeight = h;
            }
            PlayerSettings.current.Save();
        }
    }
}
