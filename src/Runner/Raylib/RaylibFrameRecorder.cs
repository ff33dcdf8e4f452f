using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using Camera = HordeRunner.Engine.Rendering.Camera;

namespace HordeRunner.Runner.Raylib;

/// <summary>On the frame a screenshot is taken (only then), what each pass drew and where: every model
/// it drew with its box on the picture, whether it cast a shadow, and the shadows drawn.</summary>
internal sealed class RaylibFrameRecorder
{
    readonly FrameRecord m_Record;
    readonly List<IRenderOverlay> overlays;
    readonly List<Camera> m_TextureCameras;
    readonly int m_CurveId = HordeRunner.Engine.Rendering.Shader.PropertyToID("_CurveStrength");
    readonly int m_CurveHId = HordeRunner.Engine.Rendering.Shader.PropertyToID("_CurveHorizontalStrength");
    readonly Vec3[] m_Corners = new Vec3[8];
    string m_ScreenshotPath;

    /// <param name="overlays">The renderer's overlays, read for the interface they drew.</param>
    /// <param name="textureCameras">The frame's cameras that draw into pictures, to name a picture's source.</param>
    public RaylibFrameRecorder(FrameRecord record, List<IRenderOverlay> overlays, List<Camera> textureCameras)
    {
        m_Record = record;
        this.overlays = overlays;
        m_TextureCameras = textureCameras;
    }

    /// <summary>A screenshot is asked for: this frame is recorded and saved with it.</summary>
    public bool recording => m_ScreenshotPath != null;
    public void Request(string path) => m_ScreenshotPath = path;

    static bool Skips(MeshRenderer r, GraphicsQuality quality) => r.shadowStandIn && quality != GraphicsQuality.Low;

    /// <summary>The models <paramref name="cam"/>'s pass drew (those the culling kept, the static scenery
    /// included), boxed as the world shader bends them; <paramref name="view"/> names the pass.</summary>
    public void RecordModels(RenderScene scene, Camera cam, int width, int height, string view, bool planar, bool depthMap, GraphicsQuality quality)
    {
        var t = cam.transform;
        Vec3 eye = t.position, fwd = t.forward, up = t.up, right = t.right;
        var s = scene.settings;
        float reach = s.fog ? MathF.Min(cam.farClipPlane, s.fogEndDistance) : cam.farClipPlane;
        float curve = scene.globals.Get(m_CurveId), curveH = scene.globals.Get(m_CurveHId);
        float tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad), aspect = height > 0 ? width / (float)height : 1f;
        m_Record.views.Add((view, width, height));
        var list = scene.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0 || (cam.cullingMask & (1 << r.sceneObject.layer)) == 0 || Skips(r, quality)) continue;
            var model = r.transform.localToWorldMatrix;
            var sc = r.transform.lossyScale;
            float radius = mesh.boundsRadius * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z)));
            var centre = Vec3.Transform(mesh.boundsCenter, model);
            float depth = Vec3.Dot(centre - eye, fwd);
            if (depth < -radius || depth > reach + radius) continue;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            Vec3 b = mesh.boundsMin, e = mesh.boundsMax;
            for (int k = 0; k < 8; k++) m_Corners[k] = Vec3.Transform(new Vec3((k & 1) == 0 ? b.X : e.X, (k & 2) == 0 ? b.Y : e.Y, (k & 4) == 0 ? b.Z : e.Z), model) - eye;
            float near = cam.nearClipPlane;
            int inFront = 0;
            for (int k = 0; k < 8; k++)
            {
                if (Vec3.Dot(m_Corners[k], fwd) <= near) continue;
                inFront++;
                Box(m_Corners[k]);
            }
            if (inFront == 0) continue;
            // A box reaching behind the eye is cut where its edges cross the near plane, as the drawing is.
            if (inFront < 8)
                for (int k = 0; k < 8; k++)
                for (int bit = 1; bit < 8; bit <<= 1)
                {
                    if ((k & bit) != 0) continue;
                    Vec3 p = m_Corners[k], q = m_Corners[k | bit];
                    float zp = Vec3.Dot(p, fwd), zq = Vec3.Dot(q, fwd);
                    if ((zp > near) == (zq > near)) continue;
                    Box(p + (q - p) * ((near * 1.001f - zp) / (zq - zp)));
                }

            void Box(Vec3 p)
            {
                float z = MathF.Max(Vec3.Dot(p, fwd), near);
                float y = Vec3.Dot(p, up) - curve * z * z, x = Vec3.Dot(p, right) + curveH * z * z;
                float px = width * 0.5f * (1f + x / (z * tanV * aspect)), py = height * 0.5f * (1f - y / (z * tanV));
                x0 = MathF.Min(x0, px); x1 = MathF.Max(x1, px); y0 = MathF.Min(y0, py); y1 = MathF.Max(y1, py);
            }
            x0 = MathF.Max(x0, 0f); y0 = MathF.Max(y0, 0f); x1 = MathF.Min(x1, width); y1 = MathF.Min(y1, height);
            if (x1 <= x0 || y1 <= y0) continue;
            bool caster = RaylibRenderer.CastsShadow(r, mesh, sc) && (depthMap || (planar && depth < RaylibRenderer.PlanarShadowReach + radius && RaylibRenderer.CastsPlanarShadow(r, centre.Y, radius)));
            var colour = r.material != null ? r.material.color : EColor.White;
            m_Record.models.Add(new FrameRecord.Model
            {
                view = view, path = r.sceneObject.path, depth = depth, castsShadow = caster, colour = colour,
                x0 = x0, y0 = y0, x1 = x1, y1 = y1,
            });
        }
        if (view == FrameRecord.MainView) m_Record.shadows = depthMap ? "sun" : planar ? "flattened" : quality == GraphicsQuality.Low ? "blob" : "none";
    }

    /// <summary>The interface drawn over the frame, from the overlays that keep their draws.</summary>
    void RecordInterface()
    {
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i] is not RaylibUiOverlay ui) continue;
            var commands = ui.lastCommands;
            for (int k = 0; k < commands.Count; k++)
            {
                var c = commands[k];
                string picture = null;
                if (c.renderTexture != null)
                    for (int n = 0; n < m_TextureCameras.Count; n++)
                        if (ReferenceEquals(m_TextureCameras[n].targetTexture, c.renderTexture)) picture = m_TextureCameras[n].sceneObject.path;
                m_Record.ui.Add(new FrameRecord.UiDraw
                {
                    kind = c.kind == UiDrawKind.Text ? "text" : picture != null ? "picture" : "shape",
                    path = c.source?.sceneObject.path, text = c.kind == UiDrawKind.Text ? c.label?.text : null, picture = picture,
                    colour = c.color, x0 = c.center.X - c.size.X / 2, y0 = c.center.Y - c.size.Y / 2, x1 = c.center.X + c.size.X / 2, y1 = c.center.Y + c.size.Y / 2,
                });
            }
        }
    }

    /// <summary>Saves the frame on screen where it was asked for, with its record beside it.</summary>
    public void SaveScreenshot(int lastParticles, int lastDrawCalls)
    {
        string path = m_ScreenshotPath;
        m_ScreenshotPath = null;
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, path);
            m_Record.particles = lastParticles;
            m_Record.drawCalls = lastDrawCalls;
            RecordInterface();
            if (ok) m_Record.Write(path);
            RL.UnloadImage(image);
            if (ok) Log.Info("Screenshot saved to " + path + " (" + lastParticles + " particles)");
            else Log.Error("Could not save the screenshot to " + path);
        }
        catch (Exception e) { Log.Error("Could not save the screenshot to " + path + ": " + e.Message); }
    }
}
