using HordeRunner.Engine;

namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>The shipped tutorial played as a newcomer plays it, on its own theme and obstacles: the
/// prompt at the top names the move for the obstacle in front, in time to read it, and a step passes
/// only on its move; a wrong move is answered and refused.</summary>
public sealed class ShippedTutorialTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    static readonly string[] k_Panels = { "SideSlideTuto", "UpSlideTuto", "DownSlideTuto", "DownSlideZombieTuto" };

    string Counter => m_Kit.HudText("TutorialCanvas/CounterPanel/Counter");
    CharacterInputController Runner => m_Kit.character;
    SceneObject Panel(int level) => m_Kit.Hud("TutorialCanvas/" + k_Panels[level]);
    string PromptText(int level) => m_Kit.HudText("TutorialCanvas/" + k_Panels[level] + "/Text");
    string PromptLine(int level) => m_Kit.HudText("TutorialCanvas/" + k_Panels[level] + "/Hint");

    void StartTutorial()
    {
        m_Kit.profile.tutorialDone = false;
        m_Kit.StartRun(invincible: false);
        Assert.True(m_Kit.game.isTutorial);
        Assert.Equal("0/3", Counter);
    }

    /// <summary>Runs until the prompt holds the run for a move; fails after <paramref name="seconds"/>.</summary>
    void UntilHeld(float seconds) => m_Kit.host.StepUntil(() => Runner.tutorialPromptHolding, seconds, "the prompt to hold the run");

    /// <summary>The key a player reads off the prompt.</summary>
    static Key KeyFor(string prompt) =>
        prompt.Contains("LEFT") && !prompt.Contains("RIGHT") ? Key.Left
        : prompt.Contains("RIGHT") && !prompt.Contains("LEFT") ? Key.Right
        : prompt.Contains("JUMP") ? Key.Up
        : prompt.Contains("SLIDE") ? Key.Down
        : throw new Xunit.Sdk.XunitException("the prompt names no single move: " + prompt);

    /// <summary>Which way the bus in front leaves free, from the bus itself: it covers the centre lane
    /// and the lane on the side it stands (mirrored: the other side).</summary>
    int FreeSideOfTheBusAhead()
    {
        var bus = m_Kit.host.world.FindAll<TwoLlaneObstacle>()
            .Where(o => o.sceneObject.activeInHierarchy)
            .Select(o => (o, ahead: Vec3.Dot(o.transform.position - Runner.transform.position, Runner.transform.forward)))
            .Where(x => x.ahead > -5f)
            .OrderBy(x => x.ahead).First().o;
        var box = bus.GetComponent<BoxCollider>().bounds;
        float across = Vec3.Dot(box.center - Runner.transform.position, Runner.transform.right) + (Runner.currentLane - 1) * m_Kit.track.laneOffset;
        return across > 0 ? -1 : 1;
    }

    [Fact]
    public void Without_a_key_pressed_the_first_step_never_passes()
    {
        StartTutorial();
        UntilHeld(40);
        m_Kit.host.StepSeconds(30f);
        Assert.True(Runner.tutorialPromptHolding, "the prompt let the run go without a move");
        Assert.Equal(("0/3", 0), (Counter, Runner.currentTutorialLevel));
        Assert.True(Panel(0).activeSelf);
    }

    [Fact]
    public void The_prompt_names_the_free_side_a_wrong_move_is_answered_and_refused_and_the_right_one_counts()
    {
        StartTutorial();
        UntilHeld(40);
        int free = FreeSideOfTheBusAhead();
        Assert.Equal(free < 0 ? "MOVE LEFT  (←)" : "MOVE RIGHT  (→)", PromptText(0));
        Assert.Equal(free < 0, m_Kit.Hud("TutorialCanvas/SideSlideTuto/Arrow0").activeSelf);
        Assert.Equal(free > 0, m_Kit.Hud("TutorialCanvas/SideSlideTuto/Arrow1").activeSelf);

        int lane = Runner.currentLane;
        m_Kit.host.Press(free < 0 ? Key.Right : Key.Left);
        m_Kit.host.StepSeconds(1f);
        Assert.True(Runner.tutorialPromptHolding, "a wrong move let the run go");
        Assert.Equal(lane, Runner.currentLane);
        Assert.Equal("Not that one! Try again", PromptLine(0));

        m_Kit.host.Press(free < 0 ? Key.Left : Key.Right);
        m_Kit.host.StepUntil(() => Counter == "1/3", 10, "the bus passed to count");
        Assert.Equal(lane + free, Runner.currentLane);
    }

    /// <summary>The runner goes into the side lane the bus covers before it holds the run: the free lane
    /// is two away, the prompt says so, one move is not enough (the run stays held and the prompt names
    /// the move left), and only the second lets the bus pass and counts.</summary>
    [Fact]
    public void From_the_far_lane_the_prompt_names_both_moves_and_the_step_passes_only_in_the_free_lane()
    {
        StartTutorial();
        m_Kit.host.StepUntil(() => Panel(0).activeSelf, 40, "the prompt for the bus coming");
        Assert.False(Runner.tutorialPromptHolding, "the prompt came up already holding the run");
        int free = FreeSideOfTheBusAhead();
        // Away from the free lane: the bus's own side lane.
        m_Kit.host.Press(free < 0 ? Key.Right : Key.Left);
        m_Kit.host.Step();
        int far = Runner.currentLane;
        Assert.Equal(1 - free, far);
        UntilHeld(10);
        Assert.Equal(free < 0 ? "MOVE LEFT ×2  (← ←)" : "MOVE RIGHT ×2  (→ →)", PromptText(0));

        var towards = free < 0 ? Key.Left : Key.Right;
        m_Kit.host.Press(towards);
        m_Kit.host.StepSeconds(1f);
        Assert.True(Runner.tutorialPromptHolding, "one move of two let the run go on towards the bus");
        Assert.Equal(1, Runner.currentLane);
        Assert.Equal(free < 0 ? "MOVE LEFT  (←)" : "MOVE RIGHT  (→)", PromptText(0));
        Assert.Equal("0/3", Counter);

        m_Kit.host.Press(towards);
        m_Kit.host.StepUntil(() => Counter == "1/3", 10, "the bus passed to count");
        Assert.Equal(1 + free, Runner.currentLane);
        Assert.False(Runner.tutorialHitObstacle);
    }

    [Fact]
    public void Keys_pressed_under_the_pause_menu_over_a_prompt_are_no_moves()
    {
        StartTutorial();
        UntilHeld(40);
        int lane = Runner.currentLane;
        m_Kit.host.Press(Key.Escape);
        m_Kit.host.Step(10);
        Assert.True(m_Kit.Hud("PauseMenu").activeSelf);
        // Both sides, so the free one is among them.
        m_Kit.host.Press(Key.Left);
        m_Kit.host.Step(3);
        m_Kit.host.Press(Key.Right);
        m_Kit.host.Step(3);
        Assert.Equal(lane, Runner.currentLane);
        m_Kit.host.Click("GameCanvas/PauseMenu/Panel/Resume");
        m_Kit.host.StepSeconds(6f);
        Assert.True(Runner.tutorialPromptHolding, "the prompt let the run go after the pause");
        Assert.Equal((lane, "0/3"), (Runner.currentLane, Counter));
    }

    [Fact]
    public void Making_each_move_the_prompt_names_teaches_every_step_to_the_finish_panel()
    {
        StartTutorial();
        int shownAt = -1;
        var steps = new List<int>();
        var seen = new HashSet<string>();
        var readFrom = new HashSet<int>();
        int stepFrom = 0;
        for (int frame = 0; frame < 60 * 600 && Runner.currentTutorialLevel < 4; frame++)
        {
            int level = Runner.currentTutorialLevel;
            if (steps.Count == 0 || steps[^1] != level) { steps.Add(level); stepFrom = frame; }
            var panel = Panel(level);
            if (panel.activeSelf && shownAt < 0)
            {
                shownAt = frame;
                // A step's first prompt comes up as its first obstacle comes into view; later ones may
                // follow a pass with the next obstacle already close.
                // One already close as the step begins is shown at once.
                AssertReadableAndClear(level, firstOfStep: readFrom.Add(level) && frame - stepFrom > 30);
            }
            if (!panel.activeSelf) shownAt = -1;
            if (Runner.tutorialPromptHolding)
            {
                seen.Add(PromptText(level));
                m_Kit.host.Press(KeyFor(PromptText(level)));
            }
            m_Kit.host.Step();
        }
        if (steps[^1] != Runner.currentTutorialLevel) steps.Add(Runner.currentTutorialLevel);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, steps);
        Assert.True(m_Kit.Hud("TutorialCanvas/FinishTuto").activeSelf, "the finish panel is not shown");
        Assert.Contains("SWIPE UP TO JUMP  (↑)", seen);
        Assert.Contains("SWIPE DOWN TO SLIDE  (↓)", seen);
        Assert.Contains("SLIDE INTO THE ZOMBIE!  (↓)", seen);
    }

    /// <summary>The prompt has just come up: its obstacle is still strides away, and the panel sits at
    /// the top, under the counters and over the runner's head.</summary>
    void AssertReadableAndClear(int level, bool firstOfStep)
    {
        var tm = m_Kit.track;
        var seg = tm.currentSegment;
        int index = m_Kit.game.tutorialObstacleIndex;
        if (firstOfStep && index < seg.obstaclePositions.Count && !Runner.tutorialPromptHolding)
        {
            float ahead = (seg.obstaclePositions[index] - tm.currentSegmentDistance / seg.worldLength) * seg.worldLength;
            Assert.True(ahead >= 5f, $"step {level}'s prompt came up only {ahead:0.0} m before its obstacle");
        }
        var rect = Panel(level).GetComponent<UIRect>().screenRect;
        var score = m_Kit.Hud("WholeUI/Score").GetComponent<UIRect>().screenRect;
        Assert.False(rect.Overlaps(score), $"the prompt {rect} covers the score {score}");
        Assert.True(rect.y + rect.height <= 720f * 0.4f, $"the prompt {rect} reaches below the top of the screen");
    }
}
