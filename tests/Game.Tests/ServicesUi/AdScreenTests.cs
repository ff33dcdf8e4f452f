
namespace HordeRunner.Game.Tests.ServicesUi;

public sealed class AdScreenTests : IDisposable
{
    readonly ServicesUiHost m_Ui = new();
    readonly List<string> m_Sdk = new();
    public void Dispose() => m_Ui.Dispose();

    LocalAdScreen Player => m_Ui.Screen<LocalAdScreen>();
    string Countdown => Player.countdown.text;

    void StartWithVideoReady()
    {
        m_Ui.Start();
        // Both handlers write to one list, so a test can check the order of the events as well as
        // their number.
        m_Ui.ads.rewardedVideoRewarded += p => m_Sdk.Add("rewarded:" + p.placementName);
        m_Ui.ads.rewardedVideoClosed += () => m_Sdk.Add("closed");
        m_Ui.host.StepUntil(() => AdMediationController.instance.isRewardedVideoAvailable(), 3, "a rewarded video");
    }

    [Fact]
    public void A_rewarded_video_counts_down_while_the_game_is_paused_and_rewards_once_when_closed_after_the_end()
    {
        StartWithVideoReady();
        // With the time scale at zero, the countdown can only advance if it runs on unscaled time.
        m_Ui.world.time.timeScale = 0f;
        AdMediationController.instance.ShowRewarded("reviveVideo");
        m_Ui.host.Step();
        Assert.True(Player.isShowing);
        // The viewer reads what the advert offers, never the network's placement name.
        Assert.Equal("Sponsored: watch to the end for your reward", Player.placementLabel.text);
        Assert.Equal("Reward in 3", Countdown);
        Assert.True(Player.closeButton.activeSelf);

        // The label rounds up: of 3 seconds about 1.9 are left, shown as 2. The next 2.2 seconds
        // bring the total to 3.3, past the end.
        m_Ui.host.StepSeconds(1.1f);
        Assert.Equal("Reward in 2", Countdown);
        m_Ui.host.StepSeconds(2.2f);
        Assert.Equal("Reward earned!", Countdown);
        // In the window the advert waits for the player's close.
        m_Ui.host.StepSeconds(3f);
        Assert.True(Player.isShowing);
        Assert.Empty(m_Ui.outcomes);

        m_Ui.host.Click("Services/AdPlayer/Screen/Close");
        Assert.False(Player.isShowing);
        // Leaves time for the outcome to settle after the close; comparing whole lists then also
        // catches a second reward.
        m_Ui.host.StepSeconds(2f);
        Assert.Equal(new[] { "rewarded:reviveVideo", "closed" }, m_Sdk);
        Assert.Equal(new[] { ("reviveVideo", true) }, m_Ui.outcomes);
    }

