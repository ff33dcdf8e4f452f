
namespace HordeRunner.Game.Screens;

/// <summary>The run: starts the track, drives the heads-up display, the active power-ups, pause,
/// the tutorial, death and the revive offer, then hands over to the game-over screen.</summary>
public partial class GameState : AdvertListeningState
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency(optional = true)] readonly MusicPlayer m_Music;
    [Dependency] readonly PlayerData m_Profile;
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

    public float timerTime = 5.0f;
    public float distanceZoneAnimationTime = 0.4f;
    /// <summary>Horizontal spacing of the active power-up icons.</summary>
    public float powerupIconSpacing = 108f;
    public const int k_ObstacleToClear = 3;

    /// <summary>Run modifier for this run, handed over by the menu.</summary>
    [NonSerialized] public Modifier currentModifier = new();

    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    protected bool m_Finished;
    protected readonly List<PowerupIcon> m_PowerupIcons = new();
    protected UIRect m_CountdownRectTransform;
    protected bool m_WasMoving;
    protected bool m_GameoverSelectionDone;
    protected bool m_IsTutorial;
    protected HighscoreEntry m_closestHighScore;
    protected bool m_HasHighScore;
    protected TaskHandle m_TimerHandle;
    protected Vec2 distanceZoneStarPoz, killMessageStarPoz;
    protected bool distanceZoneCanUpdateText = true;
    protected int temporaryKilledZombies;

    // Reused every tick so the power-up upkeep allocates nothing.
    readonly List<Consumable> m_ToRemove = new();
    readonly List<PowerupIcon> m_ToRemoveIcons = new();

    public bool isFinished => m_Finished;
    public bool isTutorial => m_IsTutorial;
    public bool reviveChoiceMade => m_GameoverSelectionDone;
    public IReadOnlyList<PowerupIcon> powerupIcons => m_PowerupIcons;
    public HighscoreEntry closestHighScore => m_closestHighScore;
    public int comboKills => temporaryKilledZombies;
    CharacterInputController character => trackManager != null ? trackManager.characterController : null;

    public override string GetName() => "Game";

    public override void Enter(AState from)
    {
        // The state's tasks (timers, loading) need a live owner while it is on top.
        sceneObject.SetActive(true);
        ResolveZones();
        distanceZoneStarPoz = m_DistanceRect != null ? m_DistanceRect.anchoredPosition : Vec2.Zero;
        killMessageStarPoz = m_KillRect != null ? m_KillRect.anchoredPosition : Vec2.Zero;
        if (m_DistanceFade != null) m_DistanceFade.alpha = 0;
        if (m_KillRect != null) m_KillRect.anchoredPosition = killMessageStarPoz + new Vec2(0, k_KillMessagePark);
        distanceZoneCanUpdateText = true;

        ListenToAdverts(true);
        // One icon for each kind of power-up that can run at once, made before the run starts.
        trackManager?.objectPool?.Warm(PowerupIconPrefab, (int)Consumable.ConsumableType.MAX_COUNT);
        tutorialCanvas?.SetActive(true);
        m_CountdownRectTransform = countdownText != null ? countdownText.rectTransform : null;

        m_Music?.SwapBaseStem(gameTheme);

        m_GameoverSelectionDone = false;
        temporaryKilledZombies = 0;
        ForgetHudValues();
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
        if (m_DistanceRect != null) m_DistanceRect.anchoredPosition = distanceZoneStarPoz;
        if (m_KillRect != null) m_KillRect.anchoredPosition = killMessageStarPoz;
        canvas?.SetActive(false);
        ListenToAdverts(false);
        m_Ads?.ShowBanner(false);
        ClearPowerup();
        EndSlowDown();
        sceneObject.SetActive(false);
    }

    /// <summary>Starts a run, or resumes it after a revive.</summary>
    public void StartGame()
    {
        ShowRunBanner(!TutorialAhead());

        canvas?.SetActive(true);
        wholeUI?.SetActive(true);
        pauseMenu?.SetActive(false);
        gameOverPopup?.SetActive(false);
        HideTutorialPanels();
        ShowTutorialCounter(false);

        var tm = trackManager;
        if (tm == null) return;
        if (!tm.isRerun)
        {
            m_closestHighScore = new HighscoreEntry(null, 0, 0);
            if (character != null) character.currentLife = character.maxLife;
        }

        currentModifier.OnRunStart(this);

        m_IsTutorial = m_Profile != null && !m_Profile.tutorialDone && CanRunTutorial();
        tm.isTutorial = m_IsTutorial;
        pauseButton?.sceneObject.SetActive(!m_IsTutorial);
        if (m_IsTutorial) BeginTutorial();
        else StopTutorialCallbacks();

        m_Finished = false;
        m_PowerupIcons.Clear();
        tm.StartTask(tm.Begin());
        if (!tm.isRerun && !m_IsTutorial) Ghosts.Of(world).RunStarted(world, tm, this);
    }

    public override void Tick()
    {
        TickZombieCombo();
        var playback = ReplayPlayback.Of(world);
        if (playback != null) playback.ApplyScreen(this, RunRecorder.Of(world).frame);
        else ReadChoices();
        TickResumeCountdown();

        var tm = trackManager;
        if (m_Finished || tm == null || !tm.isLoaded) return;
        var c = character;
        if (c == null) return;

        TickLives(c);
        if (c.currentLife < 1)
        {
            pauseButton?.sceneObject.SetActive(false);
            SlowDownForKnockOut();
            c.CleanConsumable();
            c.character?.animator?.SetBool(s_DeadHash, true);
            var ko = c.characterCollider.koParticle;
            ko.sceneObject.SetActive(true);
            ko.Play();
            StartTask(WaitForGameOver());
        }

        TickPowerups(c);
        // While the pause menu is open the tutorial waits with everything else.
        if (m_IsTutorial && !pauseMenuOpen && !resumeCountingDown) TutorialCheckObstacleClear();
        UpdateUI();
        currentModifier.OnRunTick(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (isTopState && !m_Finished) RunRecorder.Of(world).Add(paused ? ReplayEventKind.FocusLost : ReplayEventKind.FocusBack);
        if (paused) PauseForFocusLoss();
    }

    /// <summary>Ticks the active power-ups; ended ones are released with their icons, new ones get one.</summary>
    void TickPowerups(CharacterInputController c)
    {
        var list = c.consumables;
        m_ToRemove.Clear();
        m_ToRemoveIcons.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            PowerupIcon icon = null;
            for (int j = 0; j < m_PowerupIcons.Count; j++)
                if (m_PowerupIcons[j].linkedConsumable == p) { icon = m_PowerupIcons[j]; break; }

            p.Tick(c);
            if (!p.active)
            {
                m_ToRemove.Add(p);
                m_ToRemoveIcons.Add(icon);
            }
            else if (icon == null && PowerupIconPrefab != null && powerupZone != null)
            {
                var pool = trackManager?.objectPool;
                var copy = pool != null ? pool.Get(PowerupIconPrefab, powerupZone.transform) : world.Instantiate(PowerupIconPrefab, powerupZone.transform);
                copy.SetActive(true);
                var made = copy.GetComponent<PowerupIcon>();
                made.linkedConsumable = p;
                m_PowerupIcons.Add(made);
                LayOutPowerupIcons();
            }
        }

        for (int i = 0; i < m_ToRemove.Count; i++)
        {
            var p = m_ToRemove[i];
            p.Ended(c);
            if (world.assets != null) world.assets.Release(p.sceneObject);
            else world.Destroy(p.sceneObject);
            var icon = m_ToRemoveIcons[i];
            if (icon != null)
            {
                world.Recycle(icon.sceneObject);
                m_PowerupIcons.Remove(icon);
            }
            list.Remove(p);
        }
        if (m_ToRemove.Count > 0) LayOutPowerupIcons();
    }

    void LayOutPowerupIcons()
    {
        for (int i = 0; i < m_PowerupIcons.Count; i++)
        {
            var r = m_PowerupIcons[i].GetComponent<UIRect>();
            if (r != null) r.anchoredPosition = new Vec2(i * powerupIconSpacing + r.sizeDelta.X * 0.5f, -r.sizeDelta.Y * 0.5f);
        }
    }

    /// <summary>Removes the active power-up icons and silences the power-up sound.</summary>
    public void ClearPowerup()
    {
        for (int i = 0; i < m_PowerupIcons.Count; i++)
            if (m_PowerupIcons[i] != null && m_PowerupIcons[i].isAlive) world.Recycle(m_PowerupIcons[i].sceneObject);
        character?.powerupSource.Stop();
        m_PowerupIcons.Clear();
    }

    static void SetAnchoredY(SceneObject so, float y)
    {
        var r = so?.GetComponent<UIRect>();
        if (r != null) r.anchoredY = y;
    }
}
