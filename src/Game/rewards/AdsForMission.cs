
namespace HordeRunner.Game.Rewards;

/// <summary>The mission popup's free row: offers one more mission for a watched video while fewer
/// than three are held, and reopens the popup with the outcome.</summary>
public class AdsForMission : Component
{
    [Dependency(optional = true)] readonly TrackManager m_Track;
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency] readonly AdOutcomes m_AdOutcomes;
    [Dependency] readonly PlayerData m_Profile;
    public const int MaxMissions = 3;

    public MissionUI missionUI;
    public Label newMissionText;
    public Button adsButton;
    public bool adsRewarded = true;
    public string adsNetwork = "unknown";
    /// <summary>The placement this offer requests and listens for.</summary>
    public string adsPlacementId = AdMediationController.AdType.MISSION_VIDEO;

    Action<string, bool> m_AdClosed;
    Action<bool> m_Availability;
    bool m_Requested;

    protected override void OnEnable()
    {
        m_AdClosed ??= OnAdClosed;
        m_Availability ??= OnAvailabilityChanged;
        Show(false);
        m_AdOutcomes.closed += m_AdClosed;
        m_AdOutcomes.availabilityChanged += m_Availability;
        var p = m_Profile;
        if (p == null || p.missions.Count >= MaxMissions) return;
        var ads = m_Ads;
        bool available = ads != null && ads.isRewardedVideoAvailable();
        if (available)
        {
            var track = m_Track;
            EngineAnalytics.service.AdOffer(adsRewarded, adsNetwork, adsPlacementId, new[]
            {
                AnalyticsParam.Int("level_index", p.rank),
                AnalyticsParam.Float("distance", track != null ? track.worldDistance : 0),
            });
        }
        Show(available);
    }

    protected override void OnDisable()
    {
        m_AdOutcomes.closed -= m_AdClosed;
        m_AdOutcomes.availabilityChanged -= m_Availability;
        m_Requested = false;
    }

    void Show(bool on)
    {
        newMissionText?.sceneObject.SetActive(on);
        adsButton?.sceneObject.SetActive(on);
    }

    public void ShowAds()
    {
        var ads = m_Ads;
        if (ads == null || m_Requested) return;
        m_Requested = true;
        if (adsButton != null) adsButton.interactable = false;
        ads.ShowRewarded(adsPlacementId);
    }

    void OnAdClosed(string placement, bool rewarded)
    {
        if (placement != adsPlacementId || !m_Requested) return;
        m_Requested = false;
        if (adsButton != null) adsButton.interactable = true;
        var p = m_Profile;
        if (rewarded && p != null && p.missions.Count < MaxMissions)
        {
            p.AddMission();
            p.Save();
        }
        if (missionUI != null) missionUI.CallOpen();
        else Log.Warning("The mission offer has no mission popup to reopen.");
    }

    // Offered again as soon as a video can be had, hidden while none can.
    void OnAvailabilityChanged(bool available)
    {
        var p = m_Profile;
        Show(available && p != null && p.missions.Count < MaxMissions);
    }
}