    [Fact]
    public void Closing_before_the_end_raises_only_the_close_and_earns_nothing()
    {
        StartWithVideoReady();
        AdMediationController.instance.ShowRewarded("rewardedVideo");
        // The blocker stays up from the request until the outcome is settled, while its text
        // belongs only to the wait before the advert appears.
        var blocker = m_Ui.world.Find("Services").Find("AdBlocker");
        Assert.True(blocker.Find("Text").activeInHierarchy, "the getting-ready line while the advert comes up");
        m_Ui.host.StepSeconds(1f);
        m_Ui.host.Click("Services/AdPlayer/Screen/Close");
        // While the outcome settles the game stays blocked, but nothing says an advert is coming.
        m_Ui.host.StepSeconds(0.5f);
        Assert.True(blocker.activeSelf);
        Assert.False(blocker.Find("Text").activeInHierarchy, "\"Getting your advert ready...\" after the advert was closed");
        // Four seconds after the close the blocker must be gone, and the outcome is recorded as
        // not rewarded.
        m_Ui.host.StepSeconds(3.5f);
        Assert.False(blocker.activeSelf);
        Assert.Equal(new[] { "closed" }, m_Sdk);
        Assert.Equal(new[] { ("rewardedVideo", false) }, m_Ui.outcomes);
        Assert.False(Player.isShowing);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_only_after_the_countdown()
    {
        m_Ui.Start();
        int closed = 0;
        m_Ui.ads.interstitialClosed += () => closed++;
        // Loading is enough: the interstitial comes up by itself, without a separate call to show
        // it.
        m_Ui.ads.LoadInterstitial();
        m_Ui.host.StepUntil(() => Player.isShowing, 3, "the interstitial");
        Assert.Equal("Skip in 2", Countdown);
        Assert.False(Player.closeButton.activeSelf);
        Assert.Equal("Sponsored", Player.placementLabel.text);

        // Just past the two-second countdown. A rewarded video differs here, as its close button
        // is active from the start.
        m_Ui.host.StepSeconds(2.1f);
        Assert.True(Player.closeButton.activeSelf);
        Assert.Equal(0, closed);
        m_Ui.host.Click("Services/AdPlayer/Screen/Close");
        m_Ui.host.Step();
        Assert.Equal(1, closed);
        Assert.False(Player.isShowing);
    }

    [Fact]
    public void A_playing_advert_and_the_idle_screens_allocate_nothing_per_frame()
    {
        StartWithVideoReady();
        m_Ui.platform.settings.rewardedAdSeconds = 30f;   // long enough to measure mid-advert
        AdMediationController.instance.ShowRewarded("rewardedVideo");
        // Warm-up frames, so that the one-off allocations of opening the advert fall before the
        // first reading.
        m_Ui.host.Step(30);
        // The counter covers this thread only, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Ui.host.Step(120);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Player.isShowing);
        Assert.Equal(0, used);
    }

    [Theory]
    [InlineData(true, true)]     // a screen is there: the watched advert waits for the player
    [InlineData(false, false)]   // no screen: it closes by itself rather than hang
    public void A_watched_advert_waits_only_when_a_screen_can_close_it(bool screenAttached, bool stillOpen)
    {
        // Automatic closing is switched off in both cases, which leaves the attached screen as the
        // only difference between them.
        var net = new LocalAdNetwork(new GameSettings { adLoadDelaySeconds = 0.1f, rewardedAdSeconds = 1f }) { autoClose = false };
        net.SetClientSideCallbacks(true);
        net.Init("k", new[] { "rewardedVideo" });
        if (screenAttached) net.AttachScreen();
        // Ten ticks of 0.05 make 0.5 seconds, well past the 0.1 second load delay, so a video is
        // ready to show.
        for (int i = 0; i < 10; i++) net.Tick(0.05f);
        net.ShowRewardedVideo("rewardedVideo");
        // Forty ticks make 2 seconds, twice the length of the video, so the advert has been
        // watched to its end.
        for (int i = 0; i < 40; i++) net.Tick(0.05f);
        Assert.Equal(stillOpen, net.currentAd != null);
    }

    [Fact]
    public void The_banner_strip_follows_display_and_hide_and_reports_clicks()
    {
        m_Ui.Start();
        int clicks = 0;
        m_Ui.ads.bannerClicked += () => clicks++;
        var banner = m_Ui.Screen<LocalBannerView>();
        m_Ui.host.StepUntil(() => AdMediationController.instance.hasBanner, 3, "the banner to load");
        // A loaded banner stays hidden until it is asked for.
        Assert.False(banner.isShowing);

        Assert.True(AdMediationController.instance.ShowBanner(true));
        // The strip is checked one frame after the request, once the view has had a chance to
        // follow the network's state.
        m_Ui.host.Step();
        Assert.True(banner.isShowing);
        var r = banner.strip.GetComponent<UIRect>().rect;
        Assert.Equal((0f, 90f), (r.y, r.height));

        m_Ui.host.Click("Services/Banner/Strip");
        m_Ui.host.Step();
        Assert.Equal(1, clicks);

        AdMediationController.instance.ShowBanner(false);
        m_Ui.host.Step();
        Assert.False(banner.isShowing);
    }
}
