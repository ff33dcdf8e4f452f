using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using Mesh = HordeRunner.Engine.Rendering.Mesh;
using RlShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace HordeRunner.Runner.Raylib;

/// <summary>How shadows are drawn: Low keeps the soft contact shadows under things only; Medium also
/// flattens every standing thing onto the ground along the sun (cheap, no extra pass); High draws a
/// depth map from the sun instead, so shadows also fall on obstacles and the runner.</summary>
public enum GraphicsQuality { Low = 0, Medium = 1, High = 2 }

/// <summary>The shadows the world casts: flattened onto the ground along the sun (the batch's casters and
/// the static scenery drawn a second time through their own shader), or the sun's depth map that the
/// world shader reads. The renderer says which each pass draws and hands over the frame's sun.</summary>
public sealed unsafe class RaylibShadows : IDisposable
{
    public const int ShadowMapSize = 1024;
    /// <summary>Flattened shadows are drawn this far ahead; fog takes over beyond.</summary>
    public const float PlanarShadowReach = 60f;
    const float k_ShadowHeight = 0.012f;
    /// <summary>Coins and premium pickups (their collision layer).</summary>
    const int k_PickupLayer = 8;
    static readonly EColor s_ShadowTint = new(0.05f, 0.06f, 0.12f, 0.42f);
    static readonly Matrix4x4 s_Mirror = RaylibRenderer.MirrorMatrix;

    readonly GlFrameCounter m_Gl;
    readonly RaylibMeshCache m_Meshes;
    readonly RaylibStaticGeometry m_Static;
    // The frame's solid batch (its casters) and the big meshes drawn one by one.
    readonly RaylibBatch m_Opaque;
    readonly List<MeshRenderer> m_Direct;
    readonly int m_CurveId = HordeRunner.Engine.Rendering.Shader.PropertyToID("_CurveStrength");
    readonly int m_CurveHId = HordeRunner.Engine.Rendering.Shader.PropertyToID("_CurveHorizontalStrength");

    RaylibShadowMap m_Shadows;
    // Flattens the static casters in the shader: their buffers are drawn a second time, not copied.
    RlShader m_PlanarShader;
    RlMaterial m_PlanarMaterial;
    int m_PlFlatten, m_PlCurve, m_PlCurveH, m_PlViewPos, m_PlFogColor, m_PlFogParams, m_PlCullForward, m_PlCullParams;
    Matrix4x4 m_Flatten;

    internal RaylibShadows(GlFrameCounter gl, RaylibMeshCache meshes, RaylibStaticGeometry statics, RaylibBatch opaque, List<MeshRenderer> direct)
    {
        m_Gl = gl;
        m_Meshes = meshes;
        m_Static = statics;
        m_Opaque = opaque;
        m_Direct = direct;
    }

    static Vec3 Mirror(Vec3 v) => RaylibRenderer.MirrorPoint(v);
    static RlColor ToRl(EColor c) => RaylibRenderer.ToRl(c);

    /// <summary>Flat slabs (road, grass, lines) only receive shadows: left out of the casters, the
    /// sun's depth map stays mostly empty and the flattened shadows few.</summary>
    internal static bool CastsShadow(MeshRenderer r, Mesh mesh, Vec3 scale)
        => r.castsShadow && mesh.boundsSize.Y * MathF.Abs(scale.Y) > 0.25f && !(r.material != null && r.material.unlit);

    /// <summary>Flattened shadows come from things standing on or just above the ground: clouds, far
    /// scenery and the floating pickups cast nothing.</summary>
    internal static bool CastsPlanarShadow(MeshRenderer r, float centreY, float radius)
        => centreY - radius < 2.5f && r.sceneObject.layer != k_PickupLayer;

