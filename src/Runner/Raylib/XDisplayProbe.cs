using System.Runtime.InteropServices;

namespace HordeRunner.Runner.Raylib;

/// <summary>Asks the X server named by DISPLAY whether it answers and offers OpenGL (GLX) before raylib
/// tries: when GLFW cannot open the display raylib carries on into OpenGL with no context, and the
/// process dies of a segmentation fault instead of saying why.</summary>
public static class XDisplayProbe
{
    /// <summary>The size of the X screen the last probe found (0 when none was), so a window is never
    /// created larger than it.</summary>
    public static (int width, int height) screen { get; private set; }

    /// <summary>Why no window can open on <paramref name="display"/>, or null when it can.</summary>
    public static string Problem(string display)
    {
        screen = (0, 0);
        IntPtr x;
        // Xlib's thread support must be on before any other Xlib call, as GLFW turns it on later; a
        // display opened before that breaks the window's threads.
        try { XInitThreads(); x = XOpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X11 library (libX11.so.6) cannot be loaded ({e.Message}): cannot open the game window on {display}. Install libx11-6, or run with --headless.";
        }
        if (x == IntPtr.Zero)
            return $"No X server answers on DISPLAY={display}: cannot open the game window. Start one there (for example Xvfb {display}), point DISPLAY at a running one, or run with --headless.";
        try
        {
            bool glx;
            try { glx = glXQueryExtension(x, out _, out _); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"The OpenGL library (libGL.so.1) cannot be loaded ({e.Message}): cannot open the game window. Install libgl1 and libgl1-mesa-dri, or run with --headless.";
            }
            int n = XDefaultScreen(x);
            screen = (XDisplayWidth(x, n), XDisplayHeight(x, n));
            if (!glx)
                return $"The X server on DISPLAY={display} offers no OpenGL (its GLX extension is missing): cannot open the game window. Use a server with GLX (Xvfb has it unless started with -extension GLX), or run with --headless.";
            // Held until the window is open: a server whose last client leaves resets (a bare Xvfb does),
            // and GLFW connecting during the reset fails as if no server were there.
            s_Held = x;
            x = IntPtr.Zero;
            return null;
        }
        finally { if (x != IntPtr.Zero) XCloseDisplay(x); }
    }

    static IntPtr s_Held;

    /// <summary>Lets go of the probe's connection, once the window has its own.</summary>
    public static void Release()
    {
        if (s_Held == IntPtr.Zero) return;
        XCloseDisplay(s_Held);
        s_Held = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")] static extern int XInitThreads();
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport("libGL.so.1")] static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
