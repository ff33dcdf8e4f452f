using System.Collections;

namespace HordeRunner.Game.Screens;

public partial class GameState
{
    public const int k_PremiumForLife = 3;

    public bool reviveTimerRunning => m_TimerHandle != null && !m_TimerHandle.isDone;

    protected IEnumerator WaitForGameOver()
    {
        // Set before the wait: Tick returns early on it, so a runner with no lives does not start
        // this task again, and Pause does nothing.
        m_Finished = true;
        trackManager.StopMove();
        Shader.SetGlobalFloat("_BlinkingValue", 0f);
        yield return Wait.Seconds(2f);
        // A modifier that returns false ends the sequence here, with no offer and no change of
        // state from this task.
        if (!currentModifier.OnRunEnd(this)) yield break;
        if (trackManager.isRerun) manager.SwitchState("GameOver");
        else OpenGameOverPopup();
    }

    protected void OpenGameOverPopup()
    {
        var ads = m_Ads;
        ads?.ShowBanner(false);
        var profile = m_Profile;
        SendRunStats("game_over_popup", true);

        adsForLifeButton?.sceneObject.SetActive(ads != null && ads.isRewardedVideoAvailable());
        if (premiumForLifeButton != null) premiumForLifeButton.interactable = profile != null && profile.premium > 2;
        premiumCurrencyOwned?.SetKey("revive.count", profile != null ? profile.premium : 0);
        ClearPowerup();
        gameOverPopup?.SetActive(true);
        // The offer shows the runner who is down.
        revivePortrait?.Show(character?.character);

        StopTask(m_TimerHandle);
        m_TimerHandle = StartTask(StartTimer(timerTime));
    }

    /// <summary>The revive offer's clock: two radial fills trade places until time runs out.</summary>
    protected IEnumerator StartTimer(float time)
    {
        // Counted in whole steps so float drift cannot add a step to the offer.
        int steps = 0;
        float elapsed = 0;
        if (timer != null) timer.fillAmount = 1;
        if (timer2 != null) timer2.fillAmount = 0;
        while (true)
        {
            if (!(elapsed < time))
            {
                EndRun();
                yield break;
            }
            steps++;
            elapsed = steps * 0.025f;
            if (timer != null) timer.fillAmount = 1 - elapsed / time;
            if (timer2 != null) timer2.fillAmount = elapsed / time;
            yield return Wait.Seconds(0.025f);
        }
    }

    public void PremiumForLife()
    {
        if (m_GameoverSelectionDone) return;
        var profile = m_Profile;
        // The button is greyed out when it cannot be paid; a stray call must not buy a revive either.
        if (profile == null || !profile.wallet.Charge(Currency.Premium, k_PremiumForLife, WalletSave.InBackground)) return;
        StopTask(m_TimerHandle);
        Record(ReplayEventKind.RevivePremium);
        m_GameoverSelectionDone = true;
        var c = character;
        if (c != null) c.premium -= Math.Min(c.premium, k_PremiumForLife);
        SecondWind();
    }

    public void ShowRewardedAd()
    {
        if (m_GameoverSelectionDone) return;
        StopTask(m_TimerHandle);
        Record(ReplayEventKind.AdvertAsked);
        m_GameoverSelectionDone = true;
        // A replay has the advert's outcome recorded: no advert is shown again.
        if (ReplayPlayback.Of(world) == null) m_Ads?.ShowRewarded(AdMediationController.AdType.REVIVE_VIDEO);
    }

    protected override void OnAdClosed(string adType, bool rewarded)
    {
        if (!HearsAdverts(trackManager)) return;
        if (adType != AdMediationController.AdType.REVIVE_VIDEO) return;
        Record(rewarded ? ReplayEventKind.ReviveAdvert : ReplayEventKind.AdvertNotWatched);
        if (rewarded) SecondWind();
        else EndRun();
    }

    protected override void OnRewardedAdAvailabilityChanged(bool isAvailable)
    {
        if (!HearsAdverts(trackManager)) return;
        // A closed popup needs no update, because OpenGameOverPopup asks for availability itself.
        if (gameOverPopup != null && gameOverPopup.activeSelf) adsForLifeButton?.sceneObject.SetActive(isAvailable);
    }

    protected void SecondWind()
    {
        StopTask(m_TimerHandle);
        SendRunStats("revive", false);
        if (character != null) character.currentLife = 1;
        // Must come before StartGame, which would otherwise refill the lives to maxLife and reset
        // the record to beat. It also makes the next knock-out skip the offer.
        trackManager.isRerun = true;
        StartGame();
    }

    /// <summary>The offer declined: the run ends.</summary>
    public void GameOver()
    {
        Record(ReplayEventKind.Decline);
        EndRun();
    }

    void EndRun()
    {
        StopTask(m_TimerHandle);
        manager.SwitchState("GameOver");
    }

    /// <summary>Analytics of the revive offer: the player's balances, the level and the character.</summary>
    void SendRunStats(string eventName, bool withKills)
    {
        var gs = m_GameServices;
        var profile = m_Profile;
        if (gs == null || profile == null) return;
        var p = new List<AnalyticsParam> { AnalyticsParam.Text("username", gs.userName ?? "") };
        if (withKills) p.Add(AnalyticsParam.Int("killedZombie", profile.killedZombie));
        p.Add(AnalyticsParam.Int("coins", profile.coins));
        p.Add(AnalyticsParam.Int("premium", profile.premium));
        p.Add(AnalyticsParam.Text(AnalyticsNames.ParameterLevelName, "default"));
        p.Add(AnalyticsParam.Text(AnalyticsNames.ParameterCharacter, ChosenCharacterName(profile)));
        gs.SendStats(eventName, p);
    }

    /// <summary>
    /// An index outside the list gives an empty name instead of an exception.
    /// </summary>
    internal static string ChosenCharacterName(PlayerData profile) =>
        profile.usedCharacter >= 0 && profile.usedCharacter < profile.characters.Count ? profile.characters[profile.usedCharacter] : "";
}
