using HordeRunner.Game.Tests.Services;

namespace HordeRunner.Game.Tests.Ads;

public sealed class AdMediationControllerTests : IDisposable
{
    readonly ServiceScope m_Scope = new();
    readonly FakeAdSdk m_Sdk = new();
    /// <summary>
    /// Filled from OnAdClosed in the order of arrival, so a test can see two outcomes for one
    /// video.
    /// </summary>
    readonly List<(string type, bool rewarded)> m_Outcomes = new();
    readonly SceneObject m_Blocker;
    readonly AdMediationController m_Ads;
    /// <summary>
    /// The controller reads this through the clock delegate, so assigning it moves pacing time at
    /// once; running the world leaves it unchanged.
    /// </summary>
    DateTime m_Now = new(2024, 5, 1, 12, 0, 0);
    /// <summary>
    /// Stands for the profile's count of watched videos; the recorder returns the value after
    /// adding one, and milestones are judged by that new count.
    /// </summary>
    int m_Watched;

    public AdMediationControllerTests()
    {
        // The SDK, the clock and the recorder go in before the controller exists, because adding
        // the component already starts the SDK.
        PlatformServices.ads = m_Sdk;
        AdMediationController.clock = () => m_Now;
        AdMediationController.recordRewardedWatched = () => ++m_Watched;
        // OnAdClosed is static and would keep this test object subscribed, so Dispose has to
        // remove the handler.
        AdMediationController.OnAdClosed += Record;
        m_Scope.AddServices();
        m_Blocker = m_Scope.world.CreateObject("Blocker");
        var so = m_Scope.world.CreateObject("Ads");
        // Adds a ready-made instance so that the blocker is already set when the controller
        // starts.
        m_Ads = so.AddComponent(new AdMediationController { blocker = m_Blocker }) as AdMediationController;
    }

    void Record(string type, bool rewarded) => m_Outcomes.Add((type, rewarded));

    public void Dispose()
    {
        AdMediationController.OnAdClosed -= Record;
        m_Scope.Dispose();
    }

    /// <summary>
    /// Steps one short frame before reading, so events that wait for a frame are included; world
    /// time moves by 0.01 s as a side effect.
    /// </summary>
    string[] SentEvents() { m_Scope.world.Step(0.01f); return m_Scope.analytics.Names(); }

    [Fact]
    public void Initialisation_starts_the_sdk_with_every_ad_unit_and_keeps_the_banner_hidden()
    {
        Assert.Same(m_Ads, AdMediationController.instance);
        Assert.True(m_Ads.isSupported);
        Assert.False(m_Blocker.activeSelf);
        Assert.True(m_Ads.sceneObject.keepAcrossScenes);
        // Compares the whole list, so an extra, missing or reordered start-up call fails;
        // hideBanner has to come after loadBanner.
        Assert.Equal(new[]
        {
            "callbacks:True", "validate",
            "init:0000000a:rewardedVideo,rewardedVideoShop,reviveVideo,rouletteVideo,missionVideo,multiplyRewardedVideo,FakeInterstitial,FakeBanner",
            "loadBanner", "hideBanner",
        }, m_Sdk.calls);
    }

    [Fact]
    public void A_later_controller_destroys_itself_and_the_first_stays()
    {
        // The second controller may live until the next step, hence the short Step before the
        // check.
        var second = m_Scope.world.CreateObject("Ads2").AddComponent<AdMediationController>();
        m_Scope.world.Step(0.01f);
        Assert.True(second.sceneObject.isDestroyed);
        Assert.Same(m_Ads, AdMediationController.instance);
        // The surplus controller must not start the SDK again on its way out.
        Assert.Equal(1, m_Sdk.calls.Count(c => c.StartsWith("init:")));
    }

