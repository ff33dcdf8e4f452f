
namespace HordeRunner.Game.UI;

/// <summary>Plays the start-countdown sound once each time the object is switched on, and switches
/// the object off again when the clip's length has passed since then.</summary>
public class CountdownSound : Component
{
    AudioSource m_Source;
    float m_TimeToDisable;

    public const float k_StartDelay = 0.5f;

    public float timeToDisable => m_TimeToDisable;

    protected override void OnEnable()
    {
        m_Source = GetComponent<AudioSource>();
        if (m_Source == null || m_Source.clip == null)
        {
            m_TimeToDisable = 0f;
            return;
        }
        m_TimeToDisable = m_Source.clip.length;
        m_Source.PlayDelayed(k_StartDelay);
    }

    protected override void FrameTick()
    {
        m_TimeToDisable -= world.time.deltaTime;
        if (m_TimeToDisable < 0f) sceneObject.SetActive(false);
    }
}
