
namespace HordeRunner.Game.Tests.Zombies;

using Runner = HordeRunner.Game.Obstacles.Runner;

public class ZombieDeathTests : IDisposable
{
    readonly ZombieKit kit = new();
    public void Dispose() => kit.Dispose();

    Runner Placed(ZombieObstacle template)
    {
        var seg = kit.Segment(0);
        kit.track.segments.Add(seg);
        kit.Spawn(template, seg, 0.5f);
        return Assert.Single(kit.Placed<Runner>(seg));
    }

    /// <summary>
    /// Looks at direct children only and leaves out the skeleton, which stays active beside the
    /// variant; Single fails if none or several variants show.
    /// </summary>
    static SceneObject Shown(SceneObject rig) =>
        Assert.Single(rig.transform.children.Select(c => c.sceneObject), c => c.activeSelf && c.name != "Hips_jnt");

    [Fact]
    public void Setup_shows_one_variant_with_its_skeleton_on_body_and_ragdoll_alike()
    {
        for (int i = 0; i < 8; i++)
        {
            var z = Placed(ZombieKit.Template<Runner>(variants: 3));
            // Child 0 is Hips_jnt, so with three variants the valid child indices are 1 to 3;
            // randomBody is used directly as that index.
            Assert.InRange(z.randomBody, 1, 3);
            Assert.True(z.body.Find("Hips_jnt").activeSelf);
            Assert.Equal(Shown(z.body).name, Shown(z.ragdoll).name);
            Assert.Same(z.body.transform.GetChild(z.randomBody).sceneObject, Shown(z.body));
            Assert.False(z.ragdoll.activeSelf);
        }
    }

    [Fact]
    public void Death_swaps_in_the_ragdoll_thrown_up_and_forward_legs_harder_and_removes_it_after_three_seconds()
    {
        var z = Placed(ZombieKit.Template<Runner>());
        kit.track.StartMove();
        float speed = kit.track.speed;
        Assert.True(speed > 0);
        var bodyLeg = z.body.Find("Hips_jnt/LegL").transform;
        // Bending the leg away from its rest pose lets the later rotation check tell a copied pose
        // from an untouched ragdoll.
        bodyLeg.localRotation = MathX.Euler(new Vec3(30, 0, 0));

        z.Destroyed();

        Assert.True(z.ragdoll.activeSelf);
        Assert.False(z.body.activeSelf);
        var leg = z.ragdoll.Find("Hips_jnt/LegL");
        var torso = z.ragdoll.Find("Hips_jnt/Torso");
        Assert.Equal(new Vec3(0, 20, 2 * speed), leg.GetComponent<Rigidbody>().velocity);
        Assert.Equal(new Vec3(0, 5, 1.5f * speed), torso.GetComponent<Rigidbody>().velocity);
        // The ragdoll starts from the body's pose.
        Assert.Equal(bodyLeg.position, leg.transform.position);
        Assert.True(Quat.Dot(bodyLeg.rotation, leg.transform.rotation) > 0.9999f);
        Assert.False(kit.log.Contains(LogLevel.Warning, "Invalid transform copy"));

        var segmentRoot = z.transform.parent;
        // About 174 frames bring the clock just short of three seconds; the 12 or so after them
        // pass it.
        kit.Step((int)(2.9f / ZombieKit.Frame));
        Assert.True(z.sceneObject.activeInHierarchy);
        Assert.Same(segmentRoot, z.transform.parent);
        kit.Step((int)(0.2f / ZombieKit.Frame));
        // Off the track and back in the track's pool, switched off, for a later segment.
        Assert.False(z.sceneObject.activeInHierarchy);
        Assert.Same(kit.track.objectPool.holder.transform, z.transform.parent);
        Assert.False(z.sceneObject.isDestroyed);
    }

