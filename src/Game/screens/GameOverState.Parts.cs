using System.Collections;
using HordeRunner.Game.Screens.Summary;

namespace HordeRunner.Game.Screens;

/// <summary>The summary's pieces, made with the screen, and the screen's operations that are theirs.</summary>
public partial class GameOverState
{
    RunPayout m_Payout;
    SummaryAnimation m_Animation;
    CoinAdvert m_CoinAdvert;
    RunRecord m_Record;

    internal RunPayout payout => m_Payout ?? AddParts().m_Payout;
    internal SummaryAnimation animation => m_Animation ?? AddParts().m_Animation;
    internal CoinAdvert coinAdvert => m_CoinAdvert ?? AddParts().m_CoinAdvert;
    internal RunRecord record => m_Record ?? AddParts().m_Record;

    protected override void OnCreate() => AddParts();

    GameOverState AddParts()
    {
        if (m_Payout != null) return this;
        m_Payout = Part<RunPayout>();
        m_Animation = Part<SummaryAnimation>();
        m_CoinAdvert = Part<CoinAdvert>();
        m_Record = Part<RunRecord>();
        return this;
    }

    T Part<T>() where T : SummaryPart, new()
    {
        var part = new T();
        part.Attach(this);
        sceneObject.AddComponent(part);
        return part;
    }

    public bool adPaidOut => coinAdvert.paidOut;
    public int runCoins => payout.runCoins;
    public int ranksGained => payout.ranksGained;
    public bool runRecorded => record.recorded;
    public bool newBest => animation.newBest;

    /// <summary>Pays the run's coins, distance and kills, then every rank the new distance allows.</summary>
    protected void CreditCoins() => payout.CreditCoins();
    /// <summary>Slides the four sections in one after the other while their counters run.</summary>
    protected void AnimateState(int startRank, int startDistance) => animation.AnimateState(startRank, startDistance);
    protected IEnumerator StartCounting(Label text, int value) => animation.StartCounting(text, value);
    protected IEnumerator StartCountingLevel(int startRank, int startDistance) => animation.StartCountingLevel(startRank, startDistance);
    /// <summary>Records the finished run once: high scores, online boards, analytics, track reset.</summary>
    protected void FinishRun() => record.FinishRun();
    /// <summary>The button that offers to triple the run's coins for an advert.</summary>
    public void UserChoseToWatchAd() => coinAdvert.UserChoseToWatchAd();
}