    // Steps: "reward", "close", "fail", or a number of seconds to wait.
    [Theory]
    [InlineData("reward close", "True")]
    [InlineData("close 1.0 reward", "True")]
    [InlineData("close 1.0 reward 2.0", "True")]
    [InlineData("close 2.0 reward", "False True")]
    [InlineData("close 2.0", "False")]
    [InlineData("close 1.0", "")]
    [InlineData("fail", "False")]
    [InlineData("reward 5.0", "")]
    public void Rewarded_outcomes_in_every_order(string steps, string expected)
    {
        // A close without a reward opens a grace period that is still running after 1 s and over
        // by 2 s. "close 1.0 reward" therefore gives a single True, while "close 2.0 reward" has
        // already answered False and then answers True as well. A reward without a close gives no
        // outcome, however long the wait.
        m_Ads.ShowRewarded(AdMediationController.AdType.REVIVE_VIDEO);
        Assert.True(m_Blocker.activeSelf);
        Assert.Contains("showRewarded:reviveVideo", m_Sdk.calls);
        foreach (var step in steps.Split(' '))
        {
            if (step == "reward") m_Sdk.RaiseRewarded("reviveVideo");
            else if (step == "close") m_Sdk.RaiseClosed();
            else if (step == "fail") m_Sdk.RaiseShowFailed();
            else m_Scope.Run(float.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
        }
        // No expected outcome is handled apart, because Split would still return one blank piece,
        // which bool.Parse rejects.
        var want = expected.Length == 0 ? Array.Empty<bool>() : expected.Split(' ').Select(bool.Parse).ToArray();
        Assert.Equal(want, m_Outcomes.Select(o => o.rewarded).ToArray());
        Assert.All(m_Outcomes, o => Assert.Equal("reviveVideo", o.type));
        // The count rises with a True outcome only: in "reward 5.0" the video has not closed, so
        // nothing is counted yet.
        Assert.Equal(want.Count(w => w), m_Watched);
        // The blocker stays up exactly until the last outcome so far.
        Assert.Equal(want.Length == 0, m_Blocker.activeSelf);
    }

    [Fact]
    public void Nothing_available_answers_not_rewarded_on_the_next_frame_and_leaves_the_blocker_down()
    {
        m_Sdk.available = false;
        using var log = Log.StartCapture();
        m_Ads.ShowRewarded(AdMediationController.AdType.ROULETTE_VIDEO);
        // Not inside the request itself: the caller finishes its press first.
        Assert.Empty(m_Outcomes);
        // Three seconds is far more than the answer needs, so a second, late outcome would be
        // caught too.
        m_Scope.Run(3);
        Assert.Equal(new[] { ("rouletteVideo", false) }, m_Outcomes);
        Assert.False(m_Blocker.activeSelf);
        Assert.DoesNotContain(m_Sdk.calls, c => c.StartsWith("showRewarded"));
        Assert.DoesNotContain("play_reward_ad", SentEvents());
        Assert.True(log.Contains(LogLevel.Debug, "no rewarded video available"));
        // The requested type is remembered even though no video was shown.
        Assert.Equal("rouletteVideo", m_Ads.currentAdType);
    }

    [Fact]
    public void Rewarded_flow_sends_its_analytics_with_username_type_and_provider()
    {
        m_Scope.games.SignIn(true, "ada");
        m_Ads.ShowRewarded("rewardedVideo");
        // Closing first makes the events come as play, close, complete; the reward arrives within
        // the grace period.
        m_Sdk.RaiseClosed();
        m_Sdk.RaiseRewarded("rewardedVideo");
        m_Scope.world.Step(0.01f);
        // This filter would also match the played_reward_ad milestones, but the count goes from 0
        // to 1 here, which sends none.
        var sent = m_Scope.analytics.events.Where(e => e.name.Contains("reward_ad")).ToArray();
        Assert.Equal(new[] { "play_reward_ad", "close_reward_ad", "complete_reward_ad" }, sent.Select(e => e.name));
        Assert.All(sent, e => Assert.Equal(new object[] { "ada", "rewardedVideo", "LocalAds" }, e.p.Select(p => p.value)));
        Assert.Equal(new[] { "username", "type", "provider" }, sent[0].p.Select(p => p.name));
    }

    [Theory]
    [InlineData(2, "played_reward_ad_x2")]
    [InlineData(3, null)]
    [InlineData(30, "played_reward_ad_x30")]
    [InlineData(34, null)]
    [InlineData(35, "played_reward_ad_x35_and_more")]
    [InlineData(36, "played_reward_ad_x35_and_more")]
    public void Milestone_events_follow_the_new_count(int count, string expected)
    {
        // Starts one below the target, so the reward brings the count to it: 29 becomes 30 and
        // sends x30, 33 becomes 34 and sends nothing, and from 35 on one shared name is used.
        m_Watched = count - 1;
        m_Ads.ShowRewarded("rewardedVideo");
        m_Sdk.RaiseRewarded("rewardedVideo");
        m_Sdk.RaiseClosed();
        var milestones = SentEvents().Where(n => n.StartsWith("played_reward_ad")).ToArray();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, milestones);
        Assert.Equal(count, m_Watched);
    }

