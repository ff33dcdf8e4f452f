
namespace HordeRunner.Game.Ads;

/// <summary>The game's single front to advertising: rewarded videos by placement, paced interstitials and the banner.</summary>
[WorldService]
public partial class AdMediationController : Component
{
    // Beside it in the services object; absent in small test worlds.
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly AdOutcomes m_Outcomes;

    /// <summary>The game's placements, as configured with the mediation service.</summary>
    public static class AdType
    {
        public const string REWARDED_VIDEO = "rewardedVideo";
        public const string REWARDED_VIDEO_SHOP = "rewardedVideoShop";
        public const string REVIVE_VIDEO = "reviveVideo";
        public const string ROULETTE_VIDEO = "rouletteVideo";
        public const string MISSION_VIDEO = "missionVideo";
        public const string MULTIPLY_REWARDED_VIDEO = "multiplyRewardedVideo";
    }

    public static AdMediationController instance => FrontDoor.Get<AdMediationController>();

    // The front's hooks, in its world's registry.
    sealed class Shared
    {
        public Func<DateTime> clock = static () => DateTime.Now;
        public Func<int> recordRewardedWatched = RecordInProfile;
    }
    static Shared S => FrontDoor.State<Shared>();
    Shared Mine => world.services.GetOrAdd<Shared>();

    /// <summary>Outcome of a rewarded video: placement name, whether the reward was earned.</summary>
    /// <remarks>For callers outside the scene graph; screens declare <see cref="AdOutcomes"/> instead.</remarks>
    public static event Action<string, bool> OnAdClosed { add => FrontDoor.State<AdOutcomes>().closed += value; remove => FrontDoor.State<AdOutcomes>().closed -= value; }
    public static event Action<bool> OnRewardedAdAvailabilityChanged { add => FrontDoor.State<AdOutcomes>().availabilityChanged += value; remove => FrontDoor.State<AdOutcomes>().availabilityChanged -= value; }

    /// <summary>Local wall clock of the pacing; tests replace it.</summary>
    public static Func<DateTime> clock { get => S.clock; set => S.clock = value; }

    /// <summary>Counts an earned reward in the profile, saves it and returns the new count.</summary>
    public static Func<int> recordRewardedWatched { get => S.recordRewardedWatched; set => S.recordRewardedWatched = value; }

    /// <summary>Shown from a rewarded request until its outcome is known, so the game cannot be touched meanwhile.</summary>
    public SceneObject blocker;
    /// <summary>The blocker's "getting ready" line: true only until the advert is on screen, so it is
    /// hidden while a closed advert's outcome is settled.</summary>
    public SceneObject blockerMessage;

    public string currentAdType { get; private set; }
    public bool closed { get; private set; }
    public bool rewarded { get; private set; }
    public TaskHandle rewardedClosed { get; private set; }
    public bool isSupported { get; private set; }
    public bool hasBanner { get; private set; }
    public DateTime lastInterstitial { get; private set; }

