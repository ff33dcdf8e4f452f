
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
            case "resume": h.Click("GameCanvas/PauseMenu/Panel/Resume"); break;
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
        float d = m_Kit.track.worldDistance;
        m_Kit.host.StepSeconds(1f);
        Assert.True(m_Kit.track.worldDistance > d + 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorial_can_be_paused_and_resumed(bool byFocusLoss)
    {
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
}
