
namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The first run teaches the moves: each step holds the run at an obstacle with a prompt
/// until the move it teaches is made, counts the obstacles cleared by that move, and after three
/// changes zone to the next step; the last one ends with the starter gift.</summary>
public sealed class RunTutorial : RunScreenPart
{
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;

    bool m_CountObstacles = true;
    int m_TutorialClearedObstacle;
    bool m_DisplayTutorial;
    bool m_HintPaused;
    int m_CurrentSegmentObstacleIndex;
    TrackSegment m_NextValidSegment;

    readonly Collider[] m_TutorialHits = new Collider[4];
    TrackSegment m_TutorialSegment;
    int m_CarriedPasses;
    float m_CarriedDistance;
    /// <summary>Taught moves counted at the last obstacle passed: a pass counts only with one made since.</summary>
    int m_MovesAtLastPass;
    int m_WrongMovesSeen;
    Action<TrackSegment> m_OnNewSegment, m_OnSegmentChanged;
    bool m_WarnedNoTutorialTheme;

    TutorialPromptPanel m_Prompt => screen.prompt;

    public int tutorialClearedObstacles => m_TutorialClearedObstacle;
    public bool countingObstacles => m_CountObstacles;
    public int tutorialObstacleIndex => m_CurrentSegmentObstacleIndex;

    /// <summary>The tutorial runs on its own theme; without one the player gets a normal run.</summary>
    public bool CanRun()
    {
        if (trackManager == null || trackManager.tutorialThemeData != null) return true;
        if (!m_WarnedNoTutorialTheme) Log.Warning("No tutorial theme on the track: the first run is a normal run.");
        m_WarnedNoTutorialTheme = true;
        return false;
    }

    public void Begin()
    {
        if (screen.tutorialValidatedObstacles != null)
        {
            ShowCounter(true);
            screen.tutorialValidatedObstacles.SetNumbers(0, "/", GameState.k_ObstacleToClear);
        }
        if (!trackManager.isRerun)
        {
            m_CountObstacles = true;
            m_TutorialClearedObstacle = 0;
            m_CurrentSegmentObstacleIndex = 0;
            m_NextValidSegment = null;
            m_CarriedPasses = 0;
        }
        m_TutorialSegment = trackManager.segments.Count > 0 ? trackManager.currentSegment : null;
        m_DisplayTutorial = true;
        m_HintPaused = false;
        m_Prompt.ForgetShown();
        var runner = character;
        if (runner != null)
        {
            m_MovesAtLastPass = runner.tutorialMovesMade;
            m_WrongMovesSeen = runner.tutorialWrongMoves;
            runner.tutorialPromptHolding = false;
        }
        m_OnNewSegment ??= OnTutorialSegmentCreated;
        m_OnSegmentChanged ??= OnTutorialSegmentChanged;
        trackManager.newSegmentCreated = m_OnNewSegment;
        trackManager.currentSegementChanged = m_OnSegmentChanged;
    }

    /// <summary>The counter label and the backing panel it sits on, when it has one.</summary>
    public void ShowCounter(bool show)
    {
        if (screen.tutorialValidatedObstacles == null) return;
        var so = screen.tutorialValidatedObstacles.sceneObject;
        so.SetActive(show);
        var panel = so.parent;
        if (panel != null && panel != screen.tutorialCanvas) panel.SetActive(show);
    }

    public void StopCallbacks()
    {
        var tm = trackManager;
        if (m_OnNewSegment != null && tm.newSegmentCreated == m_OnNewSegment) tm.newSegmentCreated = null;
        if (m_OnSegmentChanged != null && tm.currentSegementChanged == m_OnSegmentChanged) tm.currentSegementChanged = null;
    }

    void OnTutorialSegmentCreated(TrackSegment segment)
    {
        if (trackManager.currentZone != 0 && !m_CountObstacles && m_NextValidSegment == null)
            m_NextValidSegment = segment;
    }

    void OnTutorialSegmentChanged(TrackSegment segment)
    {
        // Obstacles at the very end of the segment left behind are passed in this one.
        var left = m_TutorialSegment;
        if (m_CountObstacles && left != null && left.isAlive && m_CurrentSegmentObstacleIndex < left.obstaclePositions.Count)
        {
            m_CarriedPasses += left.obstaclePositions.Count - m_CurrentSegmentObstacleIndex;
            float last = left.obstaclePositions[left.obstaclePositions.Count - 1];
            m_CarriedDistance = MathF.Max(0f, (last + 0.05f - 1f) * left.worldLength);
        }
        m_TutorialSegment = segment;
        m_CurrentSegmentObstacleIndex = 0;
        if (m_CountObstacles || segment != m_NextValidSegment) return;
        var c = character;
        if (c != null) c.currentTutorialLevel += 1;
        m_NextValidSegment = null;
        m_CountObstacles = true;
        m_DisplayTutorial = true;
        m_CarriedPasses = 0;
        if (c != null) m_MovesAtLastPass = c.tutorialMovesMade;
        screen.tutorialValidatedObstacles?.SetNumbers(m_TutorialClearedObstacle, "/", GameState.k_ObstacleToClear);
    }

