
namespace HordeRunner.Game.Tests.Zombies;

using Runner = HordeRunner.Game.Obstacles.Runner;

public class RunnerTests : IDisposable
{
    readonly ZombieKit kit = new();
    public void Dispose() => kit.Dispose();

    (TrackSegment current, TrackSegment next) Track()
    {
        var current = kit.Segment(0);
        var next = kit.Segment(20);
        kit.track.segments.Add(current);
        kit.track.segments.Add(next);
        return (current, next);
    }

    Runner SpawnOn(TrackSegment seg)
    {
        kit.Spawn(ZombieKit.Template<Runner>("Walker"), seg, 0.5f);
        return Assert.Single(kit.Placed<Runner>(seg));
    }

    [Fact]
    public void Starts_only_once_its_segment_is_next_and_then_walks_at_the_player()
    {
        var (current, next) = Track();
        var far = kit.Segment(40);
        var z = SpawnOn(far);
        Assert.True(z.isReady);
        // Placed facing back down the track, towards the character.
        Assert.Equal(-1f, z.transform.forward.Z, 3);
        kit.track.StartMove();
        kit.Step(10);
        Assert.False(z.isMoving);

        // Dropping the first entry and appending far leaves the list as next, far, so the zombie's
        // segment is now at index 1.
        kit.track.segments.RemoveAt(0);
        kit.track.segments.Add(far);
        kit.Step();
        Assert.True(z.isMoving);
        float z0 = z.transform.position.Z;
        kit.Step(60);
        // Sixty frames of 1/60 s make one second, so the walker covers its speed in units, towards
        // negative Z.
        Assert.Equal(z0 - z.speed * 1f, z.transform.position.Z, 1);
    }

    [Fact]
    public void Never_starts_when_its_segment_is_already_the_current_one()
    {
        var (current, _) = Track();
        var z = SpawnOn(current);
        kit.track.StartMove();
        kit.Step(120);
        Assert.False(z.isMoving);
    }

    [Fact]
    public void Stands_still_while_the_track_is_stopped()
    {
        var (_, next) = Track();
        var z = SpawnOn(next);
        // Being on the next segment is not enough: with the track stopped, thirty frames pass
        // without a start.
        kit.Step(30);
        Assert.False(z.isMoving);
        kit.track.StartMove();
        kit.Step(10);
        Assert.True(z.isMoving);
        kit.track.StopMove();
        float z0 = z.transform.position.Z;
        kit.Step(30);
        Assert.Equal(z0, z.transform.position.Z);
    }

    [Fact]
    public void Outside_the_tutorial_the_gait_is_drawn_per_copy()
    {
        var seen = new HashSet<Runner.State>();
        for (int i = 0; i < 12; i++)
        {
            // These segments are not added to track.segments; only the mode and speed set by the
            // spawn matter here.
            var z = SpawnOn(kit.Segment(100 + i * 20));
            Assert.Equal(z.mode == Runner.State.RUNNING ? 3f : 1f, z.speed);
            seen.Add(z.mode);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_tutorial_lays_three_walkers_across_all_lanes()
    {
        kit.track.isTutorial = true;
        var seg = kit.Segment(0);
        kit.Spawn(ZombieKit.Template<Runner>("Walker"), seg, 0.5f);
        var placed = kit.Placed<Runner>(seg);
        Assert.Equal(3, placed.Count);
        Assert.All(placed, z => Assert.Equal(Runner.State.WALKING, z.mode));
        Assert.All(placed, z => Assert.Equal(1f, z.speed));
        var lanes = placed.Select(z => MathF.Round(z.transform.position.X, 3)).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -1f, 0f, 1f }, lanes);
        // Halfway along a 20-unit segment starting at 0 is z = 10, so the three stand side by
        // side.
        Assert.All(placed, z => Assert.Equal(10f, z.transform.position.Z, 3));
    }
}
