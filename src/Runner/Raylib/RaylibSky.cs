using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using RlColor = Raylib_cs.Color;

namespace HordeRunner.Runner.Raylib;

/// <summary>The sky behind the world: a gradient down to the horizon colour the track fades into, and
/// at night the stars and the moon; what it drew goes into the frame record.</summary>
internal sealed class RaylibSky
{
    readonly GlFrameCounter m_Gl;
    readonly FrameRecord m_Record;

    public RaylibSky(GlFrameCounter gl, FrameRecord record)
    {
        m_Gl = gl;
        m_Record = record;
    }

    int width => RL.GetScreenWidth();
    int height => RL.GetScreenHeight();
    static RlColor ToRl(EColor c) => RaylibRenderer.ToRl(c);

    // Fixed star field, as fractions of the screen; the moon sits among them at night.
    static readonly Vector2[] s_Stars = MakeStars(48);

    static Vector2[] MakeStars(int n)
    {
        var stars = new Vector2[n];
        uint x = 2463534242u;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5; float a = (x >> 8) / 16777216f;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5; float b = (x >> 8) / 16777216f;
            stars[i] = new Vector2(a, b * 0.4f);
        }
        return stars;
    }

    /// <summary>The screen row where the bent track meets the fog, so the sky reaches the fog colour
    /// exactly there and no ground edge shows against it.</summary>
    public static float HorizonRow(Vec3 eye, Vec3 fwd, Vec3 up, float fovDegrees, float curve, float distance, int height)
    {
        var flat = new Vec3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) return height * 0.5f;
        var p = new Vec3(eye.X, 0f, eye.Z) + Vec3.Normalize(flat) * distance;
        var to = p - eye;
        float z = MathF.Max(Vec3.Dot(to, fwd), 0.01f), y = Vec3.Dot(to, up) - curve * z * z;
        float tanV = MathF.Tan(fovDegrees * 0.5f * MathX.Deg2Rad);
        float row = height * 0.5f * (1f - y / z / tanV);
        return MathX.Clamp(row, height * 0.15f, height);
    }

    static EColor SkyColor(RenderSettings s, HordeRunner.Engine.Rendering.Camera cam) => s.skyColor.a > 0f ? s.skyColor : cam.backgroundColor;
    static EColor HorizonColor(RenderSettings s, EColor sky) => s.fog ? s.fogColor : EColor.Lerp(sky, EColor.White, 0.5f);

    /// <summary>Clears to the horizon colour, which the track fades into, with the stencil the flattened
    /// shadows count in: cleared with the rest at the frame's start it costs nothing, where clearing the
    /// stencil alone later rewrites every pixel of the depth buffer around it on the software renderer.</summary>
    public void Clear(RenderSettings s, HordeRunner.Engine.Rendering.Camera cam)
    {
        var c = HorizonColor(s, SkyColor(s, cam));
        Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
    }

    /// <summary>Draws the sky after the opaque world, at the far end of the depth range with the depth
    /// test on, so only the pixels the world left empty are shaded (the sky was most of the frame's
    /// overdraw when drawn first). Must run inside the 3D pass; its matrices are put back after.</summary>
    public void DrawBehind(RenderSettings s, HordeRunner.Engine.Rendering.Camera cam, float curve)
    {
        m_Gl.FlushBatch();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // raylib's 2D depth: shapes sit at the far plane of this range, just in front of the clear.
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Draw(s, cam, curve);
        m_Gl.FlushBatch();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    void Draw(RenderSettings s, HordeRunner.Engine.Rendering.Camera cam, float curve)
    {
        var sky = SkyColor(s, cam);
        var horizon = HorizonColor(s, sky);
        var t = cam.transform;
        float reach = s.fog ? MathF.Min(s.fogEndDistance, cam.farClipPlane) : cam.farClipPlane;
        int row = (int)HorizonRow(t.position, t.forward, t.up, cam.fieldOfView, curve, reach, height);
        int band = Math.Max(1, row / 3);
        var mid = EColor.Lerp(sky, horizon, 0.45f);
        RL.DrawRectangleGradientV(0, 0, width, row - band, ToRl(sky), ToRl(mid));
        RL.DrawRectangleGradientV(0, row - band, width, band, ToRl(mid), ToRl(horizon));
        m_Record.skyTop = sky; m_Record.skyHorizon = horizon; m_Record.skyBottom = row;
        if (s.moonGlow > 0f) DrawMoon(s.moonGlow, row - band);
    }

    void DrawMoon(float glow, int skyBottom)
    {
        for (int i = 0; i < s_Stars.Length; i++)
        {
            int x = (int)(s_Stars[i].X * width), y = (int)(s_Stars[i].Y * height);
            if (y >= skyBottom) continue;
            byte a = (byte)(120 + (i * 37) % 120);
            RL.DrawRectangle(x, y, 2, 2, new RlColor((byte)235, (byte)238, (byte)255, a));
        }
        int cx = (int)(width * 0.78f), cy = (int)(height * 0.17f);
        float r = height * 0.04f;
        m_Record.moonDrawn = true; m_Record.moonX = cx; m_Record.moonY = cy; m_Record.moonRadius = r;
        RL.DrawCircleGradient(cx, cy, r * 6f, new RlColor((byte)150, (byte)170, (byte)230, (byte)(70 * MathX.Clamp01(glow))), new RlColor((byte)150, (byte)170, (byte)230, (byte)0));
        RL.DrawCircleGradient(cx, cy, r * 2.2f, new RlColor((byte)220, (byte)228, (byte)255, (byte)(110 * MathX.Clamp01(glow))), new RlColor((byte)220, (byte)228, (byte)255, (byte)0));
        RL.DrawCircle(cx, cy, r, new RlColor((byte)246, (byte)243, (byte)222, (byte)255));
        RL.DrawCircle(cx + (int)(r * 0.3f), cy - (int)(r * 0.2f), r * 0.22f, new RlColor((byte)222, (byte)218, (byte)196, (byte)255));
    }
}
