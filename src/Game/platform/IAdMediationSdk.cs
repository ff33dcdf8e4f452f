namespace HordeRunner.Game.Platform;

/// <summary>The placement an ad-mediation callback talks about, with the reward it carries.</summary>
public sealed record AdPlacementInfo(string placementName, string rewardName, int rewardAmount);

/// <summary>An error reported by the ad-mediation SDK.</summary>
public sealed record AdError(int code, string description)
{
    public override string ToString() => code + ": " + description;
}

/// <summary>The ad-mediation SDK: rewarded videos by placement, interstitials and a bottom banner.
/// Every callback is raised on the main thread, never inside the call that caused it.</summary>
public interface IAdMediationSdk
{
    /// <summary>The SDK's own ad-unit names for the interstitial and the banner.</summary>
    string interstitialAdUnit { get; }
    string bannerAdUnit { get; }

    void SetClientSideCallbacks(bool on);
    /// <summary>A diagnostic the SDK writes to the log itself.</summary>
    void ValidateIntegration();
    void Init(string appKey, IReadOnlyList<string> adUnits);

    /// <summary>Loads a standard-size banner at the bottom of the screen.</summary>
    void LoadBanner();
    void DisplayBanner();
    void HideBanner();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string placementName);

    bool IsInterstitialPlacementCapped(string placementName);
    void LoadInterstitial();
    void ShowInterstitial();

    event Action rewardedVideoOpened;
    event Action rewardedVideoClosed;
    event Action<bool> rewardedVideoAvailabilityChanged;
    event Action rewardedVideoStarted;
    event Action rewardedVideoEnded;
    event Action<AdPlacementInfo> rewardedVideoRewarded;
    event Action<AdError> rewardedVideoShowFailed;
    event Action<AdPlacementInfo> rewardedVideoClicked;

    event Action interstitialReady;
    event Action<AdError> interstitialLoadFailed;
    event Action interstitialShowSucceeded;
    event Action<AdError> interstitialShowFailed;
    event Action interstitialClicked;
    event Action interstitialOpened;
    event Action interstitialClosed;

    event Action bannerLoaded;
    event Action<AdError> bannerLoadFailed;
    event Action bannerClicked;
    event Action bannerScreenPresented;
    event Action bannerScreenDismissed;
    event Action bannerLeftApplication;
}
