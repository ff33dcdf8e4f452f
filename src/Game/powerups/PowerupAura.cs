
namespace HordeRunner.Game.Powerups;

/// <summary>One see-through piece of a power-up's look on the character (a glowing shell, a ring of
/// its field): it pulses in size and opacity, turns, and may sweep up the body and start again. It
/// sits in the power-up's effect, which the character wears exactly while the power-up runs.</summary>
[NeedsComponent(typeof(MeshRenderer))]
public sealed class PowerupAura : Component
{
    /// <summary>Pulses a second, and how far the size swings either way (a share of it).</summary>
    public float pulseRate = 2f;
    public float pulseScale = 0.04f;
    /// <summary>Opacity at the low and the high of a pulse; below 1, or it would be drawn solid.</summary>
    public float minAlpha = 0.15f;
    public float maxAlpha = 0.3f;
    /// <summary>Degrees a second round the upright axis, over a fixed tilt.</summary>
    public float spin;
    public Vec3 tilt;
    /// <summary>Units it climbs from its place over one sweep (0: it stays), seconds a sweep takes, and
    /// where in the sweep (0 to 1) it starts, so the rings of one field are spread out.</summary>
    public float sweepHeight;
    public float sweepPeriod = 1.2f;
    public float phase;

    MeshRenderer m_Renderer;
    Vec3 m_Place, m_Size;
    Color m_Color;
    float m_Time;

    public float alpha => m_Renderer?.material != null ? m_Renderer.material.color.a : 0f;
    public MeshRenderer meshRenderer => m_Renderer;

    protected override void OnCreate()
    {
        m_Renderer = GetComponent<MeshRenderer>();
        m_Place = transform.localPosition;
        m_Size = transform.localScale;
        var shared = m_Renderer?.material;
        if (shared == null) return;
        // A material it may change: the opacity changes every frame, and the template's must stay as authored.
        m_Color = shared.color;
        m_Renderer.material = shared.liveCopy;
        Apply();
    }

    protected override void FrameTick()
    {
        m_Time += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        var mat = m_Renderer?.material;
        if (mat == null) return;
        float pulse = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (pulseRate * m_Time + phase));
        float a = MathX.Lerp(minAlpha, maxAlpha, pulse);
        var place = m_Place;
        if (sweepHeight > 0f && sweepPeriod > 0f)
        {
            float u = m_Time / sweepPeriod + phase;
            u -= MathF.Floor(u);
            place.Y += sweepHeight * u;
            // Fades in at the feet and out over the head, so the jump back is never seen.
            a *= MathF.Sin(MathF.PI * u);
        }
        transform.localPosition = place;
        transform.localScale = m_Size * (1f + pulseScale * (2f * pulse - 1f));
        transform.localRotation = MathX.Euler(tilt) * MathX.Euler(0f, spin * m_Time, 0f);
        var c = m_Color;
        c.a = MathX.Clamp(a, 0f, 0.98f);
        mat.color = c;
    }
}
