using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Screens.GameOver;

/// <summary>The rank the summary reaches after a run in the shipped game is the rank the profile has
/// when it is read back from its file, so a reload neither jumps it nor skips a rank's rewards.</summary>
public sealed class RankAfterReloadTests : IDisposable
{
    readonly RunScreenKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(450)]
    [InlineData(1000)]
    [InlineData(2103)]
    [InlineData(3000)]
    [InlineData(5000)]
    [InlineData(6000)]
    [InlineData(8000)]
    public void The_rank_after_a_run_is_the_rank_after_a_reload(int distanceBefore)
    {
        m_Kit.ToMenu();
        Assert.Equal(500, GameManager.instance.rankDistanceMultiplayer);
        var profile = m_Kit.profile;
        profile.totalDistance = distanceBefore;
        profile.rank = 0;
        m_Kit.StartRun();
        m_Kit.host.StepSeconds(1f);
        m_Kit.DieToSummary();

        int total = profile.totalDistance, rank = profile.rank, ranks = m_Kit.over.ranksGained;
        Assert.True(total > distanceBefore, "the run added its distance");
        Assert.Equal(rank, ranks);
        profile.Read();
        Assert.Equal(total, profile.totalDistance);
        Assert.Equal(rank, profile.rank);
    }
}
