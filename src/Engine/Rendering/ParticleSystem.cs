namespace HordeRunner.Engine.Rendering;

public enum ParticleShape { Cube, Quad }

/// <summary>One live particle. Positions are relative to the emitter unless it simulates in world space.</summary>
public struct Particle
{
    public Vec3 position;
    public Vec3 velocity;
    public float age;
    public float lifetime;
    public float seed;
}

/// <summary>Bursts of small cubes or quads from a fixed pool: a burst when each cycle starts, a
/// steady rate during the cycle, gravity, colour and size over the particle's life.</summary>
public sealed class ParticleSystem : Component
{
    public bool loop;
    public bool playOnEnable = true;
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 1f;
    public int burstCount = 12;
    /// <summary>Particles per second while a cycle runs, on top of the burst.</summary>
    public float rate;
    public int maxParticles = 64;
    public float lifetime = 0.8f;
    public float startSpeed = 3f;
    /// <summary>Half-angle of the emission cone around the emitter's up axis, degrees (180 = all round).</summary>
    public float spread = 35f;
    /// <summary>Multiple of 9.81 pulling particles down.</summary>
    public float gravity = 1f;
    public float startSize = 0.15f;
    public float endSize = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public ParticleShape shape = ParticleShape.Cube;
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    public bool worldSpace;
    public Material material;

    internal int m_SceneIndex = -1;
    RenderScene m_Scene;
    Particle[] m_Pool;
    int m_Count;
    bool m_Emitting, m_Playing;
    float m_CycleTime, m_EmitDebt;
    uint m_Random;
    // Each world numbers its own particle systems, so a world's effects do not depend on what other worlds made.
    sealed class SeedCounter { public int next; }

    public bool isPlaying => m_Playing;
    public bool isEmitting => m_Emitting;
    public int particleCount => m_Count;
    public int capacity => m_Pool?.Length ?? 0;
    public ref readonly Particle GetParticle(int i) => ref m_Pool[i];

    protected internal override void OnCreate() => EnsurePool();

    protected internal override void OnEnable()
    {
        m_SceneIndex = -1;
        m_Scene = RenderScene.For(world);
        m_Scene.Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        m_Scene?.Remove(this);
        Stop(clear: true);
    }

    void EnsurePool()
    {
        int size = Math.Max(1, maxParticles);
        if (m_Pool == null || m_Pool.Length != size) { m_Pool = new Particle[size]; m_Count = 0; }
        if (m_Random == 0) m_Random = (uint)++(world?.services ?? WorldServices.current).GetOrAdd<SeedCounter>().next * 2654435761u | 1u;
    }

    /// <summary>Starts a new cycle (with its burst) from the beginning.</summary>
    public void Play()
    {
        EnsurePool();
        m_Playing = m_Emitting = true;
        m_CycleTime = 0f;
        m_EmitDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        m_Emitting = false;
        if (clear) m_Count = 0;
        if (m_Count == 0) m_Playing = false;
    }

    public void Clear() => m_Count = 0;

    protected internal override void FrameTick() => Simulate(Time.deltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!m_Playing || m_Pool == null) return;
        if (m_Emitting)
        {
            m_CycleTime += dt;
            if (rate > 0f)
            {
                m_EmitDebt += rate * dt;
                int n = (int)m_EmitDebt;
                m_EmitDebt -= n;
                Emit(n);
            }
            if (m_CycleTime >= duration)
            {
                if (loop) { m_CycleTime -= duration; Emit(burstCount); }
                else m_Emitting = false;
            }
        }
        Vec3 g = new(0f, -9.81f * gravity * dt, 0f);
        for (int i = 0; i < m_Count; i++)
        {
            ref var p = ref m_Pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                m_Pool[i] = m_Pool[--m_Count];
                i--;
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
        }
        if (!m_Emitting && m_Count == 0) m_Playing = false;
    }

    void Emit(int n)
    {
        var rot = transform.rotation;
        var origin = worldSpace ? transform.position : Vec3.Zero;
        float cosMax = MathF.Cos(MathX.Clamp(spread, 0f, 180f) * MathX.Deg2Rad);
        for (int k = 0; k < n && m_Count < m_Pool.Length; k++)
        {
            // Uniform direction inside the cone around up.
            float cos = 1f - Next() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = Next() * MathF.Tau;
            var dir = new Vec3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
            if (worldSpace) dir = MathX.Rotate(rot, dir);
            float speed = startSpeed * (0.6f + 0.4f * Next());
            m_Pool[m_Count++] = new Particle { position = origin, velocity = dir * speed, age = 0f, lifetime = lifetime * (0.75f + 0.25f * Next()), seed = Next() };
        }
    }

    float Next()
    {
        uint x = m_Random;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        m_Random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Where particle <paramref name="i"/> is in the world, its size and its colour now.</summary>
    public void Evaluate(int i, out Vec3 worldPosition, out float size, out Color color)
    {
        ref readonly var p = ref m_Pool[i];
        float t = p.lifetime > 0f ? p.age / p.lifetime : 1f;
        worldPosition = worldSpace ? p.position : transform.TransformPoint(p.position);
        size = MathX.LerpUnclamped(startSize, endSize, t);
        color = Color.Lerp(startColor, endColor, t);
    }
}
