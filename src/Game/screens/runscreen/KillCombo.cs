namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The zombie-kill message: each kill less than 2 s after the last climbs to the next
/// message, which slides down into view, holds and slides back up out of sight.</summary>
public sealed class KillCombo : RunScreenPart
{
    UIRect m_KillRect;
    Vec2 killMessageStarPoz;
    int temporaryKilledZombies;
    float m_ZombieComboLeft;

    public int comboKills => temporaryKilledZombies;

    /// <summary>The screen is entered: the message's place is remembered and it waits out of sight.</summary>
    public void Enter()
    {
        m_KillRect = screen.killMessage?.GetComponent<UIRect>();
        killMessageStarPoz = m_KillRect != null ? m_KillRect.anchoredPosition : Vec2.Zero;
        if (m_KillRect != null) m_KillRect.anchoredPosition = killMessageStarPoz + new Vec2(0, GameState.k_KillMessagePark);
    }

    public void Exit()
    {
        if (m_KillRect != null) m_KillRect.anchoredPosition = killMessageStarPoz;
    }

    public void ResetCombo() => temporaryKilledZombies = 0;

    /// <summary>A zombie was killed: climbs the combo messages while kills come less than 2 s apart.</summary>
    public void ZombieKill()
    {
        temporaryKilledZombies += 1;
        var killMessage = screen.killMessage;
        if (killMessage != null && m_KillRect != null)
        {
            var t = killMessage.transform;
            int count = t.childCount;
            for (int i = 0; i < count; i++) t.GetChild(i).sceneObject.SetActive(false);
            if (count > 0) t.GetChild(Math.Min(temporaryKilledZombies, count) - 1).sceneObject.SetActive(true);

            float time = screen.distanceZoneAnimationTime;
            var hidden = killMessageStarPoz + new Vec2(0, GameState.k_KillMessagePark);
            m_KillRect.anchoredPosition = hidden;
            world.tweens.Sequence()
                .Append(m_KillRect.TweenAnchorPos(killMessageStarPoz, time))
                .AppendInterval(1f)
                .Append(m_KillRect.TweenAnchorPos(hidden, time));
        }
        // The combo counts kills less than two seconds apart; a timer in the tick, so a kill allocates nothing.
        m_ZombieComboLeft = 2f;
    }

    public void Tick()
    {
        if (m_ZombieComboLeft <= 0) return;
        m_ZombieComboLeft -= world.time.deltaTime;
        if (m_ZombieComboLeft <= 0) temporaryKilledZombies = 0;
    }
}
