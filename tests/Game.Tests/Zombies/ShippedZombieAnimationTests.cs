
namespace HordeRunner.Game.Tests.Zombies;

using Runner = HordeRunner.Game.Obstacles.Runner;

/// <summary>The shipped zombie templates, placed on a track: what their bodies play when they start
/// walking and when they are hit.</summary>
public sealed class ShippedZombieAnimationTests : IDisposable
{
    readonly ZombieKit m_Kit = new(laneOffset: 1.5f);
    readonly ContentFolder m_Content;

    public ShippedZombieAnimationTests()
    {
        ContentTypes.Register(typeof(ZombieObstacle).Assembly);
        m_Content = new ContentFolder(Application.contentPath);
    }

    public void Dispose() => m_Kit.Dispose();

    T Place<T>(string key, TrackSegment segment) where T : ZombieObstacle
    {
        var template = m_Content.LoadTemplate(key).GetComponent<T>();
        Assert.Empty(m_Content.problems);
        m_Kit.Spawn(template, segment, 0.5f);
        return m_Kit.Placed<T>(segment).First();
    }

    /// <summary>
    /// IsName only confirms a given name, so the known ones are tried in turn; a state outside this
    /// list gives (none).
    /// </summary>
    static string StateOf(Animator a)
    {
        var info = a.GetCurrentStateInfo(0);
        foreach (var name in new[] { "Idle", "Walk", "Run", "Attack", "Death", "Dead" })
            if (info.IsName(name)) return name;
        return "(none)";
    }

    [Fact]
    public void A_walker_whose_segment_comes_next_plays_its_gait_with_its_speed_set()
    {
        var current = m_Kit.Segment(0);
        var next = m_Kit.Segment(20);
        m_Kit.track.segments.Add(current);
        m_Kit.track.segments.Add(next);
        var seen = new HashSet<Runner.State>();
        for (int i = 0; i < 8; i++)
        {
            var z = Place<Runner>("ZombieWalker", next);
            var body = z.body.GetComponent<Animator>();
            Assert.Same(body, z.animator);
            m_Kit.Step(10);
            Assert.Equal("Idle", StateOf(body));

            m_Kit.track.StartMove();
            m_Kit.Step(30);
            Assert.True(z.isMoving);
            // The Speed parameter is expected to hold the numeric value of the mode enum, hence
            // the cast through int.
            Assert.Equal((float)(int)z.mode, body.GetFloat("Speed"));
            Assert.Equal(z.mode == Runner.State.RUNNING ? "Run" : "Walk", StateOf(body));
            seen.Add(z.mode);
            // Stopping the track lets the next copy begin in Idle, and removing this one makes
            // First() in Place find the new copy.
            m_Kit.track.StopMove();
            m_Kit.world.DestroyImmediate(z.sceneObject);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_runner_snarls_once_at_the_countdown_and_then_waits_in_its_lane()
    {
        var segment = m_Kit.Segment(20);
        m_Kit.track.segments.Add(m_Kit.Segment(0));
        m_Kit.track.segments.Add(segment);
        var z = Place<Runner>("ZombieWalker", segment);
        var body = z.body.GetComponent<Animator>();
        m_Kit.Step(10);
        // What the countdown tells every zombie on the track.
        body.SetTrigger("Attack");
        m_Kit.Step(15);
        Assert.Equal("Attack", StateOf(body));
        // The countdown lasts 5 / 1.5 s; the snarl is over well before it ends.
        m_Kit.Step((int)(60 * 5f / 1.5f) - 15);
        Assert.False(z.isMoving);
        Assert.Equal("Idle", StateOf(body));
    }

    [Theory]
    [InlineData("ZombieWalker", "Death")]
    [InlineData("ZombiePatrol", "Dead")]
    public void A_zombie_that_is_hit_plays_its_death(string key, string deathState)
    {
        var segment = m_Kit.Segment(0);
        m_Kit.track.segments.Add(segment);
        var z = Place<ZombieObstacle>(key, segment);
        var body = z.body.GetComponent<Animator>();
        m_Kit.Step(10);
        Assert.NotEqual(deathState, StateOf(body));
        z.Impacted();
        m_Kit.Step(30);
        Assert.Equal(deathState, StateOf(body));
        if (z is PatrollingObstacle patrol) Assert.False(patrol.isMoving);
    }
}