    [Fact]
    public void A_ragdoll_that_does_not_match_the_body_warns_and_is_still_shown()
    {
        // The body then has three children and the ragdoll two, so the copy fails at the very top.
        var z = Placed(ZombieKit.Template<Runner>(variants: 2, ragdollVariants: 1));
        z.Destroyed();
        Assert.True(kit.log.Has(LogLevel.Warning, "Invalid transform copy, they need to match transform hierarchies"));
        Assert.True(z.ragdoll.activeSelf);
        Assert.False(z.body.activeSelf);
        // The mismatch stops the copy at that level: the parts below it get no throw.
        Assert.Equal(Vec3.Zero, z.ragdoll.Find("Hips_jnt/LegL").GetComponent<Rigidbody>().velocity);
    }

    [Fact]
    public void A_mismatch_deeper_down_skips_only_that_level()
    {
        var template = ZombieKit.Template<Runner>();
        // Only the ragdoll's torso gains a child: the counts 0 and 1 differ below the torso, while
        // LegL and Torso themselves still match and are thrown.
        ZombieKit.Child(template.ragdoll.Find("Hips_jnt/Torso"), "Extra");
        var z = Placed(template);
        kit.track.StartMove();
        z.Destroyed();
        Assert.True(kit.log.Contains(LogLevel.Warning, "Invalid transform copy"));
        Assert.Equal(20f, z.ragdoll.Find("Hips_jnt/LegL").GetComponent<Rigidbody>().velocity.Y);
        Assert.Equal(5f, z.ragdoll.Find("Hips_jnt/Torso").GetComponent<Rigidbody>().velocity.Y);
    }

    [Fact]
    public void A_killed_runner_stops_moving_a_hit_one_keeps_going()
    {
        var seg = kit.Segment(0);
        var next = kit.Segment(20);
        kit.track.segments.Add(seg);
        kit.track.segments.Add(next);
        // Both stand on the second segment, at z = 24 and z = 36, so they start walking once the
        // track moves.
        kit.Spawn(ZombieKit.Template<Runner>(), next, 0.2f);
        kit.Spawn(ZombieKit.Template<Runner>(), next, 0.8f);
        var pair = kit.Placed<Runner>(next);
        kit.track.StartMove();
        kit.Step(2);
        Assert.All(pair, z => Assert.True(z.isMoving));
        pair[0].Destroyed();
        pair[1].Impacted();
        Assert.False(pair[0].isMoving);
        Assert.True(pair[1].isMoving);
    }

    [Fact]
    public void The_shipped_variant_pieces_stay_on_their_bones_while_walking_and_fly_off_with_the_ragdoll()
    {
        ContentTypes.Register(typeof(ZombieObstacle).Assembly);
        var content = new ContentFolder(Application.contentPath);
        var z = Placed(content.LoadTemplate("ZombieWalker").GetComponent<Runner>());
        Assert.Empty(content.problems);

        var rag = Shown(z.body).Find("Rag").transform;
        var torso = z.body.Find("Hips_jnt/Body").transform;
        var onTorso = torso.InverseTransformPoint(rag.position);
        var restPosition = rag.position;
        // The pose is set by hand here, so the animation does not put the torso back straight.
        z.body.GetComponent<ProceduralPoser>().enabled = false;
        z.body.GetComponent<Animator>().enabled = false;
        for (int i = 1; i <= 20; i++)
        {
            torso.localRotation = MathX.Euler(new Vec3(3 * i, 2 * i, 0));
            torso.localPosition += new Vec3(0, 0.01f, 0);
            kit.Step();
            Assert.True(Vec3.Distance(onTorso, torso.InverseTransformPoint(rag.position)) < 1e-3f, $"frame {i}");
        }
        Assert.True(Vec3.Distance(rag.position, restPosition) > 0.1f, "the rag should have moved with the bent torso");

        kit.track.StartMove();
        z.Destroyed();
        var flyingRag = Shown(z.ragdoll).Find("Rag").transform;
        var flyingTorso = z.ragdoll.Find("Hips_jnt/Body").transform;
        var start = flyingRag.position;
        kit.Step(30);
        Assert.True(Vec3.Distance(start, flyingRag.position) > 1f, "the rag should not hang where the zombie died");
        Assert.True(Vec3.Distance(flyingTorso.TransformPoint(onTorso), flyingRag.position) < 1e-3f);
    }
}
