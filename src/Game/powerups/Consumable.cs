using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Base of the timed power-ups; each template carries one. Only the running time and
/// the calls the character makes exist so far; sounds, particles and upgrades are still to come.</summary>
public abstract partial class Consumable
{
    public float duration;

    protected bool m_Active = true;
    protected float m_SinceStart;

    public bool active => m_Active;
    public float timeActive => m_SinceStart;

    public abstract ConsumableType GetConsumableType();
    public virtual float GetDuration() => duration;
    public virtual bool CanBeUsed(CharacterInputController c) => true;

    public virtual System.Collections.IEnumerator Started(CharacterInputController c)
    {
        m_SinceStart = 0;
        yield break;
    }

    public virtual void Tick(CharacterInputController c)
    {
        m_SinceStart += c.world.time.deltaTime;
        if (m_SinceStart >= GetDuration()) m_Active = false;
    }

    public virtual void Ended(CharacterInputController c) { }

    /// <summary>Restarts the running time: a second pickup of the same kind extends this one.</summary>
    public void ResetTime() => m_SinceStart = 0;
}
