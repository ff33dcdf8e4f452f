using System.Collections;

namespace HordeRunner.Game.Screens;

/// <summary>The end-of-run summary: pays the run into the profile, raises the rank, animates the
/// results, offers the coin-tripling advert and records the run when the player leaves.</summary>
public partial class GameOverState : AdvertListeningState
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency(optional = true)] readonly MusicPlayer m_Music;
    [Dependency] readonly PlayerData m_Profile;
    [Required] public TrackManager trackManager;
    [Required] public SceneObject canvas;
    public AudioClip gameOverTheme;

    [Required] public Label coinText, premiumText, coinBonusText, levelInfoText, levelText, levelSliderText;
    [Required] public Label rewardMultiplyText, rewardCoinsText, rewardPremiumText;
    [Required] public SceneObject levelInfo, levelSection, coinSection, premiumSection, multiplySection;
    [Required] public Slider levelSlider;
    [Required] public SceneObject rewardedLabel;
    [Required] public Button addButton;

    public int adMultiplier = 3;
    public float sectionMoveTime = 0.4f;

    protected int collectedCoins;
    protected bool adCompleted;
    protected Vec2 levelSectionStartPosition, coinSectionStartPosition, premiumSectionStartPosition, multiplySectionStartPosition;
    protected Sequence tweenSequence;
    bool m_RunRecorded;
    // Set once the player has chosen a way out, so a second press does not start a second one.
    bool m_Leaving;

    static readonly Vec2 k_BelowScreen = new(0, -1200);

    public bool adPaidOut => adCompleted;
    public int runCoins => collectedCoins;
    public bool runRecorded => m_RunRecorded;

    public override string GetName() => "GameOver";

    public override void Enter(AState from)
    {
        // Counting and loading tasks need a live owner while the screen is up.
        sceneObject.SetActive(true);
        adCompleted = false;
        m_RunRecorded = false;
        m_Leaving = false;
        canvas?.SetActive(true);
        if (levelInfo != null)
        {
            levelInfo.transform.localScale = Vec3.Zero;
            levelInfo.SetActive(false);
        }

        levelSectionStartPosition = Capture(levelSection);
        coinSectionStartPosition = Capture(coinSection);
        premiumSectionStartPosition = Capture(premiumSection);
        multiplySectionStartPosition = Capture(multiplySection);
        ShowRunResults();

        ListenToAdverts(true);

        CreditCoins();

        m_Music?.SwapBaseStem(gameOverTheme);
        SendLevelEnd();
    }

    public override void Exit(AState to)
    {
        StoreOverlay.Close(world);
        if (tweenSequence.isActive) tweenSequence.Kill(true);
        canvas?.SetActive(false);
        ListenToAdverts(false);
        FinishRun();
        sceneObject.SetActive(false);
    }

    public override void Tick()
    {
        // A shop opened over the summary covers it: the summary is not drawn underneath until it closes.
        bool covered = StoreOverlay.IsShown(world);
        if (canvas != null && canvas.activeSelf == covered) canvas.SetActive(!covered);
        if (!RunControls.BackPressed(world.input)) return;
        // The back key closes a shop opened over the summary before it leaves the summary.
        if (!StoreOverlay.Close(world)) GoToLoadout();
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

    /// <summary>A new run needs a new level: the one just played lies where the runner died. The run
    /// is recorded first (that also ends it), then the level is rebuilt behind the curtain, as the
    /// menu does, and the run starts in the frame the level is ready.</summary>
    public void RunAgain()
    {
        if (m_Leaving) return;
        m_Leaving = true;
        if (trackManager != null) trackManager.isRerun = false;
        if (trackManager == null) { manager.SwitchState("Game"); return; }
        FinishRun();
        StartTask(RebuildAndRun());
    }

    IEnumerator RebuildAndRun()
    {
        yield return trackManager.LoadLevel();
        manager.SwitchState("Game");
    }

    public void GoToLoadout()
    {
        if (m_Leaving) return;
        m_Leaving = true;
        if (!adCompleted) m_Ads?.ShowInterstitial();
        StartTask(LoadLoadout());
    }

    IEnumerator LoadLoadout()
    {
        if (trackManager != null) trackManager.isRerun = false;
        var sc = m_SceneController;
        if (sc != null)
        {
            sc.ShowLoader();
            while (!sc.faded) yield return Wait.EndOfFrame;
        }
        manager.SwitchState("Loadout");
    }

    /// <summary>The shop opens over the summary and comes back to it, so the run is recorded once, when the
    /// summary is left, and the coin offer stays on the screen.</summary>
    /// <summary>WATCH: the run just ended, played again.</summary>
    public void WatchRun() => ReplayWatch.Ask(world, RunRecorder.Of(world).lastFinished);

    public void GoToStore()
    {
        if (!StoreOverlay.IsOpen(world)) StoreOverlay.Open(world, SceneController.Scenes.Shop);
    }

    /// <summary>Records the finished run once: high scores, online boards, analytics, track reset.</summary>
    protected void FinishRun()
    {
        if (m_RunRecorded) return;
        m_RunRecorded = true;
        var profile = m_Profile;
        var tm = trackManager;
        if (tm != null) profile?.InsertScore(tm.score, (int)tm.worldDistance, "");

        var collider = tm?.characterController?.characterCollider;
        var death = collider != null ? collider.deathData : default;
        var gs = m_GameServices;
        if (gs != null)
        {
            gs.UpdateLeaderboards(death.score, death.worldDistance);
            gs.UpdateAchievement(death.coins, death.worldDistance);
        }
        EngineAnalytics.service.GameOver(new[]
        {
            AnalyticsParam.Int("coins", death.coins),
            AnalyticsParam.Int("premium", death.premium),
            AnalyticsParam.Int("score", death.score),
            AnalyticsParam.Float("distance", death.worldDistance),
            AnalyticsParam.Text("obstacle", death.obstacleType ?? ""),
            AnalyticsParam.Text("theme", death.themeUsed ?? ""),
            AnalyticsParam.Text("character", death.character ?? ""),
        });
        tm?.End();
        profile?.Save();
    }
}
