using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using RlColor = Raylib_cs.Color;
using RlShader = Raylib_cs.Shader;

namespace HordeRunner.Runner.Raylib;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Parallel arrays, one slot per point light: position with range in w, colour, and squared
    /// distance to the focus point. Slots past the current light count keep values from earlier
    /// frames, so the count must be sent along with them.
    /// </summary>
    readonly Vector4[] m_PointPos = new Vector4[RaylibShaderSource.MaxPointLights];
    readonly Vector4[] m_PointColor = new Vector4[RaylibShaderSource.MaxPointLights];
    readonly float[] m_PointDist = new float[RaylibShaderSource.MaxPointLights];
    /// <summary>
    /// Kept in engine space: the light focus uses it as it is, and only the copy sent to the shader
    /// is mirrored.
    /// </summary>
    Vec3 m_ViewForward = new(0, 0, 1);

    /// <summary>
    /// These setters can take the address of v without pinning because a by-value parameter lives
    /// on the stack.
    /// </summary>
    void SetFloat(int loc, float v) => RL.SetShaderValue(m_Shader, loc, &v, ShaderUniformDataType.Float);
    void SetVec2(int loc, Vector2 v) => RL.SetShaderValue(m_Shader, loc, &v, ShaderUniformDataType.Vec2);
    void SetVec3(int loc, Vec3 v) => RL.SetShaderValue(m_Shader, loc, &v, ShaderUniformDataType.Vec3);
    void SetVec4(int loc, Vector4 v) => RL.SetShaderValue(m_Shader, loc, &v, ShaderUniformDataType.Vec4);
    static Vec3 Rgb(EColor c, float k = 1f) => new(c.r * k, c.g * k, c.b * k);
    /// <summary>
    /// Takes the shader as an argument, so it can set a culling vector on one other than m_Shader.
    /// </summary>
    static void SetCull(RlShader shader, int loc, Vec3 v) => RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    /// <summary>Everything the shader reads once per frame: eye, bend, blink, fog and lights.</summary>
    /// <param name="lampAtEye">The theme's lamp and rim at the eye light the run as the player sees it;
    /// a portrait on a panel keeps its own plain light.</param>
    /// <param name="sunShadow">The sun's depth map is drawn this frame.</param>
    void SetFrameUniforms(RenderScene scene, Vec3 eye, bool lampAtEye, bool sunShadow)
    {
        var s = scene.settings;
        Vec3 sunDir = s.sunDirection; var sunColor = Rgb(s.sunColor, s.sunIntensity);
        int points = GatherLamps(scene, eye, ref sunDir, ref sunColor);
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
        fixed (Vector4* pp = m_PointPos) RL.SetShaderValueV(m_Shader, m_W.pointPos, pp, ShaderUniformDataType.Vec4, m_PointPos.Length);
        fixed (Vector4* pc = m_PointColor) RL.SetShaderValueV(m_Shader, m_W.pointColor, pc, ShaderUniformDataType.Vec4, m_PointColor.Length);
        RL.SetShaderValue(m_Shader, m_W.pointCount, &points, ShaderUniformDataType.Int);
    }

    /// <summary>The sun (a directional light overrides the settings' one) and the lamps nearest to where
    /// the player looks, into the shader's few slots; returns how many lamps.</summary>
    int GatherLamps(RenderScene scene, Vec3 eye, ref Vec3 sunDir, ref Vec3 sunColor)
    {
        int points = 0;
        var lights = scene.lights;
        var focus = eye + m_ViewForward * 14f;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional) { sunDir = l.transform.forward; sunColor = Rgb(l.color, l.intensity); continue; }
            // The lamps nearest to where the player looks win the few slots the shader has; one whose
            // light ends behind the eye lights nothing seen.
            if (Vec3.Dot(l.transform.position - eye, m_ViewForward) < -l.range) continue;
            var p = Mirror(l.transform.position);
            float dist = Vec3.DistanceSquared(l.transform.position, focus);
            int slot = points;
            if (points == m_PointPos.Length)
            {
                slot = -1;
                for (int k = 0; k < points; k++) if (m_PointDist[k] > dist && (slot < 0 || m_PointDist[k] > m_PointDist[slot])) slot = k;
                if (slot < 0) continue;
            }
            else points++;
            m_PointDist[slot] = dist;
            m_PointPos[slot] = new Vector4(p, MathF.Max(0.01f, l.range));
            m_PointColor[slot] = new Vector4(Rgb(l.color, l.intensity), 1f);
        }
        return points;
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

    /// <summary>
    /// Results are cached under the path as given, with relative paths looked up below contentRoot.
    /// A failed load is cached too, as a texture with Id 0, so the warning appears once per path
    /// and the disk is not tried again each frame.
    /// </summary>
    Texture2D TextureFor(string path)
    {
        if (m_Textures.TryGetValue(path, out var t)) return t;
        string full = Path.IsPathRooted(path) ? path : Path.Combine(contentRoot, path);
        t = File.Exists(full) ? RL.LoadTexture(full) : default;
        if (t.Id == 0) Log.Warning("Unable to load texture " + path + ".");
        m_Textures[path] = t;
        return t;
    }

    /// <summary>Every live particle as a small cube or quad, then the see-through meshes (after the
    /// sparks inside a glow, so they show through it), in the effects batch.</summary>
    void AddParticles(RenderScene scene, HordeRunner.Engine.Rendering.Camera cam)
    {
        m_Effects.Begin();
        lastParticles = 0;
        var systems = scene.particleSystems;
        var faceCamera = Matrix4x4.CreateFromQuaternion(cam.transform.rotation);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if ((cam.cullingMask & (1 << ps.sceneObject.layer)) == 0) continue;
            var mesh = ps.shape == ParticleShape.Quad ? m_ParticleQuad : m_ParticleCube;
            var entry = m_Meshes.Get(mesh, false);
            float glow = ps.material == null ? 1f : ps.material.unlit ? 1f : ps.material.emissive;
            for (int k = 0; k < ps.particleCount; k++)
            {
                ps.Evaluate(k, out var pos, out float size, out var color);
                if (size <= 0f) continue;
                var spin = ps.shape == ParticleShape.Quad ? faceCamera
                    : Matrix4x4.CreateFromYawPitchRoll(ps.GetParticle(k).seed * 6.28f, ps.GetParticle(k).age * 3f, 0f);
                var model = Matrix4x4.CreateScale(size) * spin * Matrix4x4.CreateTranslation(pos) * Matrix4x4.CreateScale(-1f, 1f, 1f);
                var tint = ps.material != null ? color * ps.material.color : color;
                m_Effects.Add(mesh, entry.vertexSubMesh, model, NormalMatrix(model), null, tint, 0f, glow);
                lastParticles++;
            }
        }
        m_Glows.AddTranslucent(m_Effects);
    }
}
