
namespace HordeRunner.Game.Ads;

public partial class AdMediationController
{
    /// <summary>
    /// Each line needs its counterpart in Unsubscribe; a handler left attached would keep a
    /// destroyed controller reachable from the SDK and still receiving events.
    /// </summary>
    void Subscribe()
    {
        m_Sdk.rewardedVideoAvailabilityChanged += OnRewardedAvailability;
        m_Sdk.rewardedVideoOpened += OnRewardedOpened;
        m_Sdk.rewardedVideoStarted += OnRewardedStarted;
        m_Sdk.rewardedVideoEnded += OnRewardedEnded;
        m_Sdk.rewardedVideoRewarded += OnRewardedRewarded;
        m_Sdk.rewardedVideoClosed += OnRewardedClosed;
        m_Sdk.rewardedVideoShowFailed += OnRewardedShowFailed;
        m_Sdk.rewardedVideoClicked += OnRewardedClicked;
        m_Sdk.interstitialReady += OnInterstitialReady;
        m_Sdk.interstitialLoadFailed += OnInterstitialLoadFailed;
        m_Sdk.interstitialShowFailed += OnInterstitialShowFailed;
        m_Sdk.interstitialOpened += OnInterstitialOpened;
        m_Sdk.interstitialShowSucceeded += OnNothing;
        m_Sdk.interstitialClicked += OnInterstitialClicked;
        m_Sdk.interstitialClosed += OnInterstitialClosed;
        m_Sdk.bannerLoaded += OnBannerLoaded;
        m_Sdk.bannerLoadFailed += OnBannerLoadFailed;
        m_Sdk.bannerClicked += OnBannerClicked;
        m_Sdk.bannerScreenPresented += OnNothing;
        m_Sdk.bannerScreenDismissed += OnNothing;
        m_Sdk.bannerLeftApplication += OnNothing;
    }

    void Unsubscribe()
    {
        // Without an ad service nothing was subscribed, yet OnDestroyed still comes through here.
        if (m_Sdk == null) return;
        m_Sdk.rewardedVideoAvailabilityChanged -= OnRewardedAvailability;
        m_Sdk.rewardedVideoOpened -= OnRewardedOpened;
        m_Sdk.rewardedVideoStarted -= OnRewardedStarted;
        m_Sdk.rewardedVideoEnded -= OnRewardedEnded;
        m_Sdk.rewardedVideoRewarded -= OnRewardedRewarded;
        m_Sdk.rewardedVideoClosed -= OnRewardedClosed;
        m_Sdk.rewardedVideoShowFailed -= OnRewardedShowFailed;
        m_Sdk.rewardedVideoClicked -= OnRewardedClicked;
        m_Sdk.interstitialReady -= OnInterstitialReady;
        m_Sdk.interstitialLoadFailed -= OnInterstitialLoadFailed;
        m_Sdk.interstitialShowFailed -= OnInterstitialShowFailed;
        m_Sdk.interstitialOpened -= OnInterstitialOpened;
        m_Sdk.interstitialShowSucceeded -= OnNothing;
        m_Sdk.interstitialClicked -= OnInterstitialClicked;
        m_Sdk.interstitialClosed -= OnInterstitialClosed;
        m_Sdk.bannerLoaded -= OnBannerLoaded;
        m_Sdk.bannerLoadFailed -= OnBannerLoadFailed;
        m_Sdk.bannerClicked -= OnBannerClicked;
        m_Sdk.bannerScreenPresented -= OnNothing;
        m_Sdk.bannerScreenDismissed -= OnNothing;
        m_Sdk.bannerLeftApplication -= OnNothing;
    }

    void OnRewardedAvailability(bool available)
    {
        m_Outcomes.RaiseAvailabilityChanged(available);
        Log.Debug("AdMediationController rewarded availability: " + available);
    }

    void OnRewardedOpened() => Log.Debug("AdMediationController rewarded opened");
    void OnRewardedStarted() => Log.Debug("AdMediationController rewarded started");
    void OnRewardedEnded() => Log.Debug("AdMediationController rewarded ended");

    /// <summary>
    /// The flag must be set before AdClosedOrRewarded reads it. If the reward comes first, that
    /// call returns and the close settles the video; if it comes within the 1.5 seconds after the
    /// close, it stops the pending "not rewarded" answer and reports true.
    /// </summary>
    void OnRewardedRewarded(AdPlacementInfo p)
    {
        Log.Debug("AdMediationController rewarded: " + p?.rewardAmount + " " + p?.rewardName);
        rewarded = true;
        AdClosedOrRewarded();
        Send("complete_reward_ad", p?.placementName);
    }

    void OnRewardedClosed()
    {
        Log.Debug("AdMediationController rewarded closed");
        closed = true;
        // Only the message goes here; the blocker stays up until the outcome is settled, which may
        // take the 1.5 second wait.
        blockerMessage?.SetActive(false);
        AdClosedOrRewarded();
        Send("close_reward_ad", currentAdType);
    }

    void OnRewardedShowFailed(AdError e)
    {
        Log.Debug("AdMediationController rewarded show failed: " + e?.code + " " + e?.description);
        blocker?.SetActive(false);
        m_Outcomes.RaiseClosed(currentAdType, false);
    }

    void OnRewardedClicked(AdPlacementInfo p)
    {
        Log.Debug("AdMediationController rewarded clicked: " + p?.rewardName);
        Send("click_reward_ad", currentAdType);
    }

    /// <summary>
    /// ShowInterstitial on the controller only requests a load; the advert appears from here. A
    /// capped placement is dropped without an analytics event, though the pacing clock already
    /// restarted when the load was requested.
    /// </summary>
    void OnInterstitialReady()
    {
        if (m_Sdk.IsInterstitialPlacementCapped(m_Sdk.interstitialAdUnit)) return;
        Send("play_interstitial_ad", m_Sdk.interstitialAdUnit);
        m_Sdk.ShowInterstitial();
    }

    void OnInterstitialLoadFailed(AdError e) => Log.Debug("AdMediationController interstitial load failed: " + e);
    void OnInterstitialShowFailed(AdError e) => Log.Debug("AdMediationController interstitial show failed: " + e);
    void OnInterstitialOpened() => Log.Debug("AdMediationController interstitial opened");
    void OnInterstitialClicked() => Send("click_interstitial_ad", currentAdType);
    void OnInterstitialClosed() => Send("close_interstitial_ad", currentAdType);
    /// <summary>
    /// Loading does not display the banner: it only lets a later ShowBanner(true) do so.
    /// </summary>
    void OnBannerLoaded() => hasBanner = true;
    void OnBannerLoadFailed(AdError e) => hasBanner = false;
    void OnBannerClicked() => Send("click_banner_ad", currentAdType);
    /// <summary>
    /// Shared by several events; removal works because delegates to the same static method compare
    /// equal.
    /// </summary>
    static void OnNothing() { }
}
