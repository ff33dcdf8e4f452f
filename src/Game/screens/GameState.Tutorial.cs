
namespace HordeRunner.Game.Screens;

public partial class GameState
{
    /// <summary>
    /// False from the third clear until m_NextValidSegment is reached, so obstacles in between do
    /// not count.
    /// </summary>
    protected bool m_CountObstacles = true;
    protected int m_TutorialClearedObstacle;
    protected bool m_DisplayTutorial;
    bool m_HintPaused;
    protected int m_CurrentSegmentObstacleIndex;
    protected TrackSegment m_NextValidSegment;

    readonly Collider[] m_TutorialHits = new Collider[4];
    Action<TrackSegment> m_OnNewSegment, m_OnSegmentChanged;
    bool m_WarnedNoTutorialTheme;

    public int tutorialClearedObstacles => m_TutorialClearedObstacle;
    public bool countingObstacles => m_CountObstacles;
    public int tutorialObstacleIndex => m_CurrentSegmentObstacleIndex;

    /// <summary>The tutorial runs on its own theme; without one the player gets a normal run.</summary>
    bool CanRunTutorial()
    {
        if (trackManager == null || trackManager.tutorialThemeData != null) return true;
        if (!m_WarnedNoTutorialTheme) Log.Warning("No tutorial theme on the track: the first run is a normal run.");
        m_WarnedNoTutorialTheme = true;
        return false;
    }

    void BeginTutorial()
    {
        if (tutorialValidatedObstacles != null)
        {
            ShowTutorialCounter(true);
            tutorialValidatedObstacles.SetNumbers(0, "/", k_ObstacleToClear);
        }
        // A revive keeps the tally and the segment being waited for; only a fresh run starts them
        // over.
        if (!trackManager.isRerun)
        {
            m_CountObstacles = true;
            m_TutorialClearedObstacle = 0;
            m_CurrentSegmentObstacleIndex = 0;
            m_NextValidSegment = null;
        }
        m_DisplayTutorial = true;
        m_HintPaused = false;
        m_OnNewSegment ??= OnTutorialSegmentCreated;
        m_OnSegmentChanged ??= OnTutorialSegmentChanged;
        // Assigned, not added, so beginning again after a revive leaves one handler. Keeping the
        // delegates lets StopTutorialCallbacks recognise its own and leave others in place.
        trackManager.newSegmentCreated = m_OnNewSegment;
        trackManager.currentSegementChanged = m_OnSegmentChanged;
    }

    /// <summary>The counter label and the backing panel it sits on, when it has one.</summary>
    void ShowTutorialCounter(bool show)
    {
        if (tutorialValidatedObstacles == null) return;
        var so = tutorialValidatedObstacles.sceneObject;
        so.SetActive(show);
        var panel = so.parent;
        if (panel != null && panel != tutorialCanvas) panel.SetActive(show);
    }

    void StopTutorialCallbacks()
    {
        var tm = trackManager;
        if (m_OnNewSegment != null && tm.newSegmentCreated == m_OnNewSegment) tm.newSegmentCreated = null;
        if (m_OnSegmentChanged != null && tm.currentSegementChanged == m_OnSegmentChanged) tm.currentSegementChanged = null;
    }

    void OnTutorialSegmentCreated(TrackSegment segment)
    {
        // The null test keeps the first segment created after the count stopped; later ones must
        // not replace it.
        if (trackManager.currentZone != 0 && !m_CountObstacles && m_NextValidSegment == null)
            m_NextValidSegment = segment;
    }

    void OnTutorialSegmentChanged(TrackSegment segment)
    {
        // The index counts into the obstacles of one segment, so it restarts even when the step
        // does not change.
        m_CurrentSegmentObstacleIndex = 0;
        if (m_CountObstacles || segment != m_NextValidSegment) return;
        var c = character;
        if (c != null) c.currentTutorialLevel += 1;
        m_NextValidSegment = null;
        m_CountObstacles = true;
        m_DisplayTutorial = true;
        tutorialValidatedObstacles?.SetNumbers(m_TutorialClearedObstacle, "/", k_ObstacleToClear);
    }

