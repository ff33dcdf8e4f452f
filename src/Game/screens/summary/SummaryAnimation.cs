using System.Collections;

namespace HordeRunner.Game.Screens.Summary;

/// <summary>The summary's show: the sections wait below the screen and slide in one after the other
/// while their counters run (the level bar fills with the run's distance, the badge pops for each rank
/// passed); beside them the run's own score and distance, marked when the distance is a new best.</summary>
public sealed class SummaryAnimation : SummaryPart
{
    [Dependency] readonly PlayerData m_Profile;

    public const float k_CountStepTime = 0.02f;
    public const int k_CountSteps = 50;
    static readonly Vec2 k_BelowScreen = new(0, -1200);

    Vec2 levelSectionStartPosition, coinSectionStartPosition, premiumSectionStartPosition, multiplySectionStartPosition;
    Vec2 m_RunSectionStartPosition;
    Sequence tweenSequence;
    TaskHandle m_CoinCounting;
    bool m_NewBest;

    public bool newBest => m_NewBest;

    /// <summary>The coins row's final value: the run's coins, or all of them tripled once the advert paid.</summary>
    int shownCoins => screen.adPaidOut ? screen.runCoins * screen.adMultiplier : screen.runCoins;

    /// <summary>The screen is entered: the badge is hidden and every section parked below the screen.</summary>
    public void Enter()
    {
        var levelInfo = screen.levelInfo;
        if (levelInfo != null)
        {
            levelInfo.transform.localScale = Vec3.Zero;
            levelInfo.SetActive(false);
        }
        levelSectionStartPosition = Capture(screen.levelSection);
        coinSectionStartPosition = Capture(screen.coinSection);
        premiumSectionStartPosition = Capture(screen.premiumSection);
        multiplySectionStartPosition = Capture(screen.multiplySection);
        ShowRunResults();
    }

    /// <summary>Leaving: a show still running jumps to its end.</summary>
    public void Exit()
    {
        if (tweenSequence.isActive) tweenSequence.Kill(true);
    }

    /// <summary>Remembers where a section is laid out and parks it below the screen.</summary>
    static Vec2 Capture(SceneObject section)
    {
        var r = section?.GetComponent<UIRect>();
        if (r == null) return Vec2.Zero;
        var start = r.anchoredPosition;
        r.anchoredPosition = start + k_BelowScreen;
        return start;
    }

    /// <summary>Shown on entry, before the run enters the high-score list, so the best is the old one.</summary>
    void ShowRunResults()
    {
        m_RunSectionStartPosition = Capture(screen.runSection);
        var tm = trackManager;
        var profile = m_Profile;
        if (tm == null || profile == null) return;
        int distance = (int)tm.worldDistance;
        m_NewBest = distance > 0 && distance > profile.GetBestHighScoreByDistance().distance;
        screen.scoreText?.SetNumber(tm.score);
        screen.distanceText?.SetKey("hud.metres", distance);
        screen.newBestMarker?.SetActive(m_NewBest);
    }

    /// <summary>Slides the four sections in one after the other while their counters run.</summary>
    public void AnimateState(int startRank, int startDistance)
    {
        screen.levelInfo?.SetActive(false);
        screen.rewardedLabel?.SetActive(false);
        screen.coinAdvert.ShowOffer();

        var c = trackManager.characterController;
        int premium = c.premium;
        float t = screen.sectionMoveTime;
        var seq = world.tweens.Sequence();
        Slide(seq, screen.levelSection, levelSectionStartPosition, t);
        var results = screen.runSection?.GetComponent<UIRect>();
        if (results != null) seq.Join(results.TweenAnchorPos(m_RunSectionStartPosition, t));
        seq.AppendCallback(() => StartTask(StartCountingLevel(startRank, startDistance)));
        seq.AppendInterval(t);
        Slide(seq, screen.coinSection, coinSectionStartPosition, t);
        seq.AppendCallback(StartCoinCounting);
        seq.AppendInterval(t);
        Slide(seq, screen.premiumSection, premiumSectionStartPosition, t);
        seq.AppendCallback(() => StartTask(StartCounting(screen.premiumText, premium)));
        seq.AppendInterval(t);
        Slide(seq, screen.multiplySection, multiplySectionStartPosition, t);
        tweenSequence = seq;
    }

    static void Slide(Sequence seq, SceneObject section, Vec2 to, float time)
    {
        var r = section?.GetComponent<UIRect>();
        if (r != null) seq.Append(r.TweenAnchorPos(to, time));
        else seq.AppendInterval(time);
    }

    void StartCoinCounting() => m_CoinCounting = StartTask(StartCounting(screen.coinText, shownCoins));

    /// <summary>The coins row jumps to the tripled total once the advert has paid.</summary>
    public void ShowTripledCoins()
    {
        if (m_CoinCounting != null) StopTask(m_CoinCounting);
        m_CoinCounting = null;
        screen.coinText?.SetNumber(shownCoins, "+");
    }

    /// <summary>Counts a label up from 0 in about 50 steps and ends on the exact value.</summary>
    public IEnumerator StartCounting(Label text, int value)
    {
        if (text == null) yield break;
        float step = value / (float)k_CountSteps;
        float current = 0;
        text.SetNumber(0);
        while (current < value)
        {
            current += step;
            text.SetNumber(Math.Min((int)current, value), "+");
            yield return Wait.Seconds(k_CountStepTime);
        }
        text.SetNumber(value, "+");
    }

    /// <summary>Fills the level bar with the run's distance; the badge pops for every rank passed.</summary>
    public IEnumerator StartCountingLevel(int startRank, int startDistance)
    {
        var profile = m_Profile;
        var levelText = screen.levelText;
        var levelSlider = screen.levelSlider;
        var levelSliderText = screen.levelSliderText;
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

    void PopBadge(int rank)
    {
        var levelInfo = screen.levelInfo;
        if (levelInfo == null) return;
        levelInfo.SetActive(true);
        levelInfo.transform.localScale = Vec3.Zero;
        screen.levelInfoText?.SetNumber(rank + 1, "x");
        levelInfo.transform.TweenScale(1f, screen.sectionMoveTime);
    }
}
