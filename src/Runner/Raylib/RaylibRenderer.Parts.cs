using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;

namespace HordeRunner.Runner.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    Vec3 m_ViewForward = new(0, 0, 1);
    // The frame's sun, for the shadows: in the world and in OpenGL's mirrored space.
    Vec3 m_GlSunDir = new(0, -1, 0), m_SunDir = new(0, -1, 0);

    void SetFloat(int loc, float v) => RL.SetShaderValue(m_Shader, loc, &v, ShaderUniformDataType.Float);
    void SetVec2(int loc, Vector2 v) => RL.SetShaderValue(m_Shader, loc, &v, ShaderUniformDataType.Vec2);
    void SetVec3(int loc, Vec3 v) => RL.SetShaderValue(m_Shader, loc, &v, ShaderUniformDataType.Vec3);
    void SetVec4(int loc, Vector4 v) => RL.SetShaderValue(m_Shader, loc, &v, ShaderUniformDataType.Vec4);
    static Vec3 Rgb(EColor c, float k = 1f) => new(c.r * k, c.g * k, c.b * k);
    static void SetCull(RlShader shader, int loc, Vec3 v) => RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    /// <summary>Everything the shader reads once per frame: eye, bend, blink, fog and lights.</summary>
    /// <param name="lampAtEye">The theme's lamp and rim at the eye light the run as the player sees it;
    /// a portrait on a panel keeps its own plain light.</param>
    /// <param name="sunShadow">The sun's depth map is drawn this frame.</param>
    void SetFrameUniforms(RenderScene scene, Vec3 eye, bool lampAtEye, bool sunShadow)
    {
        var s = scene.settings;
        Vec3 sunDir = s.sunDirection; var sunColor = Rgb(s.sunColor, s.sunIntensity);
        int points = m_Lamps.GatherLamps(scene, eye, m_ViewForward, ref sunDir, ref sunColor);
        Use(m_Builds.Get(lamps: points > 0, sunShadow));
        SetVec3(m_W.viewPos, Mirror(eye));
        SetFloat(m_W.curve, scene.globals.Get(m_CurveId));
        SetFloat(m_W.curveH, scene.globals.Get(m_CurveHId));
        SetFloat(m_W.blink, scene.globals.Get(m_BlinkId));
        SetVec4(m_W.fogColor, new Vector4(s.fogColor.r, s.fogColor.g, s.fogColor.b, 1f));
        SetVec3(m_W.fogParams, new Vec3(s.fogStartDistance, s.fogEndDistance, s.fog ? 1f : 0f));
        SetVec3(m_W.ambient, Rgb(s.ambientLight));
        SetVec3(m_W.groundAmbient, Rgb(s.ambientGroundLight));
        SetVec4(m_W.keyLight, new Vector4(Rgb(s.keyLightColor, s.keyLightIntensity), lampAtEye ? MathF.Max(0f, s.keyLightRange) : 0f));
        SetVec3(m_W.rimLight, Rgb(s.rimLightColor, s.rimLightIntensity));
        SetVec2(m_W.drawFlags, Vector2.Zero);
        SetVec3(m_W.cullForward, Mirror(m_ViewForward));
        SetVec3(m_W.cullParams, Vec3.Zero);
        if (sunDir.LengthSquared() > 0) sunDir = Vec3.Normalize(sunDir);
        m_SunDir = sunDir;
        m_GlSunDir = Mirror(sunDir);
        SetVec3(m_W.sunDir, m_GlSunDir);
        SetVec3(m_W.sunColor, sunColor);
        m_Lamps.Upload(m_Shader, m_W, points);
    }

    /// <summary>Draws a big or textured mesh from its GPU copy, one call per sub-mesh.</summary>
    int DrawDirect(MeshRenderer r)
    {
        var entry = m_Meshes.Get(r.mesh, true);
        var model = Matrix4x4.Transpose(r.transform.localToWorldMatrix * Matrix4x4.CreateScale(-1f, 1f, 1f));
        int calls = 0;
        bool reversed = WorldLight.ReversesWinding(model);
        if (reversed) Rlgl.SetCullFace(0); // a mirrored object shows its back faces' winding
        for (int s = 0; s < entry.gpu.Length; s++)
        {
            var mat = r.GetMaterial(s);
            var c = mat != null ? mat.color : EColor.White;
            m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
            m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat != null && mat.hasTexture ? TextureFor(mat.texturePath) : default;
            float glow = mat == null ? 0f : mat.unlit ? 1f : mat.emissive;
            SetVec2(m_W.drawFlags, new Vector2(mat != null && mat.blinking ? 1f : 0f, glow));
            RL.DrawMesh(entry.gpu[s], m_Material, model);
            m_Gl.Draw();
            calls++;
        }
        if (reversed) Rlgl.SetCullFace(1);
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        m_Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        SetVec2(m_W.drawFlags, Vector2.Zero);
        return calls;
    }

    Texture2D TextureFor(string path)
    {
        if (m_Textures.TryGetValue(path, out var t)) return t;
        string full = Path.IsPathRooted(path) ? path : Path.Combine(contentRoot, path);
        t = File.Exists(full) ? RL.LoadTexture(full) : default;
        if (t.Id == 0) Log.Warning("Unable to load texture " + path + ".");
        m_Textures[path] = t;
        return t;
    }
}