    void SetRemote(string key, object value)
    {
        // The value is stored before Complete is called, so it is in place when the controller
        // hears of the new settings.
        m_Scope.remote.values[key] = value;
        m_Scope.remote.Complete();
    }

    [Theory]
    [InlineData(60, 60.0, false)]
    [InlineData(60, 60.5, true)]
    [InlineData(60, 59.0, false)]
    [InlineData(0, 0.0, false)]
    [InlineData(0, 0.001, true)]
    [InlineData(-5, 0.5, true)]
    public void Interstitial_pacing_needs_strictly_more_than_T_seconds(int first, double elapsed, bool loads)
    {
        SetRemote("FirstInterstitialAfterSeconds", first);
        // The wait counts from the controller's start. With a limit of 60, exactly 60 s is refused
        // and 60.5 s loads; a limit of 0 still refuses at 0 s, and -5 allows 0.5 s.
        m_Now = m_Now.AddSeconds(elapsed);
        m_Ads.ShowInterstitial();
        Assert.Equal(loads ? 1 : 0, m_Sdk.Count("loadInterstitial"));
    }

    [Fact]
    public void Pacing_log_line_has_its_fixed_form_and_a_load_restarts_the_wait()
    {
        SetRemote("FirstInterstitialAfterSeconds", 60);
        using var log = Log.StartCapture();
        m_Now = m_Now.AddSeconds(60);
        m_Ads.ShowInterstitial();
        // The line is written for a refused request too, with whole seconds printed without
        // decimals.
        Assert.True(log.Has(LogLevel.Debug, "canStart: False secondsFromLastInterstitial: 60 time: 60"));
        m_Now = m_Now.AddSeconds(0.5);
        m_Ads.ShowInterstitial();
        Assert.True(log.Has(LogLevel.Debug, "canStart: True secondsFromLastInterstitial: 60.5 time: 60"));
        // That is 100.5 s after the start but only 40 s after the load, so a second load would
        // mean the wait had not restarted.
        m_Now = m_Now.AddSeconds(40);
        m_Ads.ShowInterstitial();
        Assert.Equal(1, m_Sdk.Count("loadInterstitial"));
    }

