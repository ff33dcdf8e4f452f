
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
        var p = PlayerData.instance;
        if (p == null || isSpinning || !freeSpinReady) return;
        Send("start_roulette");
        p.lastSpinTime = TimeUtils.GetTimeString();
        StartSpin();
    }

    /// <summary>Advert spin: asks for a video; the spin is counted and turned only once it paid.</summary>
    public void PlayAdForSpin()
    {
        if (PlayerData.instance == null || isSpinning || m_AdRequested || !adSpinReady) return;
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
        var p = PlayerData.instance;
        p.dailySpinCount += 1;
        // The period's last advert spin starts its wait.
        if (p.dailySpinCount >= RouletteTimes.maxAdSpins)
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
            AddReward(reward);
            S.spinPaid?.Invoke(byAdvert, reward);
        }
        else PlayerData.instance?.Save();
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
    public static TextArg PrizeArg(Reward r) => TextArg.Key(r.type switch
    {
        Type.COINS => "prize.coins",
        Type.PREMIUM => "prize.premium",
        Type.MAGNET => "prize.magnet",
        Type.LIFE => "prize.life",
        Type.MULTIPLY => "prize.multiply",
        _ => "prize.invincible",
    });

    public static string PrizeName(Reward r) => r.type switch
    {
        Type.COINS => r.value + " coins",
        Type.PREMIUM => r.value + " premium",
        Type.MAGNET => "a coin magnet",
        Type.LIFE => "an extra life",
        Type.MULTIPLY => "a score multiplier",
        _ => "an invincibility",
    };

    static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    /// <summary>The slot under the pointer for a wheel angle in degrees; -1 for a non-finite angle.</summary>
    public static int GetDirection(float angle)
    {
        if (angle < 0) angle += 360;
        if ((angle >= 337.5f && angle < 360f) || (angle >= 0f && angle < 22.5f)) return 0;
        if (angle >= 22.5f && angle < 67.5f) return 7;
        if (angle >= 67.5f && angle < 112.5f) return 6;
        if (angle >= 112.5f && angle < 157.5f) return 5;
        if (angle >= 157.5f && angle < 202.5f) return 4;
        if (angle >= 202.5f && angle < 247.5f) return 3;
        if (angle >= 247.5f && angle < 292.5f) return 2;
        if (angle >= 292.5f && angle < 337.5f) return 1;
        return -1;
    }

    public static void AddReward(Reward reward)
    {
        var p = PlayerData.instance;
        if (p == null) return;
        switch (reward.type)
        {
            case Type.COINS: p.wallet.Credit(Currency.Coins, Math.Max(0, reward.value), WalletSave.WithCaller); break;
            case Type.PREMIUM: p.wallet.Credit(Currency.Premium, Math.Max(0, reward.value), WalletSave.WithCaller); break;
            // A power-up slot is one unit, whatever its value.
            case Type.MAGNET: Grant(p, Consumable.ConsumableType.COIN_MAG); break;
            case Type.LIFE: Grant(p, Consumable.ConsumableType.EXTRALIFE); break;
            case Type.MULTIPLY: Grant(p, Consumable.ConsumableType.SCORE_MULTIPLAYER); break;
            case Type.INVINCIBLE: Grant(p, Consumable.ConsumableType.INVINCIBILITY); break;
        }
        p.Save();
    }

    static void Grant(PlayerData p, Consumable.ConsumableType type)
    {
        p.consumables.TryGetValue(type, out var n);
        p.consumables[type] = n + 1;
    }

    static void Send(string eventName) =>
        GoogleServicesManager.instance?.SendStats(eventName, Array.Empty<AnalyticsParam>());
}
