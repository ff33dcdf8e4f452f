using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace HordeRunner.Runner.Raylib;

/// <summary>Depth seen from the sun over the stretch of track in front of the camera, drawn before
/// the frame so the world shader can tell lit from shaded. Everything here is in OpenGL space.</summary>
internal sealed unsafe class RaylibShadowMap : IDisposable
{
    const string k_Vertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }";
    const string k_Fragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }";

    /// <summary>Track ahead of the camera that gets shadows (fog and distance hide the rest), and the
    /// heights that can cast them: clouds above stay out.</summary>
    public const float Behind = 4f, Ahead = 55f, HalfWidth = 13f, Top = 9f, Bottom = -1f;

    readonly int m_Size;
    uint m_Fbo, m_Depth;
    RlShader m_Shader;
    RlMaterial m_Material;
    Matrix4x4 m_SavedProjection, m_SavedView;
    public Matrix4x4 viewProjection { get; private set; }
    public Texture2D texture => new() { Id = m_Depth, Width = m_Size, Height = m_Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    public int size => m_Size;
    public bool ready => m_Fbo != 0;

    public RaylibShadowMap(int size)
    {
        m_Size = size;
        m_Fbo = Rlgl.LoadFramebuffer();
        m_Depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(m_Fbo, m_Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(m_Fbo))
        {
            Log.Warning("The shadow map could not be made; drawing without shadows.");
            Dispose();
            return;
        }
        // Compared and filtered by the GPU: one lookup gives a softened edge (2x2 texels).
        Rlgl.EnableTexture(m_Depth);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
        Rlgl.DisableTexture();
        m_Shader = RL.LoadShaderFromMemory(k_Vertex, k_Fragment);
        m_Material = RL.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
    }

    /// <summary>Fits the sun's view to the track the camera looks at, moving it in whole texels so
    /// shadow edges stand still while the world scrolls.</summary>
    public void Fit(Vec3 glEye, Vec3 glForward, Vec3 glSunDir)
    {
        viewProjection = Fitted(glEye, glForward, glSunDir, m_Size);
    }

    public static Matrix4x4 Fitted(Vec3 glEye, Vec3 glForward, Vec3 glSunDir, int size)
    {
        var flat = new Vec3(glForward.X, 0f, glForward.Z);
        flat = flat.LengthSquared() < 1e-6f ? new Vec3(0, 0, 1) : Vec3.Normalize(flat);
        var side = Vec3.Cross(flat, Vec3.UnitY);
        var ground = new Vec3(glEye.X, 0f, glEye.Z);
        var sun = Vec3.Normalize(glSunDir);
        var up = MathF.Abs(sun.Y) > 0.99f ? flat : Vec3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vec3.Zero, sun, up);
        float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = ground + flat * ((i & 1) == 0 ? -Behind : Ahead) + side * ((i & 2) == 0 ? -HalfWidth : HalfWidth)
                    + Vec3.UnitY * ((i & 4) == 0 ? Bottom : Top);
            var q = Vec3.Transform(p, view);
            minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
            minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y);
            minZ = MathF.Min(minZ, q.Z); maxZ = MathF.Max(maxZ, q.Z);
        }
        // Whole texels: the box keeps its size and slides in steps of one texel.
        float extent = MathF.Max(maxX - minX, maxY - minY);
        float texel = extent / size;
        float cx = MathF.Round((minX + maxX) * 0.5f / texel) * texel, cy = MathF.Round((minY + maxY) * 0.5f / texel) * texel;
        float h = extent * 0.5f;
        // Looking down -z in view space: near and far are the negated z range.
        var proj = Matrix4x4.CreateOrthographicOffCenter(cx - h, cx + h, cy - h, cy + h, -maxZ - 0.5f, -minZ + 0.5f);
        return view * proj;
    }

    /// <summary>Starts drawing depth from the sun; the caller draws the casters with <see cref="material"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        m_SavedProjection = Rlgl.GetMatrixProjection();
        m_SavedView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(m_Fbo);
        Rlgl.Viewport(0, 0, m_Size, m_Size);
        Rlgl.ClearScreenBuffers();
        // System.Numerics keeps rows where raylib keeps columns.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    public RlMaterial material => m_Material;

    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(m_SavedProjection);
        Rlgl.SetMatrixModelView(m_SavedView);
    }

    public void Dispose()
    {
        if (m_Shader.Id != 0) RL.UnloadShader(m_Shader);
        m_Shader = default;
        if (m_Depth != 0) Rlgl.UnloadTexture(m_Depth);
        if (m_Fbo != 0) Rlgl.UnloadFramebuffer(m_Fbo);
        m_Depth = m_Fbo = 0;
    }
}
