using HordeRunner.Engine;

namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>The first run of a new player: obstacles cleared per step, hits not counted.</summary>
public sealed class TutorialTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    string Counter => m_Kit.HudText("TutorialCanvas/CounterPanel/Counter");

    void StartTutorial()
    {
        m_Kit.profile.tutorialDone = false;
        m_Kit.track.tutorialThemeData = ThemeDatabase.GetThemeData(m_Kit.profile.themes[0]);
        m_Kit.StartRun();
        Assert.True(m_Kit.game.isTutorial);
        Assert.False(m_Kit.Hud("WholeUI/PauseButton").activeSelf);
        Assert.Equal("0/3", Counter);
    }

    /// <summary>Puts three obstacle marks just ahead on the current segment and runs past each in
    /// turn; a hint stopping the run is answered at once. The hit flag is raised before the chosen passes.</summary>
    List<string> PassThree(params int[] hitBefore) => PassThree(true, hitBefore);

    /// <summary>As above; with <paramref name="move"/> the runner changes lane (the first step's move) before each pass.</summary>
    List<string> PassThree(bool move, params int[] hitBefore)
    {
        var seen = new List<string>();
        var tm = m_Kit.track;
        m_Kit.host.StepUntil(() => tm.currentSegmentDistance / tm.currentSegment.worldLength < 0.4f, 20, "a fresh segment");
        var seg = tm.currentSegment;
        float p = tm.currentSegmentDistance / seg.worldLength;
        seg.obstaclePositions.Clear();
        for (int i = 0; i < 3; i++) seg.obstaclePositions.Add(p - 0.045f + i * 0.02f);
        for (int pass = 0; pass < 3; pass++)
        {
            if (move)
            {
                m_Kit.host.Press(m_Kit.character.currentLane == 2 ? Key.Left : Key.Right);
                m_Kit.host.Step();
            }
            m_Kit.character.tutorialHitObstacle = Array.IndexOf(hitBefore, pass) >= 0;
            m_Kit.host.StepUntil(() =>
            {
                m_Kit.character.tutorialWaitingForValidation = false;
                return m_Kit.game.tutorialObstacleIndex > pass;
            }, 5, "pass " + pass);
            seen.Add(Counter);
        }
        return seen;
    }

    [Fact]
    public void Three_clean_passes_show_passed_and_move_to_the_next_zone()
    {
        StartTutorial();
        int zone = m_Kit.track.currentZone;
        var seen = PassThree();
        // The third clean pass shows Passed! in place of 3/3.
        Assert.Equal(new[] { "1/3", "2/3", "Passed!" }, seen);
        Assert.Equal(zone + 1, m_Kit.track.currentZone);
        Assert.False(m_Kit.game.countingObstacles);
    }

    [Fact]
    public void A_pass_with_a_hit_is_not_counted()
    {
        StartTutorial();
        var seen = PassThree(hitBefore: 0);
        // Three passes with one hit leave 2/3, so the step is not finished and counting stays on.
        Assert.Equal(new[] { "0/3", "1/3", "2/3" }, seen);
        Assert.True(m_Kit.game.countingObstacles);
    }

    [Fact]
    public void A_pass_without_the_steps_move_is_not_counted()
    {
        StartTutorial();
        var seen = PassThree(move: false);
        Assert.Equal(new[] { "0/3", "0/3", "0/3" }, seen);
        Assert.True(m_Kit.game.countingObstacles);
    }

    [Fact]
    public void Finishing_the_tutorial_pays_the_gift_and_returns_to_the_menu()
    {
        StartTutorial();
        int coins = m_Kit.profile.coins, premium = m_Kit.profile.premium;
        m_Kit.game.FinishTutorial();
        m_Kit.host.StepUntil(() => m_Kit.top is LoadoutState, 5, "the menu");
        Assert.True(m_Kit.profile.tutorialDone);
        Assert.Equal((coins + 1000, premium + 3), (m_Kit.profile.coins, m_Kit.profile.premium));
    }
}
