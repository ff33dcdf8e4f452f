using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace HordeRunner.Runner.Raylib;

/// <summary>The world shader built up to four ways: with or without the lamps' loop, with or without the
/// sun's depth map. The software renderer runs every branch and loop set-up of a shader for every pixel,
/// so a frame with no lamp in reach, or without the depth map, draws with a build that leaves that code
/// out; the picture is the same, the code left out adds nothing there. Builds are made when first asked for.</summary>
internal sealed unsafe class RaylibWorldShader : IDisposable
{
    /// <summary>One build and where its uniforms are.</summary>
    public sealed class Build
    {
        public RlShader shader;
        public bool lamps, sunShadow;
        public int viewPos, curve, curveH, blink, fogColor, fogParams, ambient, groundAmbient;
        public int sunDir, sunColor, drawFlags, pointPos, pointColor, pointCount, cullForward, cullParams;
        public int keyLight, rimLight, lightVP, shadowParams, shadowMap, instancing, instanceAttrib = -1, modelUniform = -1;
        public bool ok => shader.Id != 0;
    }

    readonly Build[] m_Builds = new Build[4];

    /// <summary>The build for a frame with (or without) lamps and the depth map; a build that does not
    /// compile falls back to the whole shader.</summary>
    public Build Get(bool lamps, bool sunShadow)
    {
        int i = (lamps ? 1 : 0) | (sunShadow ? 2 : 0);
        var b = m_Builds[i] ??= Load(lamps, sunShadow);
        if (b.ok || i == 3) return b;
        return Get(true, true);
    }

    static Build Load(bool lamps, bool sunShadow)
    {
        var b = new Build { lamps = lamps, sunShadow = sunShadow };
        b.shader = RL.LoadShaderFromMemory(RaylibShaderSource.Vertex, RaylibShaderSource.FragmentWith(lamps, sunShadow));
        if (!b.ok) Log.Error($"The world shader (lamps {lamps}, sun shadow {sunShadow}) did not compile; drawing with raylib's default shader.");
        var s = b.shader;
        b.viewPos = RL.GetShaderLocation(s, "viewPos");
        b.curve = RL.GetShaderLocation(s, "curveStrength");
        b.curveH = RL.GetShaderLocation(s, "curveHorizontal");
        b.blink = RL.GetShaderLocation(s, "blinkValue");
        b.fogColor = RL.GetShaderLocation(s, "fogColor");
        b.fogParams = RL.GetShaderLocation(s, "fogParams");
        b.ambient = RL.GetShaderLocation(s, "ambient");
        b.groundAmbient = RL.GetShaderLocation(s, "groundAmbient");
        b.sunDir = RL.GetShaderLocation(s, "sunDir");
        b.sunColor = RL.GetShaderLocation(s, "sunColor");
        b.drawFlags = RL.GetShaderLocation(s, "drawFlags");
        b.pointPos = RL.GetShaderLocation(s, "pointPos");
        b.pointColor = RL.GetShaderLocation(s, "pointColor");
        b.pointCount = RL.GetShaderLocation(s, "pointCount");
        b.cullForward = RL.GetShaderLocation(s, "cullForward");
        b.cullParams = RL.GetShaderLocation(s, "cullParams");
        b.keyLight = RL.GetShaderLocation(s, "keyLight");
        b.rimLight = RL.GetShaderLocation(s, "rimLight");
        b.lightVP = RL.GetShaderLocation(s, "lightVP");
        b.shadowParams = RL.GetShaderLocation(s, "shadowParams");
        b.shadowMap = RL.GetShaderLocation(s, "shadowMap");
        b.instancing = RL.GetShaderLocation(s, "instancing");
        b.instanceAttrib = b.ok ? RL.GetShaderLocationAttrib(s, "instanceTransform") : -1;
        b.modelUniform = b.ok ? s.Locs[(int)ShaderLocationIndex.MatrixModel] : -1;
        if (!b.ok) return b;
        // raylib binds a material's extra maps to the samplers named by these slots.
        s.Locs[(int)ShaderLocationIndex.MapMetalness] = b.shadowMap;
        if (b.shadowMap >= 0)
        {
            // Its own texture unit: two sampler kinds may not share unit 0.
            int unit = (int)MaterialMapIndex.Metalness;
            RL.SetShaderValue(s, b.shadowMap, &unit, ShaderUniformDataType.Int);
        }
        return b;
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Builds.Length; i++)
        {
            if (m_Builds[i] != null && m_Builds[i].ok) RL.UnloadShader(m_Builds[i].shader);
            m_Builds[i] = null;
        }
    }
}
