using HordeRunner.Game.Tests.Services;

namespace HordeRunner.Game.Tests.Ads;

public sealed class LocalAdNetworkTests
{
    /// <summary>
    /// Holds one text for each callback subscribed in Make, in order of arrival; tests clear it to
    /// leave out the loading phase.
    /// </summary>
    readonly List<string> m_Heard = new();

    LocalAdNetwork Make(GameSettings s)
    {
        // A fixed seed makes the network's random choices the same on each run.
        var n = new LocalAdNetwork(s, seed: 7);
        n.SetClientSideCallbacks(true);
        n.rewardedVideoAvailabilityChanged += v => m_Heard.Add("available:" + v);
        n.rewardedVideoOpened += () => m_Heard.Add("opened");
        n.rewardedVideoEnded += () => m_Heard.Add("ended");
        n.rewardedVideoRewarded += p => m_Heard.Add("rewarded:" + p.placementName);
        n.rewardedVideoClosed += () => m_Heard.Add("closed");
        n.rewardedVideoShowFailed += e => m_Heard.Add("showFailed");
        n.interstitialReady += () => m_Heard.Add("interstitialReady");
        n.interstitialLoadFailed += e => m_Heard.Add("interstitialLoadFailed");
        n.interstitialClosed += () => m_Heard.Add("interstitialClosed");
        n.bannerLoaded += () => m_Heard.Add("bannerLoaded");
        n.bannerLoadFailed += e => m_Heard.Add("bannerLoadFailed");
        // Init comes last, after the handlers are attached, so no callback from loading can be
        // missed.
        n.Init("key", new[] { "rewardedVideo" });
        return n;
    }

    static void Run(LocalAdNetwork n, float seconds, float dt = 0.1f)
    {
        // The small margin absorbs float error in the summed steps: 0.8 s at 0.1 is 8 ticks, and a
        // sum just under 0.8 must not add a ninth.
        for (float t = 0; t < seconds - 1e-4f; t += dt) n.Tick(dt);
    }

    /// <summary>
    /// One fill value serves all three ad kinds: 1 always finds an ad and 0 never does.
    /// </summary>
    static GameSettings Settings(float fill = 1f, float delay = 1f, float length = 3f) =>
        new() { rewardedFillRate = fill, interstitialFillRate = fill, bannerFillRate = fill, adLoadDelaySeconds = delay, rewardedAdSeconds = length, interstitialSeconds = 2f };

    [Fact]
    public void A_rewarded_video_becomes_available_after_the_load_delay()
    {
        var n = Make(Settings(delay: 1f));
        Run(n, 0.8f);
        Assert.False(n.IsRewardedVideoAvailable());
        // 0.8 s was short of the 1 s delay; with this it is 1.2 s, past it.
        Run(n, 0.4f);
        Assert.True(n.IsRewardedVideoAvailable());
        // One more tick delivers an announcement that may still be waiting, and shows that it is
        // not repeated.
        n.Tick(0.01f);
        Assert.Equal(new[] { "available:True" }, m_Heard);
    }

    [Fact]
    public void Without_fill_nothing_ever_becomes_available()
    {
        var n = Make(Settings(fill: 0f));
        Run(n, 10f);
        Assert.False(n.IsRewardedVideoAvailable());
        Assert.Empty(m_Heard);
    }

    [Fact]
    public void Callbacks_come_from_the_tick_never_inside_the_request()
    {
        var n = Make(Settings());
        Run(n, 1.2f);
        m_Heard.Clear();
        n.ShowRewardedVideo("reviveVideo");
        Assert.Empty(m_Heard);
        n.Tick(0.01f);
        // Showing uses up the loaded video, so the loss of availability is announced before the
        // opening.
        Assert.Equal(new[] { "available:False", "opened" }, m_Heard);
    }

