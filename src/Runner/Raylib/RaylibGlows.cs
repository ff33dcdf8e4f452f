using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using RlMaterial = Raylib_cs.Material;

namespace HordeRunner.Runner.Raylib;

/// <summary>See-through meshes: flat marks on the ground (contact shadows) close the solid batch; other
/// blended ones (a shell) join the particles; glowing ones (a power-up's rings) are added onto what lies
/// behind in one more batch, drawn last and without hiding each other.</summary>
internal sealed class RaylibGlows : IDisposable
{
    readonly RaylibMeshCache m_Meshes;
    readonly GlFrameCounter m_Gl;
    readonly List<MeshRenderer> m_Translucent = new(32);
    readonly List<MeshRenderer> m_GlowList = new(32);
    readonly List<MeshRenderer> m_GroundMarks = new(128);
    /// <summary>Meshes flatter than this lie on the ground.</summary>
    const float k_FlatHeight = 0.05f;
    readonly RaylibBatch m_Glows = new();

    public RaylibGlows(RaylibMeshCache meshes, GlFrameCounter gl)
    {
        m_Meshes = meshes;
        m_Gl = gl;
    }

    /// <summary>What the glow batch drew this frame, for the frame report.</summary>
    public int drawCalls => m_Glows.drawCalls;
    public int vertexCount => m_Glows.vertexCount;
    public void Reserve() => m_Glows.Reserve(1);

    internal static bool IsTranslucent(MeshRenderer r) => r.material != null && !r.material.hasTexture && (r.material.additive || r.material.color.a < 0.99f);

    public void ClearTranslucent()
    {
        m_Translucent.Clear();
        m_GlowList.Clear();
        m_GroundMarks.Clear();
        m_Glows.Begin();
    }

    public void KeepTranslucent(MeshRenderer r)
        => (r.material.additive ? m_GlowList : r.mesh.boundsSize.Y * r.transform.lossyScale.Y < k_FlatHeight ? m_GroundMarks : m_Translucent).Add(r);

    /// <summary>Last in the solid batch, drawn after the scenery's buffers: a mark blends over the
    /// ground already drawn, in the batch's own call rather than one more.</summary>
    public void AddGroundMarks(RaylibBatch batch)
    {
        for (int i = 0; i < m_GroundMarks.Count; i++) AddTo(batch, m_GroundMarks[i]);
    }

    /// <summary>Into the effects batch after the particles, so sparks inside a bubble show through it.</summary>
    public void AddTranslucent(RaylibBatch effects)
    {
        for (int i = 0; i < m_Translucent.Count; i++) AddTo(effects, m_Translucent[i]);
    }

    void AddTo(RaylibBatch batch, MeshRenderer r)
    {
        var mirrored = r.transform.localToWorldMatrix * RaylibRenderer.MirrorMatrix;
        batch.Add(r.mesh, m_Meshes.Get(r.mesh, false).vertexSubMesh, mirrored, WorldLight.NormalMatrix(mirrored), r, EColor.White, 0f, 0f);
    }

    public void DrawGlows(RlMaterial material)
    {
        if (m_GlowList.Count == 0) return;
        for (int i = 0; i < m_GlowList.Count; i++) AddTo(m_Glows, m_GlowList[i]);
        m_Gl.FlushBatch();
        RL.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        m_Glows.Draw(material, m_Gl);
        Rlgl.EnableDepthMask();
        RL.EndBlendMode();
    }

    public void Dispose() => m_Glows.Dispose();
}
