using HordeRunner.Game.Tests.Screens;

namespace HordeRunner.Game.Tests.Rewards;

/// <summary>The mission popup's free row on the shipped menu: a new mission for a watched video.</summary>
public sealed class MissionAdvertTests : IDisposable
{
    /// <summary>
    /// Overrides AdOffer alone and keeps its arguments, so tests can check how many offers were
    /// reported and with which data.
    /// </summary>
    sealed class OfferLog : Progression.NullEngineAnalyticsBase
    {
        public readonly List<(bool rewarded, string network, string placement, IReadOnlyList<AnalyticsParam> data)> offers = new();
        public override void AdOffer(bool rewarded, string network, string placement, IReadOnlyList<AnalyticsParam> data) =>
            offers.Add((rewarded, network, placement, data));
    }

    readonly MenuHost m_Menu = new();
    readonly OfferLog m_Offers = new();
    /// <summary>
    /// Read while the fields are initialised, before the constructor body installs the recorder, so
    /// Dispose can put the earlier service back.
    /// </summary>
    readonly IEngineAnalytics m_Previous = EngineAnalytics.service;

    public MissionAdvertTests()
    {
        m_Menu.SkipTutorial();
        EngineAnalytics.service = m_Offers;
    }

    public void Dispose()
    {
        EngineAnalytics.service = m_Previous;
        m_Menu.Dispose();
    }

    MissionUI Popup => m_Menu.loadout.missionPopup;

    /// <summary>
    /// Inactive children are skipped, so the result is what the player can see.
    /// </summary>
    List<SceneObject> Rows()
    {
        var rows = new List<SceneObject>();
        for (int i = 0; i < Popup.missionPlace.childCount; i++)
            if (Popup.missionPlace.GetChild(i).sceneObject.activeSelf) rows.Add(Popup.missionPlace.GetChild(i).sceneObject);
        return rows;
    }

    /// <summary>
    /// The rows do not appear at once after the click, so the host is stepped until three are
    /// active: two missions and the offer. Single fails if there is no offer row or more than one.
    /// </summary>
    AdsForMission OpenOffer()
    {
        m_Menu.Click("RightPanel/Missions");
        m_Menu.host.StepUntil(() => Rows().Count == 3, 2, "the rows");
        return Rows().Select(r => r.GetComponent<AdsForMission>()).Single(o => o != null);
    }

    /// <summary>
    /// The popup has three places. A paid video fills the last one with a mission, giving 3 entries
    /// and no offer; an unpaid one leaves 2 entries and the offer, which is the 3 - missions below.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void A_watched_video_adds_a_mission_and_either_way_the_popup_reopens(bool paid, int missions)
    {
        var offer = OpenOffer();
        Assert.Same(Popup, offer.missionUI);
        Assert.True(offer.adsButton.sceneObject.activeSelf);
        Assert.True(offer.newMissionText.sceneObject.activeSelf);
        var (rewarded, _, placement, data) = Assert.Single(m_Offers.offers);
        Assert.True(rewarded);
        Assert.Equal("missionVideo", placement);
        Assert.Equal(new[] { "level_index", "distance" }, data.Select(d => d.name));

        m_Menu.host.Click("LoadoutCanvas/MissionPopup/" + PathOf(offer.adsButton.sceneObject));
        Assert.Contains("showRewarded:missionVideo", m_Menu.host.ads.calls);
        // The reward is raised before the close. In the unpaid case the close comes alone, as when
        // the player leaves the video early.
        if (paid) m_Menu.host.ads.RaiseRewarded("missionVideo");
        m_Menu.host.ads.RaiseClosed();
        m_Menu.host.StepSeconds(2f);
        Assert.Equal(missions, m_Menu.profile.missions.Count);
        Assert.Equal(missions, Rows().Count(r => r.GetComponent<MissionEntry>() != null));
        Assert.Equal(3 - missions, Rows().Count(r => r.GetComponent<AdsForMission>() != null));
    }

    /// <summary>
    /// Availability is switched off without raising its event, so the offer on screen does not know
    /// yet. ShowAds then finds no video, and the popup builds its rows anew: the offer is a
    /// different object with its button hidden.
    /// </summary>
    [Fact]
    public void With_no_video_at_the_press_the_popup_reopens_unchanged()
    {
        var offer = OpenOffer();
        m_Menu.host.ads.available = false;
        offer.ShowAds();
        m_Menu.host.Step(3);
        m_Menu.host.StepUntil(() => Rows().Count == 3, 2, "the rows again");
        Assert.Equal(2, m_Menu.profile.missions.Count);
        var again = Rows().Select(r => r.GetComponent<AdsForMission>()).Single(o => o != null);
        Assert.NotSame(offer, again);
        Assert.False(again.adsButton.sceneObject.activeSelf);
        // Offered again once a video can be had.
        m_Menu.host.ads.available = true;
        m_Menu.host.ads.RaiseAvailability(true);
        Assert.True(again.adsButton.sceneObject.activeSelf);
    }

    [Fact]
    public void With_three_missions_there_is_no_offer_and_no_offer_event()
    {
        // The new profile has two missions, so this fills the third place and leaves no room for
        // an offer.
        m_Menu.profile.AddMission();
        m_Menu.Click("RightPanel/Missions");
        m_Menu.host.StepUntil(() => Rows().Count == 3, 2, "the rows");
        Assert.DoesNotContain(Rows(), r => r.GetComponent<AdsForMission>() != null);
        Assert.Empty(m_Offers.offers);
    }

    /// <summary>
    /// Collects names from the object up to the popup, which is left out, and puts each in front: a
    /// button B in row R under place P gives "P/R/B". This works whatever names the rows get.
    /// </summary>
    string PathOf(SceneObject so)
    {
        var parts = new List<string>();
        for (var t = so.transform; t != null && t != Popup.transform; t = t.parent) parts.Insert(0, t.sceneObject.name);
        return string.Join("/", parts);
    }
}
