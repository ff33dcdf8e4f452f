using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens.GameRun;
using HordeRunner.Runner;

namespace HordeRunner.Game.Tests.Bot;

/// <summary>The session's line for each finished run says who played (the bot's "autoplay:", a person's
/// "session:") and what ended the run: its killer ("unknown" when none was recorded), or "not killed" for a run left alive (the tutorial's
/// FINISH, a quit from the pause menu).</summary>
public sealed class SessionLogTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    Session SessionOf(params string[] args)
    {
        var options = HostOptions.Parse(args, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        return new Session(m_Kit.host.world, options);
    }

    void StepWith(Session session, Func<bool> until, float seconds, string what)
    {
        int frame = 0;
        m_Kit.host.StepUntil(() => { session.AfterFrame(frame++); return until(); }, seconds, what);
    }

    string RunLine() => m_Kit.host.log.Lines.Select(l => l.Text).LastOrDefault(t => t.Contains(" run 1 ended at "));

    [Theory]
    [InlineData(false, "session: ")]
    [InlineData(true, "autoplay: ")]
    public void A_run_that_ends_in_death_says_so_and_who_played(bool bot, string prefix)
    {
        var session = bot ? SessionOf("--headless", "--autoplay") : SessionOf("--headless");
        m_Kit.StartRun(invincible: false);
        StepWith(session, () => true, 1, "a frame of the run");
        m_Kit.DieToSummary();
        StepWith(session, () => RunLine() != null, 2, "the run's line");
        var line = RunLine();
        Assert.StartsWith(prefix, line);
        Assert.Matches(@", killed by \S+$", line);
    }

    [Fact]
    public void The_shipped_tutorial_finished_alive_ends_with_not_killed_in_a_hand_played_session()
    {
        var session = SessionOf("--headless");
        m_Kit.profile.tutorialDone = false;
        m_Kit.StartRun(invincible: true);
        Assert.True(m_Kit.game.isTutorial);
        StepWith(session, () => true, 1, "a frame of the tutorial");
        m_Kit.game.FinishTutorial();
        StepWith(session, () => RunLine() != null, 5, "the tutorial's line");
        var line = RunLine();
        Assert.StartsWith("session: run 1 ended at ", line);
        Assert.EndsWith(", not killed", line);
        Assert.DoesNotContain(m_Kit.host.log.Lines, l => l.Text.StartsWith("autoplay:"));
    }
}