    /// <summary>Which shadows a pass draws: flattened ones at medium, the sun's map at high. A picture
    /// for the interface (a preview model) draws neither: its target has no stencil to darken each pixel
    /// once, and no ground to fall on; its rig carries a soft contact shadow instead.</summary>
    public static (bool planar, bool depthMap) ShadowsFor(GraphicsQuality quality, bool offscreen)
        => offscreen ? (false, false) : (quality == GraphicsQuality.Medium, quality == GraphicsQuality.High);

    internal void LoadPlanarShader()
    {
        m_PlanarShader = RL.LoadShaderFromMemory(RaylibShaderSource.PlanarVertex, RaylibShaderSource.PlanarFragment);
        if (m_PlanarShader.Id == 0) { Log.Error("The shadow shader did not compile; the scenery casts no flattened shadows."); return; }
        m_PlanarMaterial = RL.LoadMaterialDefault();
        m_PlanarMaterial.Shader = m_PlanarShader;
        m_PlanarMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(s_ShadowTint);
        m_PlFlatten = RL.GetShaderLocation(m_PlanarShader, "flatten");
        m_PlCurve = RL.GetShaderLocation(m_PlanarShader, "curveStrength");
        m_PlCurveH = RL.GetShaderLocation(m_PlanarShader, "curveHorizontal");
        m_PlViewPos = RL.GetShaderLocation(m_PlanarShader, "viewPos");
        m_PlFogColor = RL.GetShaderLocation(m_PlanarShader, "fogColor");
        m_PlFogParams = RL.GetShaderLocation(m_PlanarShader, "fogParams");
        m_PlCullForward = RL.GetShaderLocation(m_PlanarShader, "cullForward");
        m_PlCullParams = RL.GetShaderLocation(m_PlanarShader, "cullParams");
    }

    /// <summary>The frame's bend, eye, fog and sun for the shadow shader.</summary>
    void SetPlanarUniforms(RenderScene scene, Vec3 eye, Vec3 viewForward)
    {
        var s = scene.settings;
        var sh = m_PlanarShader;
        float curve = scene.globals.Get(m_CurveId), curveH = scene.globals.Get(m_CurveHId);
        RL.SetShaderValue(sh, m_PlCurve, &curve, ShaderUniformDataType.Float);
        RL.SetShaderValue(sh, m_PlCurveH, &curveH, ShaderUniformDataType.Float);
        var glEye = Mirror(eye);
        RL.SetShaderValue(sh, m_PlViewPos, &glEye, ShaderUniformDataType.Vec3);
        var fog = new Vector4(s.fogColor.r, s.fogColor.g, s.fogColor.b, 1f);
        RL.SetShaderValue(sh, m_PlFogColor, &fog, ShaderUniformDataType.Vec4);
        var fogParams = new Vec3(s.fogStartDistance, s.fogEndDistance, s.fog ? 1f : 0f);
        RL.SetShaderValue(sh, m_PlFogParams, &fogParams, ShaderUniformDataType.Vec3);
        var fwd = Mirror(viewForward);
        RL.SetShaderValue(sh, m_PlCullForward, &fwd, ShaderUniformDataType.Vec3);
        // The flattening in OpenGL's mirrored space, in raylib's column layout.
        RL.SetShaderValueMatrix(sh, m_PlFlatten, Matrix4x4.Transpose(s_Mirror * m_Flatten * s_Mirror));
    }

    /// <summary>Projects along the sun onto the ground plane (left-handed world space).</summary>
    internal void BeginPlanarShadows(Vec3 sunDir)
    {
        var l = sunDir;
        float ly = MathF.Min(l.Y, -0.2f);
        float kx = l.X / ly, kz = l.Z / ly, h = k_ShadowHeight;
        m_Flatten = new Matrix4x4(
            1f, 0f, 0f, 0f,
            -kx, 0f, -kz, 0f,
            0f, 0f, 1f, 0f,
            kx * h, h, kz * h, 1f);
    }

