using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using RlShader = Raylib_cs.Shader;

namespace HordeRunner.Runner.Raylib;

/// <summary>The frame's lights for the world shader: the sun a directional light sets, and the lamps that
/// win its few point-light slots.</summary>
internal sealed unsafe class RaylibLamps
{
    readonly Vector4[] m_PointPos = new Vector4[RaylibShaderSource.MaxPointLights];
    readonly Vector4[] m_PointColor = new Vector4[RaylibShaderSource.MaxPointLights];
    readonly float[] m_PointDist = new float[RaylibShaderSource.MaxPointLights];

    static Vec3 Rgb(EColor c, float k = 1f) => new(c.r * k, c.g * k, c.b * k);
    static Vec3 Mirror(Vec3 v) => RaylibRenderer.MirrorPoint(v);

    /// <summary>The sun (a directional light overrides the settings' one) and the lamps nearest to where
    /// the player looks, into the shader's few slots; returns how many lamps.</summary>
    public int GatherLamps(RenderScene scene, Vec3 eye, Vec3 viewForward, ref Vec3 sunDir, ref Vec3 sunColor)
    {
        int points = 0;
        var lights = scene.lights;
        var focus = eye + viewForward * 14f;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional) { sunDir = l.transform.forward; sunColor = Rgb(l.color, l.intensity); continue; }
            // The lamps nearest to where the player looks win the few slots the shader has; one whose
            // light ends behind the eye lights nothing seen.
            if (Vec3.Dot(l.transform.position - eye, viewForward) < -l.range) continue;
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

    /// <summary>The gathered lamps into <paramref name="w"/>'s slots.</summary>
    public void Upload(RlShader shader, RaylibWorldShader.Build w, int points)
    {
        fixed (Vector4* pp = m_PointPos) RL.SetShaderValueV(shader, w.pointPos, pp, ShaderUniformDataType.Vec4, m_PointPos.Length);
        fixed (Vector4* pc = m_PointColor) RL.SetShaderValueV(shader, w.pointColor, pc, ShaderUniformDataType.Vec4, m_PointColor.Length);
        RL.SetShaderValue(shader, w.pointCount, &points, ShaderUniformDataType.Int);
    }
}
