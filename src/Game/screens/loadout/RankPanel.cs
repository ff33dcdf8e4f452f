namespace HordeRunner.Game.Screens.Loadout;

/// <summary>The menu's rank badge, the distance towards the next rank, the mission-alert marker and the
/// top bar's balances (refreshed whenever the profile is saved while the menu is up).</summary>
public sealed class RankPanel : LoadoutPart
{
    [Dependency] readonly PlayerData m_Profile;
    [Dependency] readonly ProfileSaves m_Saves;

    Action m_OnSaved;

    /// <summary>Follows the profile's saves while the menu is up.</summary>
    public void Listen(bool on)
    {
        m_OnSaved ??= RefreshBalances;
        m_Saves.saved -= m_OnSaved;
        if (on) m_Saves.saved += m_OnSaved;
    }

    protected override void OnDestroyed() => Listen(false);

    /// <summary>Rank badge, distance towards the next rank and the mission-alert marker.</summary>
    public void RefreshMenu()
    {
        var profile = m_Profile;
        int next = profile.GetNextRankDistanceForRank(profile.rank);
        screen.levelText?.SetNumber(profile.rank + 1, "x");
        screen.levelProgressText?.SetNumbers(profile.totalDistance, "/", next);
        if (screen.levelProgress != null) screen.levelProgress.fillAmount = next > 0 ? MathX.Clamp((float)profile.totalDistance / next, 0f, 1f) : 0f;
        screen.missionBtnAlarm?.SetActive(profile.AnyMissionComplete());
        RefreshBalances();
    }

    void RefreshBalances()
    {
        var profile = m_Profile;
        if (profile == null) return;
        screen.coinText?.SetKey("common.number", profile.coins);
        screen.premiumText?.SetKey("common.number", profile.premium);
    }
}