    IAdMediationSdk m_Sdk;
    bool m_Duplicate;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && instance.isAlive)
        {
            m_Duplicate = true;
            world.Destroy(sceneObject);
            return;
        }
        world.services.Set(this);
        Initialise();
        world.KeepAcrossScenes(sceneObject);
    }

    protected override void OnDestroyed()
    {
        if (m_Duplicate || world.services.Get<AdMediationController>() != this) return;
        Unsubscribe();
        world.services.Clear(this);
    }

    void Initialise()
    {
        m_Sdk = PlatformServices.ads;
        isSupported = m_Sdk != null;
        blocker?.SetActive(false);
        lastInterstitial = Mine.clock();
        if (m_Sdk == null)
        {
            if (!PlatformServices.noneOnPurpose) Log.Warning("No ad-mediation service: adverts are off.");
            return;
        }
        m_Sdk.SetClientSideCallbacks(true);
        m_Sdk.ValidateIntegration();
        Subscribe();
        m_Sdk.Init(GameSettings.current.adAppKey, new[]
        {
            AdType.REWARDED_VIDEO, AdType.REWARDED_VIDEO_SHOP, AdType.REVIVE_VIDEO, AdType.ROULETTE_VIDEO,
            AdType.MISSION_VIDEO, AdType.MULTIPLY_REWARDED_VIDEO, m_Sdk.interstitialAdUnit, m_Sdk.bannerAdUnit,
        });
        m_Sdk.LoadBanner();
        ShowBanner(false);
    }

    public bool isRewardedVideoAvailable() => isSupported && m_Sdk.IsRewardedVideoAvailable();

    public void ShowRewarded(string adType)
    {
        currentAdType = adType;
        closed = false;
        rewarded = false;
        if (m_Sdk == null || !m_Sdk.IsRewardedVideoAvailable())
        {
            Log.Debug("AdMediationController: no rewarded video available for " + adType);
            // Every requester waits for an outcome; without a video it is "not rewarded", raised on the
            // next frame so the caller has finished its own press first.
            StartTask(AnswerNoVideo(adType));
            return;
        }
        blockerMessage?.SetActive(true);
        blocker?.SetActive(true);
        Send("play_reward_ad", adType);
        m_Sdk.ShowRewardedVideo(adType);
    }

    /// <summary>Settles the current rewarded video once the close is known; a reward may come before or after it.</summary>
    void AdClosedOrRewarded()
    {
        if (!closed) return;
        if (!rewarded)
        {
            StopTask(rewardedClosed);
            rewardedClosed = StartTask(CloseWithoutReward());
            return;
        }
        StopTask(rewardedClosed);
        rewardedClosed = null;
        lastInterstitial = Mine.clock();
        int count = Mine.recordRewardedWatched();
        var milestone = MilestoneEvent(count);
        if (milestone != null) m_GameServices?.SendStats(milestone, Array.Empty<AnalyticsParam>());
        blocker?.SetActive(false);
        m_Outcomes.RaiseClosed(currentAdType, true);
    }

    /// <summary>Gives the SDK a moment to report a late reward before the video counts as not rewarded.</summary>
    System.Collections.IEnumerator CloseWithoutReward()
    {
        // Real seconds: the game may be paused (time scale 0) while an advert is on screen.
        yield return Wait.RealSeconds(1.5f);
        rewardedClosed = null;
        blocker?.SetActive(false);
        m_Outcomes.RaiseClosed(currentAdType, false);
    }

    System.Collections.IEnumerator AnswerNoVideo(string adType)
    {
        yield return null;
        m_Outcomes.RaiseClosed(adType, false);
    }

    public static int RecordInProfile()
    {
        var profile = PlayerData.instance;
        if (profile == null)
        {
            Log.Warning("No player profile: the earned reward is not counted.");
            return 0;
        }
        profile.playedRewardedAd += 1;
        profile.Save();
        return profile.playedRewardedAd;
    }

    public static string MilestoneEvent(int count) => count switch
    {
        2 => "played_reward_ad_x2",
        5 => "played_reward_ad_x5",
        10 => "played_reward_ad_x10",
        15 => "played_reward_ad_x15",
        20 => "played_reward_ad_x20",
        25 => "played_reward_ad_x25",
        30 => "played_reward_ad_x30",
        >= 35 => "played_reward_ad_x35_and_more",
        _ => null,
    };

    public void ShowInterstitial()
    {
        var gs = m_GameServices;
        int first = gs != null ? gs.FirstInterstitialAfterSeconds : 0;
        int t = first >= 1 ? first : 0;
        double s = (Mine.clock() - lastInterstitial).TotalSeconds;
        bool canStart = s > t;
        // The line's numbers read the same on every machine, whatever its regional settings.
        Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"canStart: {canStart} secondsFromLastInterstitial: {s} time: {t}"));
        // Bought "remove_ads": no interstitial ever again.
        bool hidden = (gs != null && gs.HideIntersitial) || AdsRemoved;
        if (!hidden && isSupported && canStart)
        {
            lastInterstitial = Mine.clock();
            m_Sdk.LoadInterstitial();
        }
    }

    // Read from the world as it stands: small test worlds have no profile, and none is made for this.
    bool AdsRemoved => world.services.Get<PlayerData>() is { noAds: true };

    public bool ShowBanner(bool isVisible)
    {
        var gs = m_GameServices;
        bool show = isVisible && !(gs != null && gs.HideBanner) && hasBanner && !AdsRemoved;
        if (m_Sdk != null)
        {
            if (show) m_Sdk.DisplayBanner();
            else m_Sdk.HideBanner();
        }
        return show;
    }

    void Send(string eventName, string type)
    {
        var gs = m_GameServices;
        if (gs == null) return;
        gs.SendStats(eventName, new[]
        {
            AnalyticsParam.Text("username", gs.userName ?? ""),
            AnalyticsParam.Text("type", type ?? ""),
            AnalyticsParam.Text("provider", GameSettings.current.adProvider),
        });
    }
}

