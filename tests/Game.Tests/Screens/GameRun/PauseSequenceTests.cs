
namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>Pauses that meet: focus loss, the back key, the pause menu and the tutorial's hints. Whatever
/// the order, the run moves again after the last Resume.</summary>
public sealed class PauseSequenceTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    void Do(string step)
    {
        var h = m_Kit.host;
        switch (step)
        {
            case "blur": h.world.SetApplicationPaused(true); h.Step(); break;
            case "focus": h.world.SetApplicationPaused(false); h.Step(); break;
            case "escape": h.Press(Key.Escape); break;
            case "resume":
                h.Click("GameCanvas/PauseMenu/Panel/Resume");
                h.StepUntil(() => !m_Kit.game.resumeCountingDown, 4, "the 3-2-1 after resume");
                break;
            default: throw new ArgumentException(step);
        }
    }

    [Theory]
    [InlineData("blur focus escape resume")]
    [InlineData("escape blur focus resume")]
    [InlineData("blur escape focus resume")]
    [InlineData("escape escape resume")]
    [InlineData("blur focus blur focus resume")]
    public void After_any_pauses_one_resume_sets_the_run_moving_again(string steps)
    {
        m_Kit.StartRun();
        foreach (var s in steps.Split(' ')) Do(s);
        Assert.False(m_Kit.Hud("PauseMenu").activeSelf);
        Assert.False(m_Kit.track.isPaused);
        Assert.True(m_Kit.track.isMoving);
        // The flags could be right while the run stands still, so the distance must also grow by
        // more than 1 in a second.
        float d = m_Kit.track.worldDistance;
        m_Kit.host.StepSeconds(1f);
        Assert.True(m_Kit.track.worldDistance > d + 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorial_can_be_paused_and_resumed(bool byFocusLoss)
    {
        // ToMenu marks the tutorial as done, so the flag is cleared before StartRun; otherwise a
        // normal run would begin.
        m_Kit.profile.tutorialDone = false;
        m_Kit.track.tutorialThemeData = ThemeDatabase.GetThemeData(m_Kit.profile.themes[0]);
        m_Kit.StartRun();
        Assert.True(m_Kit.game.isTutorial);
        if (byFocusLoss) { Do("blur"); Do("focus"); }
        else Do("escape");
        m_Kit.host.Step(5);
        Assert.True(m_Kit.Hud("PauseMenu").activeSelf);
        Assert.True(m_Kit.track.isPaused);
        float d = m_Kit.track.worldDistance;
        m_Kit.host.StepSeconds(1f);
        Assert.Equal(d, m_Kit.track.worldDistance);

        Do("resume");
        Assert.False(m_Kit.track.isPaused);
        m_Kit.host.StepSeconds(0.5f);
        Assert.True(m_Kit.track.worldDistance > d);
    }

    [Fact]
    public void A_run_quit_from_the_pause_menu_leaves_the_next_run_steering()
    {
        m_Kit.StartRun();
        Do("escape");
        m_Kit.host.Click("GameCanvas/PauseMenu/Panel/Quit");
        m_Kit.host.StepUntil(() => m_Kit.top is LoadoutState && m_Kit.track.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        m_Kit.StartRun();
        int lane = m_Kit.character.currentLane;
        m_Kit.host.Press(Key.Left);
        m_Kit.host.Step(10);
        Assert.Equal(lane - 1, m_Kit.character.currentLane);
    }

    [Fact]
    public void Resume_counts_3_2_1_over_a_still_runner_before_the_run_moves_and_the_back_key_stops_the_count()
    {
        m_Kit.StartRun();
        m_Kit.host.StepSeconds(1f);
        Do("escape");
        float d = m_Kit.track.worldDistance;
        m_Kit.host.Click("GameCanvas/PauseMenu/Panel/Resume");
        var shown = new List<string>();
        var count = m_Kit.Hud("WholeUI/Countdown");
        while (m_Kit.game.resumeCountingDown)
        {
            Assert.False(m_Kit.Hud("PauseMenu").activeSelf);
            Assert.True(m_Kit.Hud("WholeUI").activeSelf, "the HUD is not back for the count");
            Assert.Equal(d, m_Kit.track.worldDistance);
            string text = count.GetComponent<Label>().text;
            if (count.activeInHierarchy && count.transform.localScale.X > 0.5f && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
            m_Kit.host.Step();
        }
        Assert.Equal(new[] { "3", "2", "1" }, shown);
        m_Kit.host.StepSeconds(0.5f);
        Assert.True(m_Kit.track.worldDistance > d + 1f, "the run did not move after the count");

        // Back during the count: the menu again, still paused, and no count left running.
        Do("escape");
        m_Kit.host.Click("GameCanvas/PauseMenu/Panel/Resume");
        m_Kit.host.StepSeconds(1f);
        Do("escape");
        Assert.True(m_Kit.Hud("PauseMenu").activeSelf);
        Assert.False(m_Kit.game.resumeCountingDown);
        d = m_Kit.track.worldDistance;
        m_Kit.host.StepSeconds(4f);
        Assert.Equal(d, m_Kit.track.worldDistance);
    }
}
