using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Mesh = HordeRunner.Engine.Rendering.Mesh;
using static HordeRunner.Runner.Raylib.RaylibShadows;

namespace HordeRunner.Runner.Raylib;

/// <summary>Draws the world's mesh renderers and particles through the bending world shader, then
/// the overlays. The world is left-handed, OpenGL right-handed: x is mirrored on the way in so +x
/// (lane 2) shows on the right.</summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Meshes up to this size are batched on the CPU; bigger ones are drawn from their GPU copy.</summary>
    public const int BatchVertexLimit = 1024;
    static readonly Matrix4x4 s_Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
    internal static Matrix4x4 MirrorMatrix => s_Mirror;

    public readonly List<IRenderOverlay> overlays = new();
    readonly RaylibMeshCache m_Meshes = new();
    readonly RaylibStaticGeometry m_Static;
    readonly RaylibInstances m_Instances = new();
    int m_Frame;
    readonly RaylibBatch m_Opaque = new();
    readonly RaylibBatch m_Effects = new();
    readonly GlFrameCounter m_Gl = new();
    readonly RaylibBatch m_Flat = new();
    readonly List<MeshRenderer> m_Direct = new(256);
    readonly List<HordeRunner.Engine.Rendering.Camera> m_TextureCameras = new();
    readonly Dictionary<string, Texture2D> m_Textures = new();
    readonly int m_CurveId = HordeRunner.Engine.Rendering.Shader.PropertyToID("_CurveStrength");
    readonly int m_CurveHId = HordeRunner.Engine.Rendering.Shader.PropertyToID("_CurveHorizontalStrength");
    readonly int m_BlinkId = HordeRunner.Engine.Rendering.Shader.PropertyToID("_BlinkingValue");
    // The world shader's builds, and the one this pass draws with.
    readonly RaylibWorldShader m_Builds = new();
    RaylibWorldShader.Build m_W;
    RlShader m_Shader, m_DefaultShader;
    RlMaterial m_Material;
    bool m_Ready;
    // What this frame's main view drew, kept for the screenshot taken of it.
    readonly FrameRecord m_Record = new();
    // The frame's pieces, each with its own state; Render and DrawWorld call them in the frame's order.
    readonly RaylibSky m_Sky;
    readonly RaylibGlows m_Glows;
    readonly RaylibFrameRecorder m_Recorder;
    readonly RaylibShadows m_Shadows;
    readonly RaylibParticles m_Particles;
    readonly RaylibLamps m_Lamps = new();
    /// <summary>Which shadows the main view draws (see <see cref="RaylibShadows.ShadowsFor"/>).</summary>
    public GraphicsQuality quality = GraphicsQuality.Medium;

    public int width => RL.GetScreenWidth();
    public int height => RL.GetScreenHeight();
    /// <summary>Draw calls and vertices of the last frame, for the frame report.</summary>
    public int lastDrawCalls { get; private set; }
    public int lastVertices { get; private set; }
    /// <summary>Particles drawn in the last frame.</summary>
    public int lastParticles => m_Particles.lastParticles;
    /// <summary>OpenGL draw calls and bytes uploaded to GPU buffers in the last frame, everything included.</summary>
    public int lastGlDraws => m_Gl.lastDraws;
    public long lastUploadedBytes => m_Gl.lastUploadedBytes;
    /// <summary>Milliseconds spent building and submitting the last frame, and in total with the buffer swap.</summary>
    public double lastSubmitMs { get; private set; }
    public double lastFrameMs { get; private set; }
    /// <summary>Content folder that material texture paths are relative to.</summary>
    public string contentRoot = AppContext.BaseDirectory;

    public RaylibRenderer()
    {
        m_Static = new RaylibStaticGeometry(m_Meshes);
        m_Sky = new RaylibSky(m_Gl, m_Record);
        m_Glows = new RaylibGlows(m_Meshes, m_Gl);
        m_Recorder = new RaylibFrameRecorder(m_Record, overlays, m_TextureCameras);
        m_Shadows = new RaylibShadows(m_Gl, m_Meshes, m_Static, m_Opaque, m_Direct);
        m_Particles = new RaylibParticles(m_Meshes, m_Effects, m_Glows);
    }

    /// <summary>Vertices held in the GPU's static buffers, and how often they were rebuilt.</summary>
    public int staticVertices => m_Static.vertexCount;
    public int staticRebuilds => m_Static.rebuilds;

    /// <summary>Saves the next rendered frame to <paramref name="path"/> (PNG), creating its folder.</summary>
    public void RequestScreenshot(string path) => m_Recorder.Request(path);
    /// <summary>A screenshot was asked for and the frame that takes it is not drawn yet.</summary>
    public bool screenshotPending => m_Recorder.recording;
    bool recording => m_Recorder.recording;
    /// <summary>Screenshots saved (or tried) so far.</summary>
    public int screenshotsSaved { get; private set; }

    void EnsureReady()
    {
        if (m_Ready) return;
        m_Ready = true;
        m_Material = RL.LoadMaterialDefault();
        m_DefaultShader = m_Material.Shader;
        m_Gl.Install();
        // The whole shader first; the builds without lamps or the depth map are made when a frame asks.
        Use(m_Builds.Get(lamps: true, sunShadow: true));
        m_Shadows.LoadPlanarShader();
        m_Opaque.Reserve(1); m_Flat.Reserve(1); m_Effects.Reserve(1); m_Glows.Reserve();
    }

    /// <summary>Draws with <paramref name="build"/> from here on (raylib's own shader if it did not compile).</summary>
    void Use(RaylibWorldShader.Build build)
    {
        m_W = build;
        m_Shader = build.shader;
        m_Material.Shader = build.ok ? build.shader : m_DefaultShader;
    }

    public void Render(World world)
    {
        EnsureReady();
        m_Frame++;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var scene = RenderScene.For(world);
        var cam = HordeRunner.Engine.Rendering.Camera.GetMain(world);
        m_Gl.BeginFrame();
        long meshBytes = m_Meshes.uploadedBytes;
        int offCalls = 0, offVerts = 0;
        HordeRunner.Engine.Rendering.Camera.GetTextureCameras(world, m_TextureCameras);
        m_Record.BeginFrame(width, height);
        for (int i = 0; i < m_TextureCameras.Count; i++)
        {
            // Pictures for the interface (a preview model) are drawn first, so the overlay shows this frame's.
            var tc = m_TextureCameras[i];
            var target = RaylibRenderTargets.Get(tc.targetTexture);
            RL.BeginTextureMode(target);
            RL.ClearBackground(ToRl(tc.backgroundColor));
            DrawWorld(world, scene, tc, tc.targetTexture.width, tc.targetTexture.height, offscreen: true);
            RL.EndTextureMode();
            if (recording) m_Recorder.RecordModels(scene, tc, tc.targetTexture.width, tc.targetTexture.height, tc.sceneObject.path, planar: false, depthMap: false, quality);
            offCalls += lastDrawCalls;
            offVerts += lastVertices;
        }
        RL.BeginDrawing();
        if (cam == null) { RL.ClearBackground(ToRl(scene.settings.fogColor)); lastDrawCalls = lastVertices = 0; }
        else
        {
            DrawWorld(world, scene, cam, width, height, offscreen: false);
            if (recording)
            {
                var (planar, depthMap) = ShadowsFor(quality, offscreen: false);
                m_Recorder.RecordModels(scene, cam, width, height, FrameRecord.MainView, planar, depthMap, quality);
            }
        }
        lastDrawCalls += offCalls;
        lastVertices += offVerts;
        for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(world, width, height);
        m_Gl.FlushBatch();
        m_Gl.Uploaded(m_Meshes.uploadedBytes - meshBytes);
        m_Gl.EndFrame();
        if (recording) { m_Record.frame = world.time.frameCount; m_Recorder.SaveScreenshot(lastParticles, lastDrawCalls); screenshotsSaved++; }
        long submitted = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        lastSubmitMs = (submitted - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        lastFrameMs = (System.Diagnostics.Stopwatch.GetTimestamp() - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    void DrawWorld(World world, RenderScene scene, HordeRunner.Engine.Rendering.Camera cam, int width, int height, bool offscreen)
    {
        var s = scene.settings;
        if (!offscreen)
        {
            cam.UpdatePlacement(world.time.unscaledDeltaTime);
            m_Sky.Clear(s, cam);
        }

        Vec3 eye = cam.transform.position, fwd = cam.transform.forward, up = cam.transform.up;
        var view = new Camera3D(Mirror(eye), Mirror(eye + fwd), Mirror(up), cam.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        RL.BeginMode3D(view);
        m_ViewForward = fwd;
        var (planar, depthMap) = ShadowsFor(quality, offscreen);
        SetFrameUniforms(scene, eye, lampAtEye: !offscreen, sunShadow: depthMap);
        // The scenery that stays put is drawn from its GPU copy; a camera that does not see all of it
        // (an interface preview) draws the renderers one by one.
        if (!offscreen) m_Static.Update(scene, quality, m_Gl);
        bool statics = !offscreen && !m_Static.empty && (cam.cullingMask & m_Static.layers) == m_Static.layers;
        int stamp = statics ? m_Static.stamp : int.MinValue;

        float aspect = height > 0 ? width / (float)height : 1f;
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad), tanH = tanV * aspect;
        float reach = s.fog ? MathF.Min(cam.farClipPlane, s.fogEndDistance) : cam.farClipPlane;
        float curveH = MathF.Abs(scene.globals.Get(m_CurveHId));
        Vec3 right = cam.transform.right;

        m_Opaque.Begin();
        m_Flat.Begin();
        m_Instances.Begin();
        bool instancing = m_W.instanceAttrib >= 0;
        m_Shadows.BeginPlanarShadows(m_SunDir);
        m_Direct.Clear();
        m_Glows.ClearTranslucent();
        var list = scene.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.mesh;
            if (r.backendStamp == stamp || mesh == null || mesh.vertexCount == 0 || (cam.cullingMask & (1 << r.sceneObject.layer)) == 0 || Skips(r)) continue;
            // Looked up before culling, so a mesh gets its entry the frame it appears, not when it
            // first comes into view in the middle of a run.
            var entry = m_Meshes.Get(mesh, false);
            if (instancing && !offscreen && mesh.vertexCount <= BatchVertexLimit) m_Instances.Count(entry, r, m_Frame);
            var tr = r.transform;
            var model = tr.localToWorldMatrix;
            var sc = tr.lossyScale;
            float radius = mesh.boundsRadius * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            var toCentre = Vec3.Transform(mesh.boundsCenter, model) - eye;
            float depth = Vec3.Dot(toCentre, fwd);
            if (depth < -radius || depth > reach + radius) continue;
            float side = MathF.Abs(Vec3.Dot(toCentre, right));
            float d = MathF.Max(depth, 0f);
            if (side > d * tanH + radius + curveH * d * d + 2f) continue;
            // See-through things (glows, fields) go over everything solid, with the particles.
            if (RaylibGlows.IsTranslucent(r) && mesh.vertexCount <= BatchVertexLimit) { m_Glows.KeepTranslucent(r); continue; }
            if (mesh.vertexCount > BatchVertexLimit || HasTexture(r)) { m_Direct.Add(r); continue; }
            var mirrored = model * s_Mirror;
            bool caster = CastsShadow(r, mesh, sc);
            bool flattened = planar && caster && depth < PlanarShadowReach && CastsPlanarShadow(r, toCentre.Y + eye.Y, radius);
            // Many copies of one mesh (the coins) are drawn in one call; casters stay in the batch,
            // which the shadows are drawn from.
            if (instancing && !flattened && !(depthMap && caster) && m_Instances.TryAdd(entry, r, mirrored, sc)) continue;
            // Only the sun's depth map needs the ground apart; otherwise it shares the one batch.
            (caster || !depthMap ? m_Opaque : m_Flat).Add(mesh, entry.vertexSubMesh, mirrored, NormalMatrix(mirrored), r, EColor.White, 0f, 0f, flattened);
        }
        m_Instances.FoldSmallInto(m_Opaque, m_Meshes);
        // Contact shadows last in the batch that holds the ground (kept out of the sun's depth map).
        m_Glows.AddGroundMarks(depthMap ? m_Flat : m_Opaque);
        int shadowCalls = m_Shadows.DrawShadowMap(eye, fwd, width, height, depthMap, statics, m_GlSunDir, m_Material, m_W);
        // The scenery's buffers first: the marks at the end of the batches blend over their ground.
        int calls = statics ? DrawStatic(reach) : 0;
        m_Flat.Draw(m_Material, m_Gl);
        m_Opaque.Draw(m_Material, m_Gl);
        m_Instances.Draw(m_Material, m_W.instanceAttrib, m_W.modelUniform, m_W.instancing, m_Gl);
        for (int i = 0; i < m_Direct.Count; i++) calls += DrawDirect(m_Direct[i]);
        // Every solid thing is drawn: the sky fills only what they left empty.
        if (!offscreen) m_Sky.DrawBehind(s, cam, scene.globals.Get(m_CurveId));
        // Over the ground, under whatever stands in front (depth tested against it all).
        shadowCalls += m_Shadows.DrawPlanarShadows(statics, scene, eye, m_ViewForward);
        calls += m_Opaque.drawCalls + m_Flat.drawCalls + m_Instances.drawCalls + shadowCalls;
        int verts = m_Opaque.vertexCount + m_Flat.vertexCount;

        m_Particles.AddParticles(scene, cam);
        m_Effects.Draw(m_Material, m_Gl);
        m_Glows.DrawGlows(m_Material);
        lastDrawCalls = calls + m_Effects.drawCalls + m_Glows.drawCalls;
        lastVertices = verts + m_Effects.vertexCount + m_Glows.vertexCount;
        m_Gl.FlushBatch();
        RL.EndMode3D();
    }

    /// <summary>The static buffers, their objects dropped past the fog as the loop above drops the rest.</summary>
    int DrawStatic(float reach)
    {
        SetCull(m_Shader, m_W.cullParams, new Vec3(1f, reach, 1f));
        int calls = m_Static.Draw(m_Material, m_Gl, castersOnly: false);
        SetCull(m_Shader, m_W.cullParams, Vec3.Zero);
        return calls;
    }

    internal static bool HasTexture(MeshRenderer r)
    {
        if (r.material != null && r.material.hasTexture) return true;
        var ms = r.materials;
        if (ms != null) for (int i = 0; i < ms.Length; i++) if (ms[i] != null && ms[i].hasTexture) return true;
        return false;
    }

    /// <summary>Stand-in shadows (the blob) show only when nothing better is drawn.</summary>
    bool Skips(MeshRenderer r) => r.shadowStandIn && quality != GraphicsQuality.Low;

    static Matrix4x4 NormalMatrix(in Matrix4x4 m) => WorldLight.NormalMatrix(m);

    static Vec3 Mirror(Vec3 v) => new(-v.X, v.Y, v.Z);
    internal static Vec3 MirrorPoint(Vec3 v) => Mirror(v);
    internal static RlColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        Log.Info($"renderer batches: opaque {m_Opaque.chunkCount}, flat {m_Flat.chunkCount}, effects {m_Effects.chunkCount} buffers");
        Log.Info($"renderer static buffers: {m_Static.vertexCount} vertices, rebuilt {m_Static.rebuilds} times");
        m_Meshes.Dispose();
        m_Static.Dispose();
        m_Instances.Dispose();
        m_Opaque.Dispose();
        m_Effects.Dispose();
        m_Glows.Dispose();
        m_Gl.Dispose();
        m_Flat.Dispose();
        m_Shadows.Dispose();
        foreach (var t in m_Textures.Values) RL.UnloadTexture(t);
        m_Textures.Clear();
        RaylibRenderTargets.Dispose();
        m_Builds.Dispose();
        m_Ready = false;
    }
}