    protected void TutorialCheckObstacleClear()
    {
        var tm = trackManager;
        var c = character;
        if (tm.segments.Count == 0 || c == null) return;

        // Only the hint's own pause ends with the expected move; a pause the player asked for stays.
        if (m_HintPaused && !c.tutorialWaitingForValidation)
        {
            m_DisplayTutorial = false;
            DisplayTutorial(false);
        }

        var seg = tm.currentSegment;
        float ratio = seg.worldLength > 0 ? tm.currentSegmentDistance / seg.worldLength : 0;
        float nextObstacle = m_CurrentSegmentObstacleIndex < seg.obstaclePositions.Count
            ? seg.obstaclePositions[m_CurrentSegmentObstacleIndex] : float.MaxValue;

        var center = c.transform.position + new Vec3(0, 0.5f, 0) + c.transform.forward * 2.5f;
        int found = world.physics.OverlapBox(center, new Vec3(0.25f, 1f, 0.25f), Quat.Identity, m_TutorialHits, 1 << 9);

        if (m_CountObstacles && ratio > nextObstacle + 0.05f)
        {
            m_CurrentSegmentObstacleIndex += 1;
            if (!c.tutorialHitObstacle)
            {
                m_TutorialClearedObstacle += 1;
                tutorialValidatedObstacles?.SetNumbers(m_TutorialClearedObstacle, "/", k_ObstacleToClear);
            }
            c.tutorialHitObstacle = false;

            if (m_TutorialClearedObstacle == k_ObstacleToClear)
            {
                m_CountObstacles = false;
                m_TutorialClearedObstacle = 0;
                m_NextValidSegment = null;
                tm.ChangeZone();
                tutorialValidatedObstacles?.SetKey("tutorial.passed");
                if (c.currentTutorialLevel < 3) return;
                ShowTutorialCounter(false);
                c.currentTutorialLevel = 4;
                DisplayTutorial(true);
            }
        }
        else if (found > 0 && m_DisplayTutorial)
        {
            DisplayTutorial(true);
        }
    }

    /// <summary>Shows (pausing the run) or hides the hint of the current tutorial step.</summary>
    protected void DisplayTutorial(bool value)
    {
        if (value) Pause(false);
        else Resume();
        m_HintPaused = value;

        var c = character;
        switch (c != null ? c.currentTutorialLevel : -1)
        {
            case 0: sideSlideTuto?.SetActive(value); break;
            case 1: upSlideTuto?.SetActive(value); break;
            case 2: downSlideTuto?.SetActive(value); break;
            case 3: downSlideZombieTuto?.SetActive(value); break;
            case 4:
                SendTutorialComplete();
                var profile = m_Profile;
                if (profile != null) { profile.tutorialDone = true; profile.Save(); }
                finishTuto?.SetActive(value);
                c.StopSliding();
                break;
            default: return;
        }
        c.tutorialWaitingForValidation = value;
    }

    /// <summary>The button on the tutorial's last panel: pays the starter gift and goes to the menu.</summary>
    public void FinishTutorial()
    {
        var profile = m_Profile;
        if (profile != null)
        {
            profile.tutorialDone = true;
            profile.wallet.Credit(Currency.Coins, 1000, WalletSave.WithCaller);
            profile.wallet.Credit(Currency.Premium, 3, WalletSave.WithCaller);
            profile.Save();
        }
        QuitToLoadout();
    }

    /// <summary>
    /// StartGame calls this so that no hint from before a revive or an earlier run is left on
    /// screen.
    /// </summary>
    void HideTutorialPanels()
    {
        sideSlideTuto?.SetActive(false);
        upSlideTuto?.SetActive(false);
        downSlideTuto?.SetActive(false);
        downSlideZombieTuto?.SetActive(false);
        finishTuto?.SetActive(false);
    }

    void SendTutorialComplete()
    {
        var gs = GoogleServicesManager.instance;
        var profile = m_Profile;
        if (gs == null || profile == null) return;
        gs.SendStats(AnalyticsNames.EventTutorialComplete, new[]
        {
            AnalyticsParam.Text("username", gs.userName ?? ""),
            AnalyticsParam.Text(AnalyticsNames.ParameterLevelName, "default"),
            AnalyticsParam.Text(AnalyticsNames.ParameterCharacter, ChosenCharacterName(profile)),
        });
    }
}
