
namespace HordeRunner.Game.Tests.Zombies;

public class PatrolTests : IDisposable
{
    readonly ZombieKit kit = new(laneOffset: 1.5f);
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The curve repeats every 2 × length. With length 2, t = 5.5 leaves 1.5 after one period of 4
    /// and is still rising, while t = 3 is past the top and gives 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(9f, 3f, 3f)]
    public void Ping_pong_rises_to_the_top_and_falls_back(float t, float length, float expected) =>
        Assert.Equal(expected, PatrollingObstacle.PingPong(t, length), 4);

    PatrollingObstacle SpawnOne(TrackSegment seg)
    {
        var template = ZombieKit.Template<PatrollingObstacle>("Patrol");
        kit.Spawn(template, seg, 0.5f);
        return Assert.Single(kit.Placed<PatrollingObstacle>(seg));
    }

    [Fact]
    public void Sweeps_between_the_outer_lanes_at_its_drawn_period()
    {
        var seg = kit.Segment(0);
        var z = SpawnOne(seg);
        Assert.True(z.isMoving);
        // With a lane offset of 1.5 the full width is 3, so a period of 2 to 5 seconds means a
        // maxSpeed between 3 and 1.2.
        float full = ZombieObstacleFacts.FullWidth * kit.track.laneOffset;
        // Two widths per period, the period drawn between 2 and 5 seconds.
        float period = 2f * full / z.maxSpeed;
        Assert.InRange(period, 2f, 5f);
        Assert.Equal(kit.track.laneOffset, z.originalPosition.X, 4);
        Assert.InRange(z.currentPos, 0f, full);

        float min = float.MaxValue, max = float.MinValue;
        // One whole period plus two spare frames visits both ends wherever currentPos started.
        for (int i = 0; i < (int)(period / ZombieKit.Frame) + 2; i++)
        {
            kit.Step();
            float x = z.transform.localPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        // Right lane is p = 0, left lane is p = full width.
        Assert.Equal(kit.track.laneOffset, max, 1);
        Assert.Equal(-kit.track.laneOffset, min, 1);
        Assert.InRange(min, -kit.track.laneOffset - 1e-3f, 0);
        Assert.InRange(max, 0, kit.track.laneOffset + 1e-3f);
    }

    [Fact]
    public void Keeps_patrolling_while_the_track_is_stopped()
    {
        var z = SpawnOne(kit.Segment(0));
        Assert.False(kit.track.isMoving);
        float before = z.transform.localPosition.X;
        kit.Step(20);
        Assert.NotEqual(before, z.transform.localPosition.X);
    }

    [Fact]
    public void The_body_turns_towards_its_movement_gradually()
    {
        var z = SpawnOne(kit.Segment(0));
        var start = z.body.transform.localRotation;
        float x0 = z.transform.localPosition.X;
        kit.Step();
        float move = z.transform.localPosition.X - x0;
        // The dot product of unit quaternions is the cosine of half the angle between them. Abs
        // treats q and -q as the same rotation, and Min keeps rounding above 1 out of Acos, which
        // would return NaN.
        float turned = MathF.Acos(MathF.Min(1f, MathF.Abs(Quat.Dot(start, z.body.transform.localRotation)))) * 2f;
        // One frame turns it by rotateSpeed × frame time of the way (a quarter turn here).
        Assert.InRange(turned, 0.9f * 2f * ZombieKit.Frame * MathF.PI / 2f, 1.1f * 2f * ZombieKit.Frame * MathF.PI / 2f);

        // At this rate a single step completes the turn, so the forward vector must lie along X,
        // on the side of the last move.
        z.rotateSpeed = 1000f;
        x0 = z.transform.localPosition.X;
        kit.Step();
        move = z.transform.localPosition.X - x0;
        var look = z.body.transform.forward;
        Assert.Equal(MathF.Sign(move), MathF.Sign(look.X));
        Assert.Equal(1f, MathF.Abs(look.X), 3);
    }

    [Fact]
    public void Unwatched_it_sweeps_the_same_path_and_leaves_its_body_unturned()
    {
        using var unwatched = new ZombieKit(laneOffset: 1.5f, unwatched: true);
        var seen = SpawnOne(kit.Segment(0));
        var template = ZombieKit.Template<PatrollingObstacle>("Patrol");
        var seg = unwatched.Segment(0);
        unwatched.Spawn(template, seg, 0.5f);
        var unseen = Assert.Single(unwatched.Placed<PatrollingObstacle>(seg));
        var rest = unseen.body.transform.localRotation;
        for (int i = 0; i < 90; i++)
        {
            kit.Step();
            unwatched.Step();
            Assert.Equal(seen.transform.localPosition, unseen.transform.localPosition);
        }
        Assert.NotEqual(rest, seen.body.transform.localRotation);
        Assert.Equal(rest, unseen.body.transform.localRotation);
    }

    [Fact]
    public void Holds_still_while_the_game_is_paused()
    {
        var z = SpawnOne(kit.Segment(0));
        kit.track.isPaused = true;
        float before = z.transform.localPosition.X;
        kit.Step(30);
        Assert.Equal(before, z.transform.localPosition.X);
    }

    [Fact]
    public void A_hit_stops_the_patrol_where_it_stands()
    {
        var z = SpawnOne(kit.Segment(0));
        kit.Step(5);
        z.Impacted();
        float x = z.transform.localPosition.X;
        kit.Step(30);
        Assert.False(z.isMoving);
        Assert.Equal(x, z.transform.localPosition.X);
        Assert.False(z.sceneObject.isDestroyed);
    }
}

static class ZombieObstacleFacts
{
    public const int FullWidth = 2;
}
