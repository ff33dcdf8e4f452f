using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HordeRunner.Runner.Raylib;

/// <summary>Counts mouse button presses as the window system delivers them. raylib only keeps
/// whether a button is down at the end of its event poll, so a click whose press and release arrive
/// in the same poll (a fast click, a touchpad tap, xdotool) would be lost. raylib's copy of GLFW does
/// not export its functions, so the setter is found in the library's symbol table, checked against
/// an exported raylib function, and raylib's own handler is kept and called after ours.</summary>
public static unsafe class GlfwMouseHook
{
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_Previous;
    static int s_LeftPresses;
    static bool s_Installed;

    /// <summary>Left presses since the last call.</summary>
    public static int TakeLeftPresses()
    {
        int n = s_LeftPresses;
        s_LeftPresses = 0;
        return n;
    }

    public static bool installed => s_Installed;

    /// <summary>Installs the hook on raylib's window; logs and returns false where it cannot.</summary>
    public static bool Install()
    {
        if (s_Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("the mouse hook is only built for Linux");
            if (!FindLibrary(out string path, out ulong loadBase)) return Fail("raylib's library is not mapped");
            var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "GetWindowHandle");
            if (symbols == null) return Fail("raylib's library has no symbol table");
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setter) || !symbols.TryGetValue("GetWindowHandle", out ulong handleFn))
                return Fail("the GLFW mouse setter is not in raylib's symbol table");
            var lib = NativeLibrary.Load(path);
            // The library's own export must sit where the symbol table says, or the offsets are not to be trusted.
            if ((ulong)NativeLibrary.GetExport(lib, "GetWindowHandle") != loadBase + handleFn) return Fail("raylib's symbol table does not match the loaded library");
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(loadBase + setter);
            var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return Fail("no window yet");
            s_Previous = set(window, &OnButton);
            s_Installed = true;
            Log.Info("Mouse clicks are counted as they arrive, so a click shorter than a frame is not lost.");
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
    }

    static bool Fail(string why)
    {
        Log.Warning($"Mouse clicks are read once per frame ({why}): a click shorter than a frame can be missed.");
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) s_LeftPresses++;
        if (s_Previous != null) s_Previous(window, button, action, mods);
    }

    /// <summary>The mapped file of raylib's library and the address it is loaded at.</summary>
    static bool FindLibrary(out string path, out ulong loadBase)
    {
        path = null;
        loadBase = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || !parts[5].EndsWith("/libraylib.so", StringComparison.Ordinal)) continue;
            if (Convert.ToUInt64(parts[2], 16) != 0) continue;
            path = parts[5].Trim();
            loadBase = Convert.ToUInt64(parts[0].Split('-')[0], 16);
            return true;
        }
        return false;
    }
}
