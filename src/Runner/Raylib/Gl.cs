using System.Runtime.InteropServices;

namespace HordeRunner.Runner.Raylib;

/// <summary>The few OpenGL calls raylib does not wrap (texture comparison, stencil).</summary>
internal static class Gl
{
    const string k_Lib = "libGL.so.1";
    public const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E;
    public const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;
    public const int StencilTest = 0x0B90, StencilBufferBit = 0x0400, Equal = 0x0202, Keep = 0x1E00, Incr = 0x1E02;

    /// <summary>
    /// Changes the texture bound to the target in the active unit.
    /// </summary>
    [DllImport(k_Lib, EntryPoint = "glTexParameteri")] public static extern void TexParameteri(int target, int name, int value);
    [DllImport(k_Lib, EntryPoint = "glEnable")] public static extern void Enable(int cap);
    [DllImport(k_Lib, EntryPoint = "glDisable")] public static extern void Disable(int cap);
    [DllImport(k_Lib, EntryPoint = "glClear")] public static extern void Clear(int mask);
    [DllImport(k_Lib, EntryPoint = "glStencilFunc")] public static extern void StencilFunc(int func, int reference, uint mask);
    /// <summary>
    /// With Equal against 0 and Incr as zpass, a pixel's first draw raises 0 to 1 and later ones
    /// fail.
    /// </summary>
    [DllImport(k_Lib, EntryPoint = "glStencilOp")] public static extern void StencilOp(int fail, int zfail, int zpass);
}
