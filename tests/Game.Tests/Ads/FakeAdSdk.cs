/*
 * Implements the ad SDK interface without any behaviour of its own: requests are written to a
 * list, and nothing calls back until the test uses a Raise method. The two flags answer the
 * controller's queries. A test usually makes a request on the controller, raises the callbacks in
 * the order it wants to examine, and then inspects calls.
 */
#pragma warning disable CS0067 // events the tests never raise
namespace HordeRunner.Game.Tests.Ads;

/// <summary>An ad SDK the test drives by hand: each Raise call is a callback arriving on the main thread.</summary>
public sealed class FakeAdSdk : IAdMediationSdk
{
    public bool available = true;
    public bool capped;
    /// <summary>
    /// Requests in order of arrival, as a name with any argument after a colon; tests compare these
    /// texts exactly, so changing a format breaks them.
    /// </summary>
    public readonly List<string> calls = new();

    public string interstitialAdUnit => "FakeInterstitial";
    public string bannerAdUnit => "FakeBanner";
    public void SetClientSideCallbacks(bool on) => calls.Add("callbacks:" + on);
    public void ValidateIntegration() => calls.Add("validate");
    public void Init(string appKey, IReadOnlyList<string> adUnits) => calls.Add("init:" + appKey + ":" + string.Join(",", adUnits));
    public void LoadBanner() => calls.Add("loadBanner");
    public void DisplayBanner() => calls.Add("displayBanner");
    public void HideBanner() => calls.Add("hideBanner");
    /// <summary>
    /// Queries leave no entry, so a test that compares the whole list does not depend on how often
    /// the controller asks.
    /// </summary>
    public bool IsRewardedVideoAvailable() => available;
    /// <summary>
    /// Does not raise opened or closed; a shown video stays unfinished until the test ends it.
    /// </summary>
    public void ShowRewardedVideo(string placement) => calls.Add("showRewarded:" + placement);
    public bool IsInterstitialPlacementCapped(string placement) => capped;
    public void LoadInterstitial() => calls.Add("loadInterstitial");
    public void ShowInterstitial() => calls.Add("showInterstitial");

    /// <summary>
    /// Matches the full text, so a call with an argument has to be given with it, as in
    /// "showRewarded:reviveVideo".
    /// </summary>
    public int Count(string call) => calls.Count(c => c == call);

    /// <summary>
    /// Runs the subscribers before returning, and does nothing when there are none.
    /// </summary>
    public void RaiseRewarded(string placement) => rewardedVideoRewarded?.Invoke(new AdPlacementInfo(placement, "Reward", 1));
    public void RaiseClosed() => rewardedVideoClosed?.Invoke();
    public void RaiseShowFailed() => rewardedVideoShowFailed?.Invoke(new AdError(1, "failed"));
    public void RaiseAvailability(bool v) => rewardedVideoAvailabilityChanged?.Invoke(v);
    public void RaiseInterstitialReady() => interstitialReady?.Invoke();
    public void RaiseBannerLoaded() => bannerLoaded?.Invoke();
    public void RaiseBannerLoadFailed() => bannerLoadFailed?.Invoke(new AdError(2, "no fill"));

    /// <summary>
    /// The interface requires the whole set of events, though only seven have a Raise method.
    /// </summary>
    public event Action rewardedVideoOpened;
    public event Action rewardedVideoClosed;
    public event Action<bool> rewardedVideoAvailabilityChanged;
    public event Action rewardedVideoStarted;
    public event Action rewardedVideoEnded;
    public event Action<AdPlacementInfo> rewardedVideoRewarded;
    public event Action<AdError> rewardedVideoShowFailed;
    public event Action<AdPlacementInfo> rewardedVideoClicked;
    public event Action interstitialReady;
    public event Action<AdError> interstitialLoadFailed;
    public event Action interstitialShowSucceeded;
    public event Action<AdError> interstitialShowFailed;
    public event Action interstitialClicked;
    public event Action interstitialOpened;
    public event Action interstitialClosed;
    public event Action bannerLoaded;
    public event Action<AdError> bannerLoadFailed;
    public event Action bannerClicked;
    public event Action bannerScreenPresented;
    public event Action bannerScreenDismissed;
    public event Action bannerLeftApplication;
}
