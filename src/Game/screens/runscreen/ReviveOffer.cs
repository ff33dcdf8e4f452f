using System.Collections;

namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The revive offer over a knocked-out runner: a rewarded advert or 3 premium buys a second
/// wind, against a visible clock; declined or timed out, the run goes to the summary.</summary>
public sealed class ReviveOffer : RunScreenPart
{
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;

    bool m_GameoverSelectionDone;
    TaskHandle m_TimerHandle;

    public bool choiceMade => m_GameoverSelectionDone;
    public bool timerRunning => m_TimerHandle != null && !m_TimerHandle.isDone;
    public bool shown => screen.gameOverPopup != null && screen.gameOverPopup.activeSelf;

    /// <summary>A run begins: this run has made no revive choice yet.</summary>
    public void Forget() => m_GameoverSelectionDone = false;

    public void Open()
    {
        var ads = m_Ads;
        ads?.ShowBanner(false);
        var profile = m_Profile;
        SendRunStats("game_over_popup", true);

        // A replay's wallet is a stand-in holding plenty and it has no advert network: it shows the offer as
        // the player met it, without a balance that is nobody's.
        bool replay = ReplayPlayback.Of(world) != null;
        screen.adsForLifeButton?.sceneObject.SetActive(replay || (ads != null && ads.isRewardedVideoAvailable()));
        if (screen.premiumForLifeButton != null) screen.premiumForLifeButton.interactable = profile != null && profile.premium > 2;
        screen.premiumCurrencyOwned?.SetKey("revive.count", profile != null ? profile.premium : 0);
        screen.premiumCurrencyOwned?.sceneObject.SetActive(!replay);
        screen.premiumCurrencyOwned?.sceneObject.parent?.Find("PremiumCaption")?.SetActive(!replay);
        screen.ClearPowerup();
        screen.gameOverPopup?.SetActive(true);
        // The offer shows the runner who is down.
        screen.revivePortrait?.Show(character?.character);

        StopTask(m_TimerHandle);
        m_TimerHandle = StartTask(StartTimer(screen.timerTime));
    }

    /// <summary>The revive offer's clock: two radial fills trade places until time runs out.</summary>
    IEnumerator StartTimer(float time)
    {
        var timer = screen.timer;
        var timer2 = screen.timer2;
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
        if (profile == null || !profile.wallet.Charge(Currency.Premium, GameState.k_PremiumForLife, WalletSave.InBackground)) return;
        StopTask(m_TimerHandle);
        screen.Record(ReplayEventKind.RevivePremium);
        m_GameoverSelectionDone = true;
        var c = character;
        if (c != null) c.premium -= Math.Min(c.premium, GameState.k_PremiumForLife);
        SecondWind();
    }

    public void ShowRewardedAd()
    {
        if (m_GameoverSelectionDone) return;
        StopTask(m_TimerHandle);
        screen.Record(ReplayEventKind.AdvertAsked);
        m_GameoverSelectionDone = true;
        // A replay has the advert's outcome recorded: no advert is shown again.
        if (ReplayPlayback.Of(world) == null) m_Ads?.ShowRewarded(AdMediationController.AdType.REVIVE_VIDEO);
    }

    /// <summary>The revive advert closed, watched to the end or not.</summary>
    public void AdvertClosed(bool rewarded)
    {
        screen.Record(rewarded ? ReplayEventKind.ReviveAdvert : ReplayEventKind.AdvertNotWatched);
        if (rewarded) SecondWind();
        else EndRun();
    }

    public void AdvertAvailabilityChanged(bool isAvailable)
    {
        if (shown) screen.adsForLifeButton?.sceneObject.SetActive(isAvailable);
    }

    /// <summary>A recorded advert revive: it counts only after the advert was asked for.</summary>
    public void ReplayAdvertRevive()
    {
        if (m_GameoverSelectionDone) SecondWind();
    }

    void SecondWind()
    {
        StopTask(m_TimerHandle);
        SendRunStats("revive", false);
        if (character != null) character.currentLife = 1;
        trackManager.isRerun = true;
        screen.StartGame();
    }

    /// <summary>The offer declined: the run ends.</summary>
    public void Decline()
    {
        screen.Record(ReplayEventKind.Decline);
        EndRun();
    }

    public void EndRun()
    {
        StopTask(m_TimerHandle);
        screen.manager.SwitchState("GameOver");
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
        p.Add(AnalyticsParam.Text(AnalyticsNames.ParameterCharacter, GameState.ChosenCharacterName(profile)));
        gs.SendStats(eventName, p);
    }
}
