
namespace HordeRunner.Game.Rewards;

public partial class RouletteController
{
    RouletteWheel m_Wheel;
    RouletteWheel wheel => m_Wheel ??= spin?.sceneObject.GetComponent<RouletteWheel>();

    /// <summary>The slot the last spin paid, -1 before the first.</summary>
    public int lastSlot { get; private set; } = -1;

    /// <summary>Raised when a spin has paid: whether an advert paid for it, and the reward.</summary>
    public static event Action<bool, Reward> SpinPaid { add => Multicast.Add(ref S.spinPaid, value); remove => Multicast.Remove(ref S.spinPaid, value); }

    void StopWheel() => wheel?.Stop();
    void SetWheelAngle(float degrees) => wheel?.ResetTo(degrees);

    /// <summary>Free spin: stamps the period and pays the slot in one save, then turns the wheel.</summary>
    public void Spin()
    {
        var p = m_Profile;
        if (p == null || isSpinning || !freeSpinReady) return;
        Send("start_roulette");
        p.lastSpinTime = TimeUtils.GetTimeString();
        StartSpin();
    }

    /// <summary>Advert spin: asks for a video; the spin is counted and turned only once it paid.</summary>
    public void PlayAdForSpin()
    {
        if (m_Profile == null || isSpinning || m_AdRequested || !adSpinReady) return;
        var ads = m_Ads;
        if (ads == null) return;
        Send("start_roulette_ad");
        m_AdRequested = true;
        SetUsable(spinAdButton, false);
        ads.ShowRewarded(AdMediationController.AdType.ROULETTE_VIDEO);
    }

    void OnAdClosed(string adType, bool rewarded)
    {
        if (adType != AdMediationController.AdType.ROULETTE_VIDEO || !m_AdRequested) return;
        m_AdRequested = false;
        if (rewarded && isAlive && sceneObject.activeInHierarchy)
        {
            CountAdSpin();
            StartSpin(byAdvert: true);
        }
        RefreshButtons();
    }

    void CountAdSpin()
    {
        var p = m_Profile;
        p.dailySpinCount += 1;
        // The period's last advert spin starts its wait.
        if (p.dailySpinCount >= RouletteTimes.MaxAdSpins(m_GameServices))
        {
            p.lastAdSpinTime = TimeUtils.GetTimeString();
            p.dailySpinCount = 0;
        }
    }

    /// <summary>A spin without an advert, a count or a stamp.</summary>
    public void SpinFromAd()
    {
        if (!isSpinning) StartSpin();
    }

    void StartSpin(bool byAdvert = false)
    {
        isSpinning = true;
        int a = random.Next(0, 360);
        float start = wheel?.angle ?? 0;
        float turn = a + 360f * fullRotationNumber;
        lastSlot = GetDirection(Wrap(start + turn));
        // Paid before the turn: the save holds the reward together with any stamp or count just set.
        if (lastSlot >= 0 && TryGetSlotReward(lastSlot, out var reward))
        {
            RoulettePrizes.Pay(m_Profile, reward);
            S.spinPaid?.Invoke(byAdvert, reward);
        }
        else m_Profile?.Save();
        prizeText?.sceneObject.SetActive(false);
        RefreshButtons();
        if (wheel == null) { EndSpin(); return; }
        wheel.Turn(turn, duration, EndSpin);
    }

    void EndSpin()
    {
        isSpinning = false;
        ShowPrize();
        if (loadoutState != null) loadoutState.PopulatePowerup();
        else Log.Warning("Roulette has no loadout state: the power-up display is not refreshed.");
        if (isAlive && sceneObject.activeInHierarchy) RefreshButtons();
    }

    void ShowPrize()
    {
        if (!TryGetSlotReward(lastSlot, out var r)) return;
        if (prizeText != null)
        {
            prizeText.SetKey("wheel.you_won", PrizeArg(r), r.value);
            prizeText.sceneObject.SetActive(true);
        }
        if (prizeSource != null && prizeSound != null && sceneObject.activeInHierarchy) prizeSource.PlayOneShot(prizeSound);
    }

    /// <summary>The prize as the wheel's caption names it: a key whose {0}... is written in the current language.</summary>
    public static TextArg PrizeArg(Reward r) => RoulettePrizes.Arg(r);

    public static string PrizeName(Reward r) => RoulettePrizes.Name(r);

    static float Wrap(float degrees) => RoulettePrizes.Wrap(degrees);

    /// <summary>The slot under the pointer for a wheel angle in degrees; -1 for a non-finite angle.</summary>
    public static int GetDirection(float angle) => RoulettePrizes.Slot(angle);

    /// <summary>Pays <paramref name="reward"/> into the profile of the thread's world and saves it (tests;
    /// the wheel pays its own profile).</summary>
    public static void AddReward(Reward reward) => RoulettePrizes.Pay(PlayerData.instance, reward);

    void Send(string eventName) => m_GameServices?.SendStats(eventName, Array.Empty<AnalyticsParam>());
}
