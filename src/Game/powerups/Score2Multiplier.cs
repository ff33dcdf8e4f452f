using System.Collections;

namespace HordeRunner.Game.Powerups;

/// <summary>Doubles the score multiplier while it runs. A second pickup extends it rather than
/// doubling again, because the character keeps only one running copy per kind.</summary>
public class Score2Multiplier : Consumable
{
    MultiplierModifier m_Modifier;
    TrackManager m_Registered;

    public override ConsumableType GetConsumableType() => ConsumableType.SCORE_MULTIPLAYER;

    public override IEnumerator Started(CharacterInputController c)
    {
        yield return base.Started(c);
        m_SinceStart = 0;
        var manager = c.trackManager;
        // Dying or quitting while the effect loaded has ended the power-up already: adding now would never be undone.
        if (manager == null || m_Registered != null || hasEnded) yield break;
        // One delegate object, so Ended removes exactly what was added.
        m_Modifier ??= MultiplyModify;
        manager.modifyMultiply += m_Modifier;
        m_Registered = manager;
    }

    public override void Ended(CharacterInputController c)
    {
        base.Ended(c);
        if (m_Registered == null) return;
        m_Registered.modifyMultiply -= m_Modifier;
        m_Registered = null;
    }

    public int MultiplyModify(int multi) => multi * 2;
}
