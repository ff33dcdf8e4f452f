namespace HordeRunner.Game.Platform.Local;

public sealed partial class LocalAdNetwork
{
    /// <summary>One frame of the network on the main thread: raise what was queued, advance loads and the advert's countdown.</summary>
    public void Tick(float dt)
    {
        RaisePending();
        // With a delay of 0.5 and frames of 0.2 the load ends on the third Tick (0.3, 0.1, -0.1).
        if (m_RewardedLoad >= 0 && (m_RewardedLoad -= dt) <= 0)
        {
            // Must come before the retry: StartRewardedLoad only starts below 0, and a countdown
            // may land on exactly 0.
            m_RewardedLoad = -1;
            if (Fill(m_Settings.rewardedFillRate)) SetRewardedAvailable(true);
            else StartRewardedLoad();   // no fill: try again after another delay
        }
        if (m_InterstitialLoad >= 0 && (m_InterstitialLoad -= dt) <= 0)
        {
            m_InterstitialLoad = -1;
            // Unlike a rewarded load, a failed interstitial load isn't repeated here; it takes
            // another LoadInterstitial call.
            if (Fill(m_Settings.interstitialFillRate)) { m_InterstitialReady = true; Queue(() => interstitialReady?.Invoke()); }
            else Queue(() => interstitialLoadFailed?.Invoke(new AdError(606, "No fill")));
        }
        if (m_BannerLoad >= 0 && (m_BannerLoad -= dt) <= 0)
        {
            m_BannerLoad = -1;
            m_BannerLoaded = m_Settings.bannerEnabled && Fill(m_Settings.bannerFillRate);
            if (m_BannerLoaded) Queue(() => bannerLoaded?.Invoke());
            else Queue(() => bannerLoadFailed?.Invoke(new AdError(606, m_Settings.bannerEnabled ? "No fill" : "Banner switched off")));
        }
        var ad = currentAd;
        if (ad != null && !ad.watched && (ad.remaining -= dt) <= 0)
        {
            ad.remaining = 0;
            ad.watched = true;
            if (ad.rewardedVideo)
            {
                // Queued before CloseAd runs, so listeners hear ended, rewarded, closed in that
                // order.
                var info = Reward(ad.placement);
                Queue(() => rewardedVideoEnded?.Invoke());
                Queue(() => rewardedVideoRewarded?.Invoke(info));
            }
            if (autoClose || screenCount == 0) CloseAd();
        }
    }

    /// <summary>
    /// Rates of 1 and above or 0 and below are settled without drawing a random number; 0.25 fills
    /// when the draw is under 0.25.
    /// </summary>
    bool Fill(float rate) => rate >= 1f || (rate > 0f && m_Random.NextDouble() < rate);

    void Queue(Action a)
    {
        // With callbacks off the event is dropped, not kept for later, though the network's state
        // still changes.
        if (callbacksOn) m_Pending.Add(a);
    }

    void RaisePending()
    {
        if (m_Pending.Count == 0) return;
        // Handlers may call the network and queue more while the loop runs; those land in the
        // emptied pending list and wait for the next Tick.
        m_Raising.AddRange(m_Pending);
        m_Pending.Clear();
        for (int i = 0; i < m_Raising.Count; i++) m_Raising[i]();
        m_Raising.Clear();
    }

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
#pragma warning disable CS0067 // the local banner never opens a full screen or leaves the game
    public event Action bannerScreenPresented;
    public event Action bannerScreenDismissed;
    public event Action bannerLeftApplication;
#pragma warning restore CS0067
}
