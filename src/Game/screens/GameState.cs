using HordeRunner.Game.Screens.RunScreen;

namespace HordeRunner.Game.Screens;

/// <summary>The run screen: starts the track and runs the screen's flow (start, tick, knock-out, revive,
/// leaving). The HUD, pause and its 3-2-1, the revive offer, the tutorial and its prompt, the banner
/// and the power-up icons are pieces of their own (runscreen/), living on this object; the screen's
/// operations forward to them.</summary>
public partial class GameState : AdvertListeningState
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly MusicPlayer m_Music;
    [Dependency] readonly PlayerData m_Profile;

    // Scene references: public because the scene file (Main.json) sets them by name; code only reads them.
    [Required] public SceneObject canvas;
    [Required] public TrackManager trackManager;
    public AudioClip gameTheme;

    [Required] public Label coinText, scoreText, distanceLabelText, distanceText, multiplierText, countdownText;
    [Required] public Label premiumCurrencyOwned, tutorialValidatedObstacles;

    [Required] public SceneObject distanceZone, powerupZone, inventoryZone, pauseMenu, wholeUI, killMessage, gameOverPopup;
    [Required] public SceneObject tutorialCanvas, sideSlideTuto, upSlideTuto, downSlideTuto, downSlideZombieTuto, finishTuto;

    [Required] public Button pauseButton, premiumForLifeButton, adsForLifeButton;
    [Required] public Image inventoryIcon, timer, timer2;
    /// <summary>Template of one active power-up's icon.</summary>
    [Required] public SceneObject PowerupIconPrefab;
    /// <summary>The runner's portrait on the revive offer.</summary>
    public CharacterPortrait revivePortrait;
    /// <summary>The lives left, beside the coins.</summary>
    public Label livesText;

    // Tuning: public so a scene file may set them like the references above; code only reads them.
    public float timerTime = 5.0f;
    public float distanceZoneAnimationTime = 0.4f;
    /// <summary>Horizontal spacing of the active power-up icons.</summary>
    public float powerupIconSpacing = 108f;
    /// <summary>Seconds of the 3-2-1 after the pause menu (real time: the pause holds the game clock's meaning).</summary>
    public float resumeCountdownTime = 3f;
    /// <summary>The knock-out plays slowed down for a moment, so the player sees what hit them.</summary>
    public float knockOutTimeScale = 0.3f;
    public float knockOutSlowSeconds = 0.6f;
    /// <summary>Where the follow camera aims while a banner is shown, relative to where it aims without
    /// one: a little lower, so the runner's feet and the ground ahead sit above the banner.</summary>
    public Vec3 bannerLookAtShift = new(0f, -0.5f, 0f);
    /// <summary>How far ahead in the runner's lane an obstacle brings up the tutorial's prompt, before the
    /// run stops for the move near it: read in time, answered when the move works.</summary>
    public float promptAheadDistance = 9f;

    public const int k_ObstacleToClear = 3;
    public const int k_PremiumForLife = 3;
    /// <summary>The one target the HUD names, by string-table key: the player's best run, "BEST 154 m",
    /// until it is passed.</summary>
    public const string k_BestRunLabel = "hud.best";
    /// <summary>How far above its place the kill message waits: beyond the top of the tallest window's canvas
    /// (a portrait window's canvas is far taller than 720), so no part of it shows while parked.</summary>
    public const float k_KillMessagePark = 1400f;

    /// <summary>Run modifier for this run: public and settable because the menu hands it over before each run.</summary>
    [NonSerialized] public Modifier currentModifier = new();

    internal static readonly int s_DeadHash = Animator.StringToHash("Dead");

    bool m_Finished;
    bool m_IsTutorial;
    UIRect m_CountdownRectTransform;

    public bool isFinished => m_Finished;
    public bool isTutorial => m_IsTutorial;
    CharacterInputController character => trackManager != null ? trackManager.characterController : null;

    public override string GetName() => "Game";

    public override void Enter(AState from)
    {
        // The state's tasks (timers, loading) need a live owner while it is on top.
        sceneObject.SetActive(true);
        hud.Enter();
        killCombo.Enter();

        ListenToAdverts(true);
        powerups.Warm();
        tutorialCanvas?.SetActive(true);
        m_CountdownRectTransform = countdownText != null ? countdownText.rectTransform : null;

        m_Music?.SwapBaseStem(gameTheme);

        revive.Forget();
        killCombo.ResetCombo();
        hud.ForgetShownValues();
        StartGame();
    }

    public override void Exit(AState to)
    {
        FinishRecording();
        Ghosts.Of(world).RunEnded();
        if (RunRules.daily(world))
        {
            // The day's rules and seed were for that run only.
            RunRules.EndDaily(world);
            if (trackManager != null) trackManager.trackSeed = -1;
        }
        hud.Exit();
        killCombo.Exit();
        canvas?.SetActive(false);
        ListenToAdverts(false);
        banner.Hide();
        ClearPowerup();
        knockOut.EndSlowDown();
        sceneObject.SetActive(false);
    }

    /// <summary>Starts a run, or resumes it after a revive.</summary>
    public void StartGame()
    {
        banner.Show(!TutorialAhead());

        canvas?.SetActive(true);
        wholeUI?.SetActive(true);
        pauseMenu?.SetActive(false);
        gameOverPopup?.SetActive(false);
        tutorial.HidePanels();
        tutorial.ShowCounter(false);

        var tm = trackManager;
        if (tm == null) return;
        if (!tm.isRerun)
        {
            hud.ResetTarget();
            if (character != null) character.currentLife = character.maxLife;
        }

        currentModifier.OnRunStart(this);

        m_IsTutorial = m_Profile != null && !m_Profile.tutorialDone && tutorial.CanRun();
        tm.isTutorial = m_IsTutorial;
        pauseButton?.sceneObject.SetActive(!m_IsTutorial);
        if (m_IsTutorial) tutorial.Begin();
        else tutorial.StopCallbacks();

        m_Finished = false;
        powerups.Forget();
        tm.StartTask(tm.Begin());
        if (!tm.isRerun && !m_IsTutorial) Ghosts.Of(world).RunStarted(world, tm, this);
    }

    /// <summary>Whether the run about to start is the tutorial (decided again, with its warning, by <see cref="StartGame"/>).</summary>
    bool TutorialAhead() =>
        m_Profile != null && !m_Profile.tutorialDone
        && (trackManager == null || trackManager.tutorialThemeData != null);

    public override void Tick()
    {
        killCombo.Tick();
        var playback = ReplayPlayback.Of(world);
        if (playback != null) playback.ApplyScreen(this, RunRecorder.Of(world).frame);
        else choices.Read();
        resumeCountdown.Tick();

        var tm = trackManager;
        if (m_Finished || tm == null || !tm.isLoaded) return;
        var c = character;
        if (c == null) return;

        hud.ShowLives(c);
        if (c.currentLife < 1) knockOut.Fall(c);

        powerups.Tick(c);
        // While the pause menu is open the tutorial waits with everything else.
        if (m_IsTutorial && !pausing.menuOpen && !resumeCountingDown) TutorialCheckObstacleClear();
        UpdateUI();
        currentModifier.OnRunTick(this);
    }

    /// <summary>The knock-out began: nothing more of the run is ticked.</summary>
    internal void MarkFinished() => m_Finished = true;

    protected override void OnApplicationPause(bool paused)
    {
        if (isTopState && !m_Finished) RunRecorder.Of(world).Add(paused ? ReplayEventKind.FocusLost : ReplayEventKind.FocusBack);
        if (paused) pausing.PauseForFocusLoss();
    }

    protected override void OnAdClosed(string adType, bool rewarded)
    {
        if (!HearsAdverts(trackManager)) return;
        if (adType != AdMediationController.AdType.REVIVE_VIDEO) return;
        revive.AdvertClosed(rewarded);
    }

    protected override void OnRewardedAdAvailabilityChanged(bool isAvailable)
    {
        if (!HearsAdverts(trackManager)) return;
        revive.AdvertAvailabilityChanged(isAvailable);
    }

    internal static string ChosenCharacterName(PlayerData profile) =>
        profile.usedCharacter >= 0 && profile.usedCharacter < profile.characters.Count ? profile.characters[profile.usedCharacter] : "";
}
