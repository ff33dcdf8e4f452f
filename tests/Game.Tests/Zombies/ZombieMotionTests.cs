
namespace HordeRunner.Game.Tests.Zombies;

/// <summary>The shipped zombies in motion: a killed one is knocked down, comes apart and stays down
/// (again from the start when its copy is used once more), and one the runner is about to reach lunges.</summary>
public sealed class ZombieMotionTests : IDisposable
{
    readonly ZombieKit m_Kit = new(laneOffset: 1.5f);
    readonly ContentFolder m_Content;

    public ZombieMotionTests()
    {
        ContentTypes.Register(typeof(ZombieObstacle).Assembly);
        m_Content = new ContentFolder(Application.contentPath);
    }

    public void Dispose() => m_Kit.Dispose();

    ZombieObstacle Place(string key, float t = 0.5f)
    {
        var segment = m_Kit.Segment(0);
        m_Kit.track.segments.Add(segment);
        var template = m_Content.LoadTemplate(key).GetComponent<ZombieObstacle>();
        Assert.Empty(m_Content.problems);
        m_Kit.Spawn(template, segment, t);
        return m_Kit.Placed<ZombieObstacle>(segment).First();
    }

    static Transform Part(ZombieObstacle z, string name) => z.ragdoll.Find("Hips_jnt/" + name).transform;

    /// <summary>
    /// Only direct children of the hips with a Rigidbody count as loose parts, so plain joints are
    /// left out.
    /// </summary>
    static Transform[] Parts(ZombieObstacle z) =>
        z.ragdoll.Find("Hips_jnt").transform.children.Where(c => c.sceneObject.GetComponent<Rigidbody>() != null).ToArray();