    public void TutorialCheckObstacleClear()
    {
        var tm = trackManager;
        var c = character;
        if (tm.segments.Count == 0 || c == null) return;

        // Only the hint's own pause ends with the expected move; a pause the player asked for stays.
        // A free lane two away takes two moves: after the first the prompt names the one left.
        if (m_HintPaused && !c.tutorialWaitingForValidation && c.coach.shortOfFreeLane)
        {
            c.tutorialWaitingForValidation = true;
            m_Prompt.Show(true, null);
        }
        else if (m_HintPaused && !c.tutorialWaitingForValidation)
        {
            m_DisplayTutorial = false;
            DisplayTutorial(false);
        }

        var seg = tm.currentSegment;
        float ratio = seg.worldLength > 0 ? tm.currentSegmentDistance / seg.worldLength : 0;
        float nextObstacle = m_CurrentSegmentObstacleIndex < seg.obstaclePositions.Count
            ? seg.obstaclePositions[m_CurrentSegmentObstacleIndex] : float.MaxValue;

        var center = c.transform.position + new Vec3(0, 0.5f, 0) + c.transform.forward * HoldDistance(c.currentTutorialLevel);
        int found = world.physics.OverlapBox(center, new Vec3(0.25f, 1f, 0.25f), Quat.Identity, m_TutorialHits, 1 << 9);

        bool passed = false;
        if (m_CountObstacles && m_CarriedPasses > 0 && tm.currentSegmentDistance >= m_CarriedDistance)
        {
            m_CarriedPasses -= 1;
            passed = true;
        }
        else if (m_CountObstacles && ratio > nextObstacle + 0.05f)
        {
            m_CurrentSegmentObstacleIndex += 1;
            passed = true;
        }

        if (passed)
        {
            // Cleared only by the move this step teaches: running past in a free lane, or holding
            // still under a prompt, teaches nothing.
            bool moved = c.tutorialMovesMade != m_MovesAtLastPass;
            m_MovesAtLastPass = c.tutorialMovesMade;
            bool hit = c.tutorialHitObstacle;
            if (!hit && moved)
            {
                m_TutorialClearedObstacle += 1;
                screen.tutorialValidatedObstacles?.SetNumbers(m_TutorialClearedObstacle, "/", GameState.k_ObstacleToClear);
            }
            else
            {
                // The step again: the next obstacle brings the prompt back, after a crash with a word on it.
                m_DisplayTutorial = true;
                if (hit) m_Prompt.SayNext(TutorialPrompts.AfterHit);
            }
            c.tutorialHitObstacle = false;
            if (m_Prompt.previewing && !m_HintPaused) m_Prompt.Show(false, null);

            if (m_TutorialClearedObstacle == GameState.k_ObstacleToClear)
            {
                m_CountObstacles = false;
                m_TutorialClearedObstacle = 0;
                m_NextValidSegment = null;
                tm.ChangeZone();
                screen.tutorialValidatedObstacles?.SetKey("tutorial.passed");
                if (c.currentTutorialLevel < 3) return;
                ShowCounter(false);
                c.currentTutorialLevel = 4;
                DisplayTutorial(true);
            }
        }
        else if (found > 0 && m_DisplayTutorial)
        {
            if (!m_HintPaused) DisplayTutorial(true);
        }
        else if (m_DisplayTutorial && m_CountObstacles && !m_HintPaused && !m_Prompt.previewing)
        {
            // Seen coming: the prompt goes up while the obstacle is still a few strides away.
            var ahead = c.transform.position + new Vec3(0, 0.5f, 0) + c.transform.forward * (2.75f + screen.promptAheadDistance * 0.5f);
            if (world.physics.OverlapBox(ahead, new Vec3(0.25f, 1f, screen.promptAheadDistance * 0.5f), Quat.Identity, m_TutorialHits, 1 << 9) > 0)
                m_Prompt.Show(true, m_TutorialHits[0]);
        }
        ClearTutorialHits();

        if (m_HintPaused && c.tutorialWrongMoves != m_WrongMovesSeen)
        {
            m_WrongMovesSeen = c.tutorialWrongMoves;
            m_Prompt.SetLine(TutorialPrompts.WrongMove, true);
        }
    }

    /// <summary>How far ahead the run stops for a step's move: where that move, made at once, gets
    /// past at the tutorial's speed. A jump from further back comes down on the barricade, a slide
    /// from further back is over before the bar.</summary>
    static float HoldDistance(int level) => level switch
    {
        1 => 1.7f,
        2 or 3 => 1.3f,
        _ => 2.5f,
    };

    void ClearTutorialHits()
    {
        for (int i = 0; i < m_TutorialHits.Length; i++) m_TutorialHits[i] = null;
    }

    /// <summary>Shows (pausing the run) or hides the hint of the current tutorial step.</summary>
    void DisplayTutorial(bool value)
    {
        // The obstacle that stopped the run names the free side (read before the pause moves anything).
        var obstacle = value ? m_TutorialHits[0] : null;
        if (value) screen.Pause(false);
        else screen.Resume();
        m_HintPaused = value;

        var c = character;
        if (c != null)
        {
            c.tutorialPromptHolding = value && c.currentTutorialLevel < 4;
            m_WrongMovesSeen = c.tutorialWrongMoves;
        }
        switch (c != null ? c.currentTutorialLevel : -1)
        {
            case 0: case 1: case 2: case 3:
                m_Prompt.Show(value, obstacle);
                break;
            case 4:
                SendTutorialComplete();
                var profile = m_Profile;
                if (profile != null) { profile.tutorialDone = true; profile.Save(); }
                screen.finishTuto?.SetActive(value);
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
        screen.QuitToLoadout();
    }

    /// <summary>The five panels go away, and the prompt with them.</summary>
    public void HidePanels() => m_Prompt.HideAll();

    void SendTutorialComplete()
    {
        var gs = m_GameServices;
        var profile = m_Profile;
        if (gs == null || profile == null) return;
        gs.SendStats(AnalyticsNames.EventTutorialComplete, new[]
        {
            AnalyticsParam.Text("username", gs.userName ?? ""),
            AnalyticsParam.Text(AnalyticsNames.ParameterLevelName, "default"),
            AnalyticsParam.Text(AnalyticsNames.ParameterCharacter, GameState.ChosenCharacterName(profile)),
        });
    }
}
