using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HordeRunner.Runner.Raylib;

/// <summary>The game window: opened only when a display exists, with raylib's log routed to ours so
/// a fatal message cannot end the process behind our back.</summary>
public static unsafe class RaylibWindow
{
    public const string Title = "Horde Runner";
    static bool s_LogInstalled;

    /// <summary>Why no window can open here, or null when a display is available.</summary>
    public static string MissingDisplayReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // raylib's window goes through X11 (XWayland on a Wayland desktop), so a named X display must answer.
        if (!string.IsNullOrEmpty(x11)) return XDisplayProbe.Problem(x11);
        return wayland ? null
            : "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set): cannot open the game window. Run with --headless, or start an X server (for example Xvfb :99) and set DISPLAY.";
    }

    /// <summary>Opens the resizable window at 60 frames per second. Returns false with a reason when it cannot.</summary>
    public static bool Open(int width, int height, out string error)
    {
        error = MissingDisplayReason();
        if (error != null) return false;
        InstallLog();
        // Never a first frame buffer bigger than the screen; the monitor's own size is fitted to after opening.
        var (sw, sh) = XDisplayProbe.screen;
        if (sw > 0 && sh > 0 && (width > sw || height > sh))
        {
            Log.Info($"The remembered window size {width}x{height} is larger than the screen ({sw}x{sh}); opening at most that.");
            width = Math.Min(width, sw); height = Math.Min(height, sh);
        }
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(width, height, Title);
        XDisplayProbe.Release();
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            error = "The window could not be opened (see the log for raylib's reason).";
            return false;
        }
        // Escape is the game's back key, not a quit key.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(60);
        return true;
    }

    /// <summary>Frames per second raylib waits for at the end of each frame; 0 leaves the pacing to the caller.</summary>
    public static void SetFrameCap(int fps) => Raylib_cs.Raylib.SetTargetFPS(fps);

    /// <summary>Fits the window onto the monitor it opened on, at the remembered place (x or y below 0: none).</summary>
    public static void FitToMonitor(int x, int y)
    {
        int m = Raylib_cs.Raylib.GetCurrentMonitor();
        var at = Raylib_cs.Raylib.GetMonitorPosition(m);
        int mw = Raylib_cs.Raylib.GetMonitorWidth(m), mh = Raylib_cs.Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        var fit = WindowFit.Fit(x, y, w, h, (int)at.X, (int)at.Y, mw, mh);
        if (fit.width != w || fit.height != h)
        {
            Log.Info($"The window ({w}x{h}) is larger than its monitor ({mw}x{mh}); opening at {fit.width}x{fit.height}.");
            Raylib_cs.Raylib.SetWindowSize(fit.width, fit.height);
        }
        if (x >= 0 && y >= 0 || fit.width != w || fit.height != h) Raylib_cs.Raylib.SetWindowPosition(fit.x, fit.y);
    }

    /// <summary>The window's position and size in screen pixels.</summary>
    public static (int x, int y, int width, int height) Placement()
    {
        var p = Raylib_cs.Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    public static void Close()
    {
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.CloseWindow();
    }

    public static void InstallLog()
    {
        if (s_LogInstalled) return;
        s_LogInstalled = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnRaylibLog);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            byte* buffer = stackalloc byte[1024];
            string text;
            try { int n = VsnPrintf(buffer, 1024, format, args); text = Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Clamp(n, 0, 1023)); }
            catch { text = Marshal.PtrToStringUTF8((IntPtr)format); }
            text = "raylib: " + text;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Fatal:
                case TraceLogLevel.Error: Log.Error(text); break;
                case TraceLogLevel.Warning: Log.Warning(text); break;
                case TraceLogLevel.Info: Log.Info(text); break;
                default: Log.Debug(text); break;
            }
        }
        catch { /* never throw into native code */ }
    }
}
