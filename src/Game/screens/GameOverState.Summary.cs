using System.Collections;

namespace HordeRunner.Game.Screens;

public partial class GameOverState
{
    /// <summary>
    /// Fifty steps of 0.02 seconds make a count take about one second, whatever the value.
    /// </summary>
    public const float k_CountStepTime = 0.02f;
    public const int k_CountSteps = 50;

    /// <summary>Slides the four sections in one after the other while their counters run.</summary>
    protected void AnimateState(int startRank, int startDistance)
    {
        levelInfo?.SetActive(false);
        rewardedLabel?.SetActive(false);
        var ads = m_Ads;
        addButton?.sceneObject.SetActive(OfferTripling(ads != null && ads.isRewardedVideoAvailable()));

        var c = trackManager.characterController;
        int premium = c.premium;
        float t = sectionMoveTime;
        var seq = world.tweens.Sequence();
        Slide(seq, levelSection, levelSectionStartPosition, t);
        var results = runSection?.GetComponent<UIRect>();
        if (results != null) seq.Join(results.TweenAnchorPos(m_RunSectionStartPosition, t));
        seq.AppendCallback(() => StartTask(StartCountingLevel(startRank, startDistance)));
        seq.AppendInterval(t);
        Slide(seq, coinSection, coinSectionStartPosition, t);
        seq.AppendCallback(StartCoinCounting);
        seq.AppendInterval(t);
        Slide(seq, premiumSection, premiumSectionStartPosition, t);
        seq.AppendCallback(() => StartTask(StartCounting(premiumText, premium)));
        seq.AppendInterval(t);
        Slide(seq, multiplySection, multiplySectionStartPosition, t);
        tweenSequence = seq;
    }

    /// <summary>
    /// A missing section still takes up its time, which keeps the later slides and counters on
    /// schedule.
    /// </summary>
    static void Slide(Sequence seq, SceneObject section, Vec2 to, float time)
    {
        var r = section?.GetComponent<UIRect>();
        if (r != null) seq.Append(r.TweenAnchorPos(to, time));
        else seq.AppendInterval(time);
    }

    /// <summary>Counts a label up from 0 in about 50 steps and ends on the exact value.</summary>
    protected IEnumerator StartCounting(Label text, int value)
    {
        if (text == null) yield break;
        float step = value / (float)k_CountSteps;
        float current = 0;
        text.SetNumber(0);
        while (current < value)
        {
            // For 120 coins the step is 2.4, so the label shows 2, 4, 7 and so on. The cap stops
            // float rounding from showing more than the value, and a value of 0 skips the loop.
            current += step;
            text.SetNumber(Math.Min((int)current, value), "+");
            yield return Wait.Seconds(k_CountStepTime);
        }
        text.SetNumber(value, "+");
    }

    /// <summary>Fills the level bar with the run's distance; the badge pops for every rank passed.</summary>
    protected IEnumerator StartCountingLevel(int startRank, int startDistance)
    {
        var profile = m_Profile;
        int rank = startRank;
        int distance = Saturating.ToInt((double)trackManager.worldDistance);
        int next = profile.GetNextRankDistanceForRank(rank);
        float step = distance / (float)k_CountSteps;
        float current = 0;
        while (current < distance)
        {
            current += step;
            int shown = Saturating.Add(startDistance, Math.Min(Saturating.ToInt((double)current), distance));
            if (shown > next)
            {
                rank += 1;
                next = profile.GetNextRankDistanceForRank(rank);
                PopBadge(rank);
            }
            levelText?.SetNumber(rank + 1, "x");
            if (levelSlider != null) levelSlider.value = next > 0 ? (float)shown / next : 0;
            levelSliderText?.SetNumbers(shown, "/", next);
            yield return Wait.Seconds(k_CountStepTime);
        }
        next = profile.GetNextRankDistance();
        int total = Saturating.Add(distance, startDistance);
        levelText?.SetNumber(profile.rank + 1, "x");
        if (levelSlider != null) levelSlider.value = next > 0 ? (float)total / next : 0;
        levelSliderText?.SetNumbers(total, "/", next);
    }

    /// <summary>
    /// The scale returns to zero before each pop, so the badge grows from nothing again when a
    /// further rank is passed.
    /// </summary>
    void PopBadge(int rank)
    {
        if (levelInfo == null) return;
        levelInfo.SetActive(true);
        levelInfo.transform.localScale = Vec3.Zero;
        levelInfoText?.SetNumber(rank + 1, "x");
        levelInfo.transform.TweenScale(1f, sectionMoveTime);
    }

    /// <summary>The button that offers to triple the run's coins for an advert.</summary>
    public void UserChoseToWatchAd()
    {
        m_Ads?.ShowRewarded(AdMediationController.AdType.MULTIPLY_REWARDED_VIDEO);
        adCompleted = false;
        rewardedLabel?.SetActive(false);
        addButton?.sceneObject.SetActive(false);
    }

    protected override void OnAdClosed(string adType, bool rewarded)
    {
        if (!HearsAdverts(trackManager)) return;
        if (adType != AdMediationController.AdType.MULTIPLY_REWARDED_VIDEO) return;
        if (rewarded)
        {
            adCompleted = true;
            int extra = Saturating.ToInt((long)collectedCoins * (adMultiplier - 1));
            coinBonusText?.SetKey("summary.extra", extra);
            ShowTripledCoins();
            m_Profile?.wallet.Credit(Currency.Coins, Math.Max(0, extra));
        }
        rewardedLabel?.SetActive(rewarded);
        // Unpaid, the offer stays while a video can be had; the availability event brings it back later.
        var ads = m_Ads;
        addButton?.sceneObject.SetActive(OfferTripling(ads != null && ads.isRewardedVideoAvailable()));
    }

    /// <summary>
    /// Availability alone does not show the button: OfferTripling still refuses once the advert has
    /// paid or when the run brought no coins.
    /// </summary>
    protected override void OnRewardedAdAvailabilityChanged(bool isAvailable)
    {
        if (HearsAdverts(trackManager)) addButton?.sceneObject.SetActive(OfferTripling(isAvailable));
    }
}
