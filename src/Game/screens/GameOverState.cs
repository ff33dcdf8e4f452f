using System.Collections;
using HordeRunner.Game.Screens.Summary;

namespace HordeRunner.Game.Screens;

/// <summary>The end-of-run summary and its ways out (run again, the menu, the shop over it, WATCH).
/// Paying the run in, the animated sections, the coin-tripling advert and recording the run are
/// pieces of their own (summary/), living on this object; the screen's operations forward to them.</summary>
public partial class GameOverState : AdvertListeningState
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly MusicPlayer m_Music;

    // Scene references: public because the scene file (Main.json) sets them by name; code only reads them.
    [Required] public TrackManager trackManager;
    [Required] public SceneObject canvas;
    public AudioClip gameOverTheme;

    [Required] public Label coinText, premiumText, coinBonusText, levelInfoText, levelText, levelSliderText;
    [Required] public Label rewardMultiplyText, rewardCoinsText, rewardPremiumText;
    [Required] public SceneObject levelInfo, levelSection, coinSection, premiumSection, multiplySection;
    [Required] public Slider levelSlider;
    [Required] public SceneObject rewardedLabel;
    [Required] public Button addButton;
    /// <summary>The line with the rank rewards; shown only when a rank was gained.</summary>
    public SceneObject rankRewards;
    /// <summary>The premium icon beside the premium reward: ranks that pay no premium show neither.</summary>
    public SceneObject rewardPremiumIcon;
    /// <summary>The run's own results beside the summary: score, distance and a marker when the
    /// distance beats every recorded run.</summary>
    public SceneObject runSection;
    public Label scoreText, distanceText;
    public SceneObject newBestMarker;

    // Tuning: public so a scene file may set them like the references above; code only reads them.
    public int adMultiplier = 3;
    public float sectionMoveTime = 0.4f;

    // Set once the player has chosen a way out, so a second press does not start a second one.
    bool m_Leaving;

    public override string GetName() => "GameOver";

    public override void Enter(AState from)
    {
        // Counting and loading tasks need a live owner while the screen is up.
        sceneObject.SetActive(true);
        coinAdvert.Forget();
        record.Forget();
        m_Leaving = false;
        canvas?.SetActive(true);
        animation.Enter();

        ListenToAdverts(true);

        CreditCoins();

        m_Music?.SwapBaseStem(gameOverTheme);
        payout.SendLevelEnd();
    }

    public override void Exit(AState to)
    {
        StoreOverlay.Close(world);
        animation.Exit();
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
        coinAdvert.InterstitialUnlessPaid();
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

    /// <summary>WATCH: the run just ended, played again.</summary>
    public void WatchRun() => ReplayWatch.Ask(world, RunRecorder.Of(world).lastFinished);

    /// <summary>The shop opens over the summary and comes back to it, so the run is recorded once, when the
    /// summary is left, and the coin offer stays on the screen.</summary>
    public void GoToStore()
    {
        if (!StoreOverlay.IsOpen(world)) StoreOverlay.Open(world, SceneController.Scenes.Shop);
    }

    protected override void OnAdClosed(string adType, bool rewarded)
    {
        if (!HearsAdverts(trackManager)) return;
        if (adType != AdMediationController.AdType.MULTIPLY_REWARDED_VIDEO) return;
        coinAdvert.AdvertClosed(rewarded);
    }

    protected override void OnRewardedAdAvailabilityChanged(bool isAvailable)
    {
        if (HearsAdverts(trackManager)) coinAdvert.AvailabilityChanged(isAvailable);
    }
}