    [Fact]
    public void Watched_to_the_end_earns_the_reward_and_the_next_video_loads()
    {
        var n = Make(Settings(length: 3f));
        Run(n, 1.2f);
        n.ShowRewardedVideo("reviveVideo");
        // 3.3 s covers the 3 s video with a few ticks to spare for the closing callbacks.
        Run(n, 3.3f);
        Assert.Null(n.currentAd);
        Assert.Equal(new[] { "available:True", "available:False", "opened", "ended", "rewarded:reviveVideo", "closed" }, m_Heard);
        // Loading of the next video takes the 1 s delay again, so 1.2 s is enough.
        Run(n, 1.2f);
        Assert.True(n.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Closed_before_the_countdown_ends_earns_nothing()
    {
        var n = Make(Settings(length: 3f));
        // Without automatic closing the ad stays up until CloseAd, so the test decides when it
        // ends.
        n.autoClose = false;
        Run(n, 1.2f);
        n.ShowRewardedVideo("rewardedVideo");
        Run(n, 1f);
        // 3 s less the 1 s already run leaves 2, with one tick of 0.1 s allowed either way.
        Assert.InRange(n.currentAd.remaining, 1.9f, 2.1f);
        n.CloseAd();
        Run(n, 5f);
        Assert.DoesNotContain(m_Heard, h => h.StartsWith("rewarded"));
        Assert.Contains("closed", m_Heard);
    }

    [Fact]
    public void Showing_with_nothing_loaded_fails_later()
    {
        var n = Make(Settings());
        // No tick has run since Init, so the 1 s load cannot have finished.
        n.ShowRewardedVideo("rewardedVideo");
        Assert.Empty(m_Heard);
        n.Tick(0.01f);
        Assert.Equal(new[] { "showFailed" }, m_Heard);
    }

    [Fact]
    public void Interstitials_load_show_and_cap()
    {
        var s = Settings();
        // With a cap of 1, the first interstitial shown uses up the allowance.
        s.interstitialCap = 1;
        var n = Make(s);
        n.LoadInterstitial();
        Run(n, 1.2f);
        Assert.Contains("interstitialReady", m_Heard);
        Assert.False(n.IsInterstitialPlacementCapped(n.interstitialAdUnit));
        n.ShowInterstitial();
        // The settings make an interstitial last 2 s, so 2.2 s takes it past its close.
        Run(n, 2.2f);
        Assert.Contains("interstitialClosed", m_Heard);
        Assert.True(n.IsInterstitialPlacementCapped(n.interstitialAdUnit));
    }

    [Theory]
    [InlineData(true, "bannerLoaded")]
    [InlineData(false, "bannerLoadFailed")]
    public void The_banner_loads_only_when_switched_on(bool on, string heard)
    {
        var s = Settings();
        s.bannerEnabled = on;
        var n = Make(s);
        n.LoadBanner();
        Run(n, 1.2f);
        n.Tick(0.01f);
        Assert.Contains(heard, m_Heard);
        n.DisplayBanner();
        // DisplayBanner has an effect only after a successful load.
        Assert.Equal(on, n.bannerVisible);
    }
}

public sealed class LocalAdsThroughTheFrontTests
{
    [Fact]
    public void A_rewarded_video_on_the_local_network_ends_in_one_rewarded_outcome()
    {
        using var scope = new ServiceScope();
        var net = new LocalAdNetwork(new GameSettings { adLoadDelaySeconds = 0.5f, rewardedAdSeconds = 2f });
        PlatformServices.ads = net;
        var outcomes = new List<(string, bool)>();
        Action<string, bool> h = (t, r) => outcomes.Add((t, r));
        AdMediationController.OnAdClosed += h;
        try
        {
            var world = scope.world;
            var driver = world.CreateObject("Driver");
            driver.AddComponent(new TickAds { network = net });
            var ads = world.CreateObject("Ads").AddComponent<AdMediationController>();
            // One second is enough for the 0.5 s load delay; the 2 s video is then checked at 1 s,
            // while it plays, and at 2.5 s, after it has closed.
            scope.Run(1f);
            Assert.True(ads.isRewardedVideoAvailable());
            Assert.True(ads.hasBanner);
            ads.ShowRewarded("reviveVideo");
            scope.Run(1f);
            Assert.Empty(outcomes);
            scope.Run(1.5f);
            Assert.Equal(new[] { ("reviveVideo", true) }, outcomes);
        }
        finally { AdMediationController.OnAdClosed -= h; }
    }

    /// <summary>
    /// Ties the network to the world's frames, so scope.Run moves the ads and the controller
    /// together; unscaled time keeps the ads independent of the game's time scale.
    /// </summary>
    sealed class TickAds : Component
    {
        public LocalAdNetwork network;
        protected override void FrameTick() => network.Tick(Time.unscaledDeltaTime);
    }
}

public sealed class LocalPlatformTickTests
{
    [Fact]
    public void A_quiet_service_tick_allocates_nothing()
    {
        // A new folder name for each run keeps leftover or parallel runs from sharing files.
        var dir = Path.Combine(Path.GetTempPath(), "hr-tick-" + Guid.NewGuid().ToString("N"));
        try
        {
            var p = new LocalPlatform(dir, new GameSettings { adLoadDelaySeconds = 0.1f });
            p.ads.SetClientSideCallbacks(true);
            p.ads.Init("key", new[] { "rewardedVideo" });
            // 20 ticks of 0.016 s make 0.32 s, past the 0.1 s load delay, so the work of loading
            // is done before measuring.
            for (int i = 0; i < 20; i++) p.Tick(0.016f);   // the first video has loaded and been announced
            long before = GC.GetAllocatedBytesForCurrentThread();
            // 1000 ticks cover 16 s with no ad requested, so even a rare allocation in the idle
            // path would show in the total.
            for (int i = 0; i < 1000; i++) p.Tick(0.016f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