    [Theory]
    [InlineData(",")]
    [InlineData("·")]
    [InlineData(".")]
    public void Pacing_log_line_writes_its_numbers_the_same_in_every_culture(string decimalSeparator)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // The build runs without culture data, so a regional number format is made by hand.
        var regional = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        regional.NumberFormat.NumberDecimalSeparator = decimalSeparator;
        // Changes the culture of the running thread, so the finally block must put the old one
        // back for later tests.
        System.Globalization.CultureInfo.CurrentCulture = regional;
        try
        {
            SetRemote("FirstInterstitialAfterSeconds", 60);
            using var log = Log.StartCapture();
            m_Now = m_Now.AddSeconds(1234.5);
            m_Ads.ShowInterstitial();
            // On failure the captured lines become the message, which shows the number format that
            // was really written.
            Assert.True(log.Has(LogLevel.Debug, "canStart: True secondsFromLastInterstitial: 1234.5 time: 60"),
                string.Join("\n", log.Lines.Select(l => l.Text)));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void An_earned_reward_postpones_the_next_interstitial()
    {
        SetRemote("FirstInterstitialAfterSeconds", 60);
        m_Now = m_Now.AddSeconds(100);
        m_Ads.ShowRewarded("rewardedVideo");
        m_Sdk.RaiseRewarded("rewardedVideo");
        m_Sdk.RaiseClosed();
        // 50 s after the reward is under the limit of 60, though 150 s have passed since the
        // start; the next 10.5 s bring it to 60.5.
        m_Now = m_Now.AddSeconds(50);
        m_Ads.ShowInterstitial();
        Assert.Equal(0, m_Sdk.Count("loadInterstitial"));
        m_Now = m_Now.AddSeconds(10.5);
        m_Ads.ShowInterstitial();
        Assert.Equal(1, m_Sdk.Count("loadInterstitial"));
    }

    [Fact]
    public void A_reward_lost_in_the_grace_does_not_postpone_interstitials()
    {
        SetRemote("FirstInterstitialAfterSeconds", 60);
        m_Now = m_Now.AddSeconds(100);
        m_Ads.ShowRewarded("rewardedVideo");
        m_Sdk.RaiseClosed();
        // Lets the grace period run out in world time only; m_Now stays 100 s past the start, so
        // pacing allows the load.
        m_Scope.Run(2);
        m_Ads.ShowInterstitial();
        Assert.Equal(1, m_Sdk.Count("loadInterstitial"));
    }

    [Fact]
    public void Remote_switch_turns_interstitials_off()
    {
        SetRemote("HideIntersitial", true);
        m_Now = m_Now.AddSeconds(10);
        m_Ads.ShowInterstitial();
        Assert.Equal(0, m_Sdk.Count("loadInterstitial"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_ready_interstitial_is_shown_unless_capped(bool capped, bool shown)
    {
        m_Sdk.capped = capped;
        // The ready callback alone triggers the show; ShowInterstitial on the controller only asks
        // for a load.
        m_Sdk.RaiseInterstitialReady();
        Assert.Equal(shown ? 1 : 0, m_Sdk.Count("showInterstitial"));
        Assert.Equal(shown, SentEvents().Contains("play_interstitial_ad"));
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, false)]
    public void Banner_shows_only_when_asked_loaded_and_not_switched_off(bool loaded, bool hideRemote, bool asked, bool shown)
    {
        if (loaded) m_Sdk.RaiseBannerLoaded();
        if (hideRemote) SetRemote("HideBanner", true);
        // Drops the start-up calls and those caused by the settings, leaving only what ShowBanner
        // does.
        m_Sdk.calls.Clear();
        Assert.Equal(shown, m_Ads.ShowBanner(asked));
        // A refusal is not silent: the controller tells the SDK to hide the banner.
        Assert.Equal(new[] { shown ? "displayBanner" : "hideBanner" }, m_Sdk.calls);
        // hasBanner follows loading alone, so it stays true when the remote switch hides a loaded
        // banner.
        Assert.Equal(loaded, m_Ads.hasBanner);
    }

    [Fact]
    public void A_banner_that_failed_to_load_is_never_shown()
    {
        m_Sdk.RaiseBannerLoaded();
        // The failure comes after a success and has to cancel it.
        m_Sdk.RaiseBannerLoadFailed();
        Assert.False(m_Ads.ShowBanner(true));
    }

    [Fact]
    public void Availability_changes_are_forwarded()
    {
        var seen = new List<bool>();
        // Kept in a variable so the finally block can take the same handler off the static event.
        Action<bool> h = seen.Add;
        AdMediationController.OnRewardedAdAvailabilityChanged += h;
        try
        {
            m_Sdk.RaiseAvailability(true);
            m_Sdk.RaiseAvailability(false);
        }
        finally { AdMediationController.OnRewardedAdAvailabilityChanged -= h; }
        Assert.Equal(new[] { true, false }, seen);
    }
}

/// <summary>
/// Unlike the tests above, this installs no recorder of its own, so the reward is counted through
/// PlayerData.
/// </summary>
public sealed class RewardedProfileTests : HordeRunner.Game.Tests.Progression.ProfileTestBase
{
    [Fact]
    public void An_earned_reward_is_counted_in_the_profile_and_saved_before_the_outcome()
    {
        using var scope = new ServiceScope();
        // The data path must be set before PlayerData.Create, so the profile is kept in the test's
        // own folder.
        Application.persistentDataPath = dataDir;
        PlayerData.Create();
        PlayerData.instance.playedRewardedAd = 1;
        var sdk = new FakeAdSdk();
        PlatformServices.ads = sdk;
        scope.AddServices();
        var ads = scope.world.CreateObject("Ads").AddComponent<AdMediationController>();
        int savedAtOutcome = -1;
        // Throws away the profile in memory and loads it again inside the handler, so the number
        // read is the one already on disk when the outcome is reported.
        Action<string, bool> h = (t, r) => { PlayerData.DiscardInstance(); PlayerData.Create(); savedAtOutcome = PlayerData.instance.playedRewardedAd; };
        AdMediationController.OnAdClosed += h;
        try
        {
            ads.ShowRewarded("rewardedVideo");
            sdk.RaiseRewarded("rewardedVideo");
            sdk.RaiseClosed();
        }
        finally { AdMediationController.OnAdClosed -= h; }
        // 1 from the set-up plus this reward; -1 would mean that no outcome arrived.
        Assert.Equal(2, savedAtOutcome);
        scope.world.Step(0.01f);
        Assert.Contains("played_reward_ad_x2", scope.analytics.Names());
    }
}
