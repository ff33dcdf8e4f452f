
namespace HordeRunner.Game.Platform.Local;

/// <summary>An advert on screen: a countdown, then a close button. Closing early forfeits the reward.</summary>
public sealed class LocalAdShow
{
    public bool rewardedVideo { get; internal set; }
    public string placement { get; internal set; }
    public float length { get; internal set; }
    public float remaining { get; internal set; }
    /// <summary>The countdown has run out: the advert was watched to the end.</summary>
    public bool watched { get; internal set; }
}

/// <summary>An ad network on this machine. Adverts load after a delay and fill at the rates of the settings;
/// every callback is queued and raised from <see cref="Tick"/>, never inside the request that caused it.</summary>
public sealed partial class LocalAdNetwork : IAdMediationSdk
{
    readonly GameSettings m_Settings;
    readonly Random m_Random;
    readonly List<Action> m_Pending = new();
    readonly List<Action> m_Raising = new();

    bool m_Initialised;
    bool m_RewardedAvailable;
    float m_RewardedLoad = -1;          // seconds left of a rewarded load, -1 when none runs
    bool m_InterstitialReady;
    float m_InterstitialLoad = -1;
    int m_InterstitialsShown;
    bool m_BannerLoaded;
    float m_BannerLoad = -1;

    public string interstitialAdUnit => "DefaultInterstitial";
    public string bannerAdUnit => "DefaultBanner";
    public bool callbacksOn { get; private set; }
    public string appKey { get; private set; }
    public IReadOnlyList<string> adUnits { get; private set; } = Array.Empty<string>();
    public bool bannerVisible { get; private set; }
    /// <summary>The advert on screen, null when none.</summary>
    public LocalAdShow currentAd { get; private set; }
    /// <summary>Close an advert by itself once watched; the host turns this off when a screen with a close button shows adverts.</summary>
    public bool autoClose { get; set; } = true;
    /// <summary>Screens on which the player can close an advert. Without one a watched advert closes by
    /// itself even when <see cref="autoClose"/> is off, so nothing waits for a button that is not there.</summary>
    public int screenCount { get; private set; }
    public void AttachScreen() => screenCount++;
    public void DetachScreen() { if (screenCount > 0) screenCount--; }

    public LocalAdNetwork(GameSettings settings, int seed = 1)
    {
        m_Settings = settings ?? new GameSettings();
        m_Random = new Random(seed);
    }

    public void SetClientSideCallbacks(bool on) => callbacksOn = on;
    public void ValidateIntegration() => Log.Debug("Local ad network: integration valid (" + interstitialAdUnit + ", " + bannerAdUnit + ").");

    public void Init(string key, IReadOnlyList<string> units)
    {
        appKey = key;
        adUnits = units ?? Array.Empty<string>();
        m_Initialised = true;
        StartRewardedLoad();
    }

    // ------------------------------------------------------------ rewarded videos

    public bool IsRewardedVideoAvailable() => m_RewardedAvailable;

    public void ShowRewardedVideo(string placementName)
    {
        if (!m_RewardedAvailable || currentAd != null)
        {
            Queue(() => rewardedVideoShowFailed?.Invoke(new AdError(509, "No rewarded video to show")));
            return;
        }
        SetRewardedAvailable(false);
        currentAd = new LocalAdShow { rewardedVideo = true, placement = placementName, length = m_Settings.rewardedAdSeconds, remaining = m_Settings.rewardedAdSeconds };
        Queue(() => rewardedVideoOpened?.Invoke());
        Queue(() => rewardedVideoStarted?.Invoke());
    }

    void StartRewardedLoad() { if (m_Initialised && !m_RewardedAvailable && m_RewardedLoad < 0) m_RewardedLoad = m_Settings.adLoadDelaySeconds; }

    void SetRewardedAvailable(bool v)
    {
        if (m_RewardedAvailable == v) return;
        m_RewardedAvailable = v;
        Queue(() => rewardedVideoAvailabilityChanged?.Invoke(v));
    }

    // ------------------------------------------------------------ interstitials

    public bool IsInterstitialPlacementCapped(string placementName) =>
        m_Settings.interstitialCap > 0 && m_InterstitialsShown >= m_Settings.interstitialCap;

    public void LoadInterstitial()
    {
        if (!m_Initialised) { Queue(() => interstitialLoadFailed?.Invoke(new AdError(508, "Not initialised"))); return; }
        if (m_InterstitialReady) { Queue(() => interstitialReady?.Invoke()); return; }
        if (m_InterstitialLoad < 0) m_InterstitialLoad = m_Settings.adLoadDelaySeconds;
    }

    public void ShowInterstitial()
    {
        if (!m_InterstitialReady || currentAd != null)
        {
            Queue(() => interstitialShowFailed?.Invoke(new AdError(509, "No interstitial to show")));
            return;
        }
        m_InterstitialReady = false;
        m_InterstitialsShown++;
        currentAd = new LocalAdShow { rewardedVideo = false, placement = interstitialAdUnit, length = m_Settings.interstitialSeconds, remaining = m_Settings.interstitialSeconds };
        Queue(() => interstitialOpened?.Invoke());
        Queue(() => interstitialShowSucceeded?.Invoke());
    }

    // ------------------------------------------------------------ banner

    public void LoadBanner() { if (m_Initialised && !m_BannerLoaded && m_BannerLoad < 0) m_BannerLoad = m_Settings.adLoadDelaySeconds; }
    public void DisplayBanner() => bannerVisible = m_BannerLoaded;
    public void HideBanner() => bannerVisible = false;

    // ------------------------------------------------------------ the player's hands on the advert

    /// <summary>The close button. A rewarded video closed before its countdown ran out earns nothing.</summary>
    public void CloseAd()
    {
        var ad = currentAd;
        if (ad == null) return;
        currentAd = null;
        if (ad.rewardedVideo)
        {
            Queue(() => rewardedVideoClosed?.Invoke());
            StartRewardedLoad();
        }
        else Queue(() => interstitialClosed?.Invoke());
    }

    public void ClickAd()
    {
        var ad = currentAd;
        if (ad == null) return;
        if (ad.rewardedVideo) Queue(() => rewardedVideoClicked?.Invoke(Reward(ad.placement)));
        else Queue(() => interstitialClicked?.Invoke());
    }

    public void ClickBanner() { if (bannerVisible) Queue(() => bannerClicked?.Invoke()); }

    static AdPlacementInfo Reward(string placement) => new(placement, "Reward", 1);
}