    /// <summary>Draws the flattened shadows over the ground: each pixel darkened once however many
    /// shadows overlap there (stencil), hidden behind whatever stands in front (depth test).</summary>
    internal int DrawPlanarShadows(bool statics, RenderScene scene, Vec3 eye, Vec3 viewForward)
    {
        if (m_PlanarShader.Id == 0) return 0;
        bool dynamic = m_Opaque.hasCasters;
        if (!dynamic && !statics) return 0;
        Rlgl.DrawRenderBatchActive();
        // The stencil was cleared with the frame (RaylibSky.Clear); nothing else writes it.
        Gl.Enable(Gl.StencilTest);
        Gl.StencilFunc(Gl.Equal, 0, 0xFF);
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Incr);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        SetPlanarUniforms(scene, eye, viewForward);
        var cullOff = Vec3.Zero;
        RL.SetShaderValue(m_PlanarShader, m_PlCullParams, &cullOff, ShaderUniformDataType.Vec3);
        // The batch's casters were picked one by one (reach and height) in the loop.
        int calls = dynamic ? m_Opaque.DrawCasters(m_PlanarMaterial, m_Gl) : 0;
        if (statics)
        {
            var cull = new Vec3(1f, PlanarShadowReach, 0f);
            RL.SetShaderValue(m_PlanarShader, m_PlCullParams, &cull, ShaderUniformDataType.Vec3);
            calls += m_Static.Draw(m_PlanarMaterial, m_Gl, castersOnly: true);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Gl.Disable(Gl.StencilTest);
        return calls;
    }

    /// <summary>Draws depth from the sun for what this frame batched and tells the world shader where
    /// to find it (in <paramref name="material"/>'s map and <paramref name="w"/>'s values). Returns the draw calls it made.</summary>
    internal int DrawShadowMap(Vec3 eye, Vec3 fwd, int width, int height, bool wanted, bool statics, Vec3 glSunDir, RlMaterial material, RaylibWorldShader.Build w)
    {
        var shader = w.shader;
        bool on = wanted && shader.Id != 0;
        if (on && m_Shadows == null) m_Shadows = new RaylibShadowMap(ShadowMapSize);
        on &= m_Shadows != null && m_Shadows.ready;
        ref var slot = ref material.Maps[(int)MaterialMapIndex.Metalness];
        slot.Texture = default; // never read the map while drawing into it
        if (!on)
        {
            SetVec3(shader, w.shadowParams, Vec3.Zero);
            return 0;
        }
        m_Shadows.Fit(Mirror(eye), Mirror(fwd), glSunDir);
        m_Shadows.Begin();
        m_Opaque.Draw(m_Shadows.material, m_Gl);
        int calls = m_Opaque.drawCalls;
        if (statics) calls += m_Static.Draw(m_Shadows.material, m_Gl, castersOnly: true);
        for (int i = 0; i < m_Direct.Count; i++)
        {
            var r = m_Direct[i];
            if (!r.castsShadow) continue;
            var entry = m_Meshes.Get(r.mesh, true);
            var model = Matrix4x4.Transpose(r.transform.localToWorldMatrix * s_Mirror);
            for (int s = 0; s < entry.gpu.Length; s++, calls++) { RL.DrawMesh(entry.gpu[s], m_Shadows.material, model); m_Gl.Draw(); }
        }
        m_Shadows.End(width, height);
        slot.Texture = m_Shadows.texture;
        RL.SetShaderValueMatrix(shader, w.lightVP, Matrix4x4.Transpose(m_Shadows.viewProjection));
        SetVec3(shader, w.shadowParams, new Vec3(1f, 1f / m_Shadows.size, 1f));
        return calls;
    }

    static void SetVec3(RlShader shader, int loc, Vec3 v) => RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        m_Shadows?.Dispose();
        m_Shadows = null;
        if (m_PlanarShader.Id != 0) RL.UnloadShader(m_PlanarShader);
        m_PlanarShader = default;
    }
}