    /// <summary>The lowest point of a part's box in the world.</summary>
    static float Bottom(Transform part)
    {
        // The bounds are in the part's own space, so a turned part can have any of its eight
        // corners lowest. The three bits of c choose min or max per axis: c = 5 takes max X, min Y
        // and max Z.
        var mesh = part.sceneObject.GetComponent<MeshRenderer>().mesh;
        float low = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vec3((c & 1) == 0 ? mesh.boundsMin.X : mesh.boundsMax.X, (c & 2) == 0 ? mesh.boundsMin.Y : mesh.boundsMax.Y, (c & 4) == 0 ? mesh.boundsMin.Z : mesh.boundsMax.Z);
            low = MathF.Min(low, part.TransformPoint(corner).Y);
        }
        return low;
    }

    [Theory]
    [InlineData("ZombieWalker")]
    [InlineData("ZombiePatrol")]
    public void A_killed_zombie_is_knocked_off_its_feet_comes_apart_lands_and_stays_down(string key)
    {
        var z = Place(key);
        m_Kit.track.StartMove();
        m_Kit.Step(10);
        float ground = z.transform.position.Y;
        var torso = z.body.Find("Hips_jnt/Body").transform;
        float standing = torso.position.Y;
        float headGap = Vec3.Distance(z.body.Find("Hips_jnt/Head").transform.position, torso.position);
        var posed = torso.position;

        z.Destroyed();
        // Kinematic parts are moved by code rather than by the physics step, so their path is set
        // by the fall itself.
        Assert.All(Parts(z), p => Assert.True(p.sceneObject.GetComponent<Rigidbody>().isKinematic, p.sceneObject.name + " is left to the physics step"));
        var flying = Part(z, "Body");
        Assert.True(Vec3.Distance(posed, flying.position) < 1e-4f, "the fall does not start from the pose the zombie died in");
        float highest = flying.position.Y, startZ = flying.position.Z;
        for (int f = 0; f < 60; f++)
        {
            m_Kit.Step();
            highest = MathF.Max(highest, flying.position.Y);
            // Checked on each of the 60 frames, not just at the end, so a brief dip is caught;
            // 0.03 units are allowed.
            Assert.All(Parts(z), p => Assert.True(Bottom(p) > ground - 0.03f, $"{p.sceneObject.name} sinks into the ground at frame {f}"));
        }
        Assert.True(highest > standing + 0.05f, "the kick does not lift the body");
        Assert.True(flying.position.Z > startZ + 0.5f, "the body is not knocked along the run");
        // On its back: the torso lies flat, low on the ground.
        Assert.True(MathF.Abs(flying.up.Y) < 0.4f, $"the torso still stands (up {flying.up})");
        Assert.True(flying.position.Y < ground + 0.4f, $"the torso hangs at {flying.position.Y - ground:0.00} above the ground");
        // Come apart: the head has worked loose.
        Assert.True(Vec3.Distance(Part(z, "Head").position, flying.position) > headGap + 0.15f, "the head stays on");

        m_Kit.Step(60);
        var lying = Parts(z).Select(p => p.position).ToArray();
        // Thirty more frames must leave the positions equal. The total of 150 frames after death
        // is 2.5 s, short of the three seconds after which a killed zombie leaves the track.
        m_Kit.Step(30);
        Assert.Equal(lying, Parts(z).Select(p => p.position).ToArray());
        Assert.True(z.ragdoll.GetComponent<ZombieFallApart>().settled);
    }

    [Theory]
    [InlineData("ZombieWalker")]
    [InlineData("ZombiePatrol")]
    public void A_zombie_the_runner_crashes_into_buckles_topples_and_stays_down(string key)
    {
        var z = Place(key);
        m_Kit.Step(10);
        var head = z.body.Find("Hips_jnt/Head").transform;
        float ground = z.transform.position.Y, standing = head.position.Y - ground;
        z.Impacted();
        // After 0.3 s the head must be lower by more than 0.15 yet still above 0.5, which
        // separates a buckle from the finished fall a second later.
        m_Kit.Step(18);
        float buckled = head.position.Y - ground;
        Assert.True(buckled < standing - 0.15f && buckled > 0.5f, $"no buckle: the head went from {standing:0.00} to {buckled:0.00}");
        m_Kit.Step(60);
        float down = head.position.Y - ground;
        Assert.True(down < 0.5f, $"the zombie has not fallen: its head is {down:0.00} up");
        m_Kit.Step(60);
        Assert.True(MathF.Abs(head.position.Y - ground - down) < 0.01f, "the fallen zombie gets up again");
    }

    [Fact]
    public void A_zombie_copy_used_again_falls_afresh_from_its_new_pose()
    {
        var z = Place("ZombieWalker");
        m_Kit.track.StartMove();
        m_Kit.Step(5);
        z.Destroyed();
        // A hundred frames, about 1.7 s, let the fall settle before the copy would go back to the
        // pool.
        m_Kit.Step(100);
        var fall = z.ragdoll.GetComponent<ZombieFallApart>();
        Assert.True(fall.settled);

        // As a pool would: set the copy up again, body shown, and kill it once more.
        z.Setup();
        z.body.SetActive(true);
        m_Kit.Step(5);
        var posed = z.body.Find("Hips_jnt/Body").transform.position;
        z.Destroyed();
        // Both values must start over, or the second death would show the already finished fall.
        Assert.False(fall.settled);
        Assert.Equal(0f, fall.elapsed);
        Assert.True(Vec3.Distance(posed, Part(z, "Body").position) < 1e-4f, "the second fall starts from the old one");
        // Two frames are enough to see the torso rise above the pose it died in.
        m_Kit.Step(2);
        Assert.True(Part(z, "Body").position.Y > posed.Y, "the second fall does not start with the kick");
    }

    [Theory]
    [InlineData("ZombieWalker")]
    [InlineData("ZombiePatrol")]
    [InlineData("ZombieEating")]
    public void A_zombie_lunges_once_as_the_runner_is_about_to_reach_it(string key)
    {
        var segment = m_Kit.Segment(0);
        m_Kit.track.segments.Add(segment);
        var template = m_Content.LoadTemplate(key).GetComponent<Obstacle>();
        m_Kit.Spawn(template, segment, 0.5f);
        var z = m_Kit.Placed<Obstacle>(segment).First();
        var body = z.GetComponentInChildren<ZombieLunge>();
        var animator = body.GetComponent<Animator>();
        m_Kit.track.StartMove();
        var runner = m_Kit.character.transform;
        // Well back, then closing in on its lane.
        runner.position = body.transform.position - new Vec3(0, 0, 12f);
        m_Kit.Step(10);
        Assert.False(body.lunged);
        Assert.False(animator.GetCurrentStateInfo(0).IsName("Lunge"));
        // The trigger distance is speed times lead but at least minDistance, so a faster runner
        // sets it off from further away. The runner goes to 80 percent of it: a distance of 5
        // would put it 4 units back, half a unit to the side.
        float lead = MathF.Max(body.minDistance, m_Kit.track.speed * body.lead);
        runner.position = body.transform.position - new Vec3(0.5f, 0, lead * 0.8f);
        m_Kit.Step(2);
        Assert.True(body.lunged);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Lunge"), "the body does not play its lunge");
        // Once past, it goes back to what it was doing and does not lunge again.
        runner.position = body.transform.position - new Vec3(0, 0, 0.5f);
        m_Kit.Step(90);
        Assert.False(animator.GetCurrentStateInfo(0).IsName("Lunge"));
    }
}
