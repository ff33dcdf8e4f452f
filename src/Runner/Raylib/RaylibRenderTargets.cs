using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>The GPU pictures behind the engine's render textures, shared by the renderer (which draws
/// into them) and the interface overlay (which shows them).</summary>
public static class RaylibRenderTargets
{
    static readonly Dictionary<HordeRunner.Engine.Rendering.RenderTexture, RenderTexture2D> s_Targets = new();

    public static RenderTexture2D Get(HordeRunner.Engine.Rendering.RenderTexture rt)
    {
        if (s_Targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.width && t.Texture.Height == rt.height) return t;
        if (t.Id != 0) RL.UnloadRenderTexture(t);
        t = RL.LoadRenderTexture(Math.Max(1, rt.width), Math.Max(1, rt.height));
        RL.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        s_Targets[rt] = t;
        return t;
    }

    /// <summary>The picture if a camera has drawn into it yet.</summary>
    public static bool TryGet(HordeRunner.Engine.Rendering.RenderTexture rt, out RenderTexture2D t) => s_Targets.TryGetValue(rt, out t);

    public static void Dispose()
    {
        foreach (var t in s_Targets.Values) RL.UnloadRenderTexture(t);
        s_Targets.Clear();
    }
}
