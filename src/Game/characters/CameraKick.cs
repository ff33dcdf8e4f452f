
namespace HordeRunner.Game.Characters;

/// <summary>A crash felt through the follow camera: it lurches towards the runner, drops and nods
/// down in a few hundredths of a second, then settles back. Sits on the rig beside the shake; with
/// reduced motion the camera holds still.</summary>
[NeedsComponent(typeof(VirtualCamera))]
public class CameraKick : Component
{
    /// <summary>Units forward and down at the kick's height, and degrees of nod.</summary>
    public float push = 0.45f;
    public float dip = 0.3f;
    public float nod = 5f;
    /// <summary>Seconds of real time from the crash until the camera is back, and of them the lurch.</summary>
    public float duration = 0.5f;
    public float attack = 0.06f;

    VirtualCamera m_Rig;
    float m_Left;

    public VirtualCamera rig => m_Rig;
    public bool kicking => m_Left > 0f;

    protected override void OnCreate() => m_Rig = GetComponent<VirtualCamera>();

    public void Kick()
    {
        // Reduced motion: the crash is told by the flash, the sound and the stumble.
        if (Accessibility.reducedMotion || m_Rig == null || duration <= 0f) return;
        m_Left = duration;
        Apply();
    }

    protected override void FrameTick()
    {
        if (m_Left <= 0f) return;
        // Real time: the slowed moment of a last life must not stretch the kick.
        m_Left = MathF.Max(0f, m_Left - Time.unscaledDeltaTime);
        Apply();
    }

    protected override void OnDisable()
    {
        m_Left = 0f;
        Apply();
    }

    void Apply()
    {
        if (m_Rig == null) return;
        float k = Strength(duration - m_Left);
        m_Rig.kickOffset = new Vec3(0f, -dip * k, push * k);
        m_Rig.kickPitch = nod * k;
    }

    /// <summary>0 to 1 over the kick: a quick rise over <see cref="attack"/>, then an eased fall to 0.</summary>
    public float Strength(float t)
    {
        if (t <= 0f || t >= duration) return 0f;
        if (t < attack) return MathF.Sin(t / attack * MathF.PI * 0.5f);
        float u = 1f - (t - attack) / MathF.Max(duration - attack, 1e-4f);
        return u * u * (3f - 2f * u);
    }
}
