using Mesh = HordeRunner.Engine.Rendering.Mesh;

namespace HordeRunner.Runner.Raylib;

/// <summary>Fills the effects batch each pass: the live particles, then the blended see-through meshes.</summary>
internal sealed class RaylibParticles
{
    readonly RaylibMeshCache m_Meshes;
    readonly RaylibBatch m_Effects;
    readonly RaylibGlows m_Glows;
    readonly Mesh m_ParticleCube = MeshBuilder.Cube(1f);
    readonly Mesh m_ParticleQuad = MeshBuilder.Quad(1f, 1f);

    public RaylibParticles(RaylibMeshCache meshes, RaylibBatch effects, RaylibGlows glows)
    {
        m_Meshes = meshes;
        m_Effects = effects;
        m_Glows = glows;
    }

    /// <summary>Particles drawn in the last pass.</summary>
    public int lastParticles { get; private set; }

    /// <summary>Every live particle as a small cube or quad, then the see-through meshes (after the
    /// sparks inside a glow, so they show through it), in the effects batch.</summary>
    public void AddParticles(RenderScene scene, HordeRunner.Engine.Rendering.Camera cam)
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
                m_Effects.Add(mesh, entry.vertexSubMesh, model, WorldLight.NormalMatrix(model), null, tint, 0f, glow);
                lastParticles++;
            }
        }
        m_Glows.AddTranslucent(m_Effects);
    }
}
