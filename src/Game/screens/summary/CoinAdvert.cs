namespace HordeRunner.Game.Screens.Summary;

/// <summary>The offer to triple the run's coins for a rewarded advert: shown while a video can be had,
/// the run brought coins and the advert has not yet paid on this visit.</summary>
public sealed class CoinAdvert : SummaryPart
{
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency] readonly PlayerData m_Profile;

    bool adCompleted;

    /// <summary>The advert has paid out on this visit.</summary>
    public bool paidOut => adCompleted;

    /// <summary>A new visit: nothing paid yet.</summary>
    public void Forget() => adCompleted = false;

    /// <summary>Nothing to triple on a run without coins, so no advert is offered for it.</summary>
    bool OfferTripling(bool available) => available && !adCompleted && screen.runCoins > 0;

    public void ShowOffer()
    {
        var ads = m_Ads;
        screen.addButton?.sceneObject.SetActive(OfferTripling(ads != null && ads.isRewardedVideoAvailable()));
    }

    /// <summary>The button that offers to triple the run's coins for an advert.</summary>
    public void UserChoseToWatchAd()
    {
        m_Ads?.ShowRewarded(AdMediationController.AdType.MULTIPLY_REWARDED_VIDEO);
        adCompleted = false;
        screen.rewardedLabel?.SetActive(false);
        screen.addButton?.sceneObject.SetActive(false);
    }

    public void AdvertClosed(bool rewarded)
    {
        if (rewarded)
        {
            adCompleted = true;
            int extra = Saturating.ToInt((long)screen.runCoins * (screen.adMultiplier - 1));
            screen.coinBonusText?.SetKey("summary.extra", extra);
            screen.animation.ShowTripledCoins();
            m_Profile?.wallet.Credit(Currency.Coins, Math.Max(0, extra));
        }
        screen.rewardedLabel?.SetActive(rewarded);
        // Unpaid, the offer stays while a video can be had; the availability event brings it back later.
        ShowOffer();
    }

    public void AvailabilityChanged(bool isAvailable) => screen.addButton?.sceneObject.SetActive(OfferTripling(isAvailable));

    /// <summary>Leaving for the menu without the advert watched: the interstitial may show.</summary>
    public void InterstitialUnlessPaid()
    {
        if (!adCompleted) m_Ads?.ShowInterstitial();
    }
}
