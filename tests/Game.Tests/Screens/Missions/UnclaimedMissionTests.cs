namespace HordeRunner.Game.Tests.Screens.Missions;

/// <summary>A mission finished and not yet claimed, carried into the next runs of the shipped game.</summary>
public sealed class UnclaimedMissionTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public void Dispose() => m_Menu.Dispose();

    [Theory]
    [InlineData(MissionType.SINGLE_RUN)]
    [InlineData(MissionType.MULTIPLIER)]
    [InlineData(MissionType.PICKUP)]
    [InlineData(MissionType.SLIDING)]
    [InlineData(MissionType.OBSTACLE_JUMP)]
    public void A_completed_mission_stays_completed_through_the_next_run_until_it_is_claimed(MissionType type)
    {
        m_Menu.SkipTutorial();
        var mission = MissionBase.GetNewMissionFromType(type);
        mission.Created();
        mission.progress = mission.max;
        m_Menu.profile.missions[0] = mission;
        m_Menu.Click("Run");
        var track = TrackManager.instance;
        m_Menu.host.StepUntil(() => track.isMoving, 15, "the run to start");
        // A few seconds of a run far shorter (and slower) than the goal.
        m_Menu.host.StepSeconds(3f);
        Assert.True(mission.isComplete, $"{type} fell back to {mission.progress} / {mission.max} in the next run");
        Assert.Equal(mission.max, mission.progress);
        Assert.True(m_Menu.profile.AnyMissionComplete());
    }
}
