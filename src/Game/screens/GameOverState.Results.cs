
namespace HordeRunner.Game.Screens;

public partial class GameOverState
{
    /// <summary>The run's own results beside the summary: score, distance and a marker when the
    /// distance beats every recorded run.</summary>
    public SceneObject runSection;
    public Label scoreText, distanceText;
    public SceneObject newBestMarker;

    Vec2 m_RunSectionStartPosition;
    bool m_NewBest;
    TaskHandle m_CoinCounting;

    public bool newBest => m_NewBest;

    /// <summary>The coins row's final value: the run's coins, or all of them tripled once the advert paid.</summary>
    int shownCoins => adCompleted ? collectedCoins * adMultiplier : collectedCoins;

    /// <summary>Shown on entry, before the run enters the high-score list, so the best is the old one.</summary>
    void ShowRunResults()
    {
        m_RunSectionStartPosition = Capture(runSection);
        var tm = trackManager;
        var profile = m_Profile;
        if (tm == null || profile == null) return;
        int distance = (int)tm.worldDistance;
        m_NewBest = distance > 0 && distance > profile.GetBestHighScoreByDistance().distance;
        scoreText?.SetNumber(tm.score);
        distanceText?.SetKey("hud.metres", distance);
        newBestMarker?.SetActive(m_NewBest);
    }

    /// <summary>Nothing to triple on a run without coins, so no advert is offered for it.</summary>
    bool OfferTripling(bool available) => available && !adCompleted && collectedCoins > 0;

    void StartCoinCounting() => m_CoinCounting = StartTask(StartCounting(coinText, shownCoins));

    /// <summary>The coins row jumps to the tripled total once the advert has paid.</summary>
    void ShowTripledCoins()
    {
        if (m_CoinCounting != null) StopTask(m_CoinCounting);
        m_CoinCounting = null;
        coinText?.SetNumber(shownCoins, "+");
    }
}
