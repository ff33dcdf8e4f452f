using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Zombies;

/// <summary>The shipped runner slides into each shipped zombie kind on a real run's track.</summary>
public sealed class ShippedSlideKillTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    [Theory]
    [InlineData("ZombieWalker", true)]
    [InlineData("ZombiePatrol", true)]
    // The eater crouches over its meal: sliding into it is an ordinary hit.
    [InlineData("ZombieEating", false)]
    public void Sliding_into_a_shipped_zombie_kills_the_walking_kinds_and_not_the_eater(string key, bool killed)
    {
        m_Kit.StartRun(invincible: false);
        // The first segments of a run are kept free of obstacles: room to meet just this one.
        m_Kit.host.StepSeconds(1f);
        var track = m_Kit.track;
        var runner = m_Kit.character;
        var segment = track.currentSegment;
        var template = m_Kit.host.world.content.LoadTemplate(key).GetComponent<Obstacle>();
        // A patrol holds still where it starts (a sweep that lasts for ever), so the runner can meet it.
        if (template is PatrollingObstacle patrol) patrol.minTime = patrol.maxTime = 1e6f;
        float t = (track.currentSegmentDistance + 8f) / segment.worldLength;
        var spawn = m_Kit.host.world.tasks.StartUnowned(template.Spawn(segment, t));
        m_Kit.host.StepUntil(() => spawn.isDone, 2, "the zombie to be placed");
        var zombies = segment.objectRoot.GetComponentsInChildren<Obstacle>(includeInactive: false)
            .Where(o => o.GetType() == template.GetType()).ToList();
        Assert.NotEmpty(zombies);
        // The runner takes the lane the zombie stands in.
        float dx = zombies[0].transform.position.X - runner.transform.position.X;
        if (MathF.Abs(dx) > track.laneOffset * 0.5f) m_Kit.host.Press(dx > 0 == (track.laneOffset > 0) ? Key.Right : Key.Left);
        m_Kit.host.StepSeconds(0.3f);
        Assert.True(MathF.Abs(zombies[0].transform.position.X - runner.transform.position.X) < track.laneOffset * 0.5f,
            $"{key} at x {zombies[0].transform.position.X}, the runner at {runner.transform.position.X}");
        int lives = runner.currentLife, kills = runner.killedZombie;

        m_Kit.host.StepUntil(() => zombies[0].transform.position.Z - runner.transform.position.Z < 1.5f, 3, "the zombie to come near");
        m_Kit.host.Press(Key.Down);
        m_Kit.host.StepUntil(() => runner.killedZombie != kills || runner.currentLife != lives
            || runner.transform.position.Z > zombies[0].transform.position.Z + 2f, 3, "the contact");

        Assert.Equal(killed ? kills + zombies.Count : kills, runner.killedZombie);
        Assert.Equal(killed ? lives : lives - 1, runner.currentLife);
        if (killed) Assert.All(zombies, z => Assert.True(((ZombieObstacle)z).ragdoll.activeSelf, key + " did not fall apart"));
    }
}
