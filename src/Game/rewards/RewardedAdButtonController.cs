using System.Globalization;

namespace HordeRunner.Game.Rewards;

/// <summary>A button that pays coins for a watched video of its placement. It shows only while a video
/// is available and keeps listening while hidden, so it comes back by itself. Only the button that
/// asked for the video pays for it: two buttons of one placement never both pay for one video.</summary>
public class RewardedAdButtonController : Component
{
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency] readonly AdOutcomes m_AdOutcomes;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;
    public const int DefaultRewardCoins = 500;

    public int k_AdRewardCoins = DefaultRewardCoins;
    /// <summary>The placement this button requests and listens for.</summary>
    public string adType = AdMediationController.AdType.REWARDED_VIDEO;
    public Label textValue;

    Action<string, bool> m_AdClosed;
    Action<bool> m_Availability;
    bool m_Requested;

    /// <summary>A video was asked for by this button and has not answered yet.</summary>
    public bool waitingForVideo => m_Requested;

    // The first frame comes when the button is first active, so a button authored hidden sets up when shown.
    protected override void OnFirstFrame()
    {
        int remote = m_GameServices?.RewardedAdReward ?? 0;
        k_AdRewardCoins = remote > 0 ? remote : DefaultRewardCoins;
        textValue?.SetKey("common.plus", k_AdRewardCoins);
        m_AdClosed ??= OnAdClosed;
        m_Availability ??= OnAvailabilityChanged;
        m_AdOutcomes.closed -= m_AdClosed;
        m_AdOutcomes.availabilityChanged -= m_Availability;
        m_AdOutcomes.closed += m_AdClosed;
        m_AdOutcomes.availabilityChanged += m_Availability;
        var ads = m_Ads;
        sceneObject.SetActive(ads != null && ads.isRewardedVideoAvailable());
    }

    protected override void OnDestroyed()
    {
        if (m_AdClosed != null) m_AdOutcomes.closed -= m_AdClosed;
        if (m_Availability != null) m_AdOutcomes.availabilityChanged -= m_Availability;
    }

    public void UserChoseToWatchRewardedAd()
    {
        var ads = m_Ads;
        if (ads == null || m_Requested) return;
        m_Requested = true;
        ads.ShowRewarded(adType);
    }

    void OnAvailabilityChanged(bool available)
    {
        if (isAlive) sceneObject.SetActive(available);
    }

    void OnAdClosed(string placement, bool rewarded)
    {
        if (placement != adType || !m_Requested) return;
        m_Requested = false;
        if (!rewarded) return;
        m_Profile?.wallet.Credit(Currency.Coins, k_AdRewardCoins);
    }
}
