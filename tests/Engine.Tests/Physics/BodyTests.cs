
namespace HordeRunner.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Length of one physics step, used only to work out expected values. It has to equal the step
    /// the scene makes, or the formulas no longer hold.
    /// </summary>
    const float Dt = 0.02f;

    [Fact]
    public void Gravity_accelerates_a_free_body_and_skips_kinematic_ones_and_those_without_gravity()
    {
        var s = new PhysicsScene();
        var free = s.BoxBody("free", new Vec3(0, 100, 0), Vec3.One);
        var kinematic = s.BoxBody("kinematic", new Vec3(5, 100, 0), Vec3.One, kinematic: true);
        // Given a speed to show that a kinematic body is not moved by its velocity: it must still
        // be at its start after 50 steps.
        kinematic.velocity = new Vec3(0, -3, 0);
        var floating = s.BoxBody("floating", new Vec3(10, 100, 0), Vec3.One);
        floating.useGravity = false;
        s.Step(50);

        // Fifty steps of 0.02 s make one second, hence -9.81. The drop is 9.81 * 0.0004 * 1275,
        // about 5.003, and not the 4.905 of continuous motion, because each step updates the speed
        // before the position.
        Assert.Equal(-9.81f, free.velocity.Y, 3);
        // Semi-implicit Euler: y drops by g·dt²·n(n+1)/2.
        Assert.Equal(100f - 9.81f * Dt * Dt * 50 * 51 / 2, free.position.Y, 3);
        Assert.Equal(new Vec3(5, 100, 0), kinematic.position);
        Assert.Equal(new Vec3(10, 100, 0), floating.position);
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_a_ground_box_and_counts_as_grounded_for_the_ground_ray()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10), layer: TestLayers.Ground);   // top at y 0
        var body = s.BoxBody("body", new Vec3(0, 3, 0), new Vec3(0.5f, 1.8f, 0.5f));
        s.Step(150);

        Assert.Equal(0f, body.position.Y, 4);
        Assert.Equal(0f, body.velocity.Y);
        Assert.True(s.physics.Raycast(body.position + new Vec3(0, 0.1f, 0), -Vec3.UnitY, out var hit, 0.2f, LayerMask.GetMask("Ground")));
        Assert.Equal(0.1f, hit.distance, 3);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("sphere")]
    public void Each_body_shape_stands_on_ground_and_keeps_running_across_segment_seams(string shape)
    {
        var s = new PhysicsScene();
        // Ten ground boxes end to end, like laid segments, tops at y 0.
        for (int i = 0; i < 10; i++) s.Box("ground" + i, new Vec3(0, -0.5f, i * 10f + 5f), new Vec3(6, 1, 10), layer: TestLayers.Ground);
        var so = s.world.CreateObject("runner");
        so.transform.position = new Vec3(0, 0.5f, 1);
        var rb = so.AddComponent<Rigidbody>();
        Collider c = shape switch
        {
            "box" => new BoxCollider { size = new Vec3(0.6f, 1.8f, 0.6f), center = new Vec3(0, 0.9f, 0) },
            "capsule" => new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vec3(0, 0.9f, 0) },
            _ => new SphereCollider { radius = 0.4f, center = new Vec3(0, 0.4f, 0) },
        };
        so.AddComponent(c);
        float minZSpeed = float.MaxValue;
        for (int i = 0; i < 250; i++)
        {
            rb.velocity = new Vec3(0, rb.velocity.Y, 15f);   // what the controller does each physics tick
            s.Step();
            minZSpeed = MathF.Min(minZSpeed, rb.velocity.Z);
        }
        Assert.Equal(0f, rb.position.Y, 3);
        Assert.Equal(15f, minZSpeed);
        Assert.Equal(1f + 250 * 15f * Dt, rb.position.Z, 2);
    }

    [Fact]
    public void A_body_that_runs_into_a_wall_is_pushed_back_and_loses_its_speed_into_the_wall()
    {
        var s = new PhysicsScene();
        s.Box("ground", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 40), layer: TestLayers.Ground);
        s.Box("wall", new Vec3(0, 1, 5.5f), new Vec3(4, 2, 1), layer: TestLayers.Obstacle);   // face at z 5
        var body = s.BoxBody("body", Vec3.Zero, new Vec3(1, 1, 1));
        body.velocity = new Vec3(0, 0, 10);
        s.Step(60);
        Assert.Equal(4.5f, body.position.Z, 3);
        Assert.Equal(0f, body.velocity.Z);
    }

    [Fact]
    public void A_body_lands_on_a_platform_even_when_falling_faster_than_its_thickness_per_step()
    {
        var s = new PhysicsScene();
        s.Box("platform", new Vec3(0, 1.95f, 0), new Vec3(3, 0.1f, 3));   // top at y 2, 0.1 thick
        var body = s.BoxBody("body", new Vec3(0, 3, 0), new Vec3(0.5f, 0.5f, 0.5f));
        body.velocity = new Vec3(0, -40, 0);   // 0.8 per step
        // After two steps the unhindered body would span about y 1.39 to 1.89, wholly below the
        // platform's underside at 1.9. Testing for overlap at the end of a step would miss it, so
        // the path in between has to count.
        s.Step(10);
        Assert.Equal(2f, body.position.Y, 3);
    }

    [Fact]
    public void Triggers_and_other_dynamic_bodies_do_not_push()
    {
        var s = new PhysicsScene();
        s.Box("trigger floor", new Vec3(0, -0.5f, 0), new Vec3(10, 1, 10), trigger: true);
        var body = s.BoxBody("body", new Vec3(0, 0, 0), Vec3.One);
        // Overlaps the first body from the start, 0.3 apart with a width of 1. Without gravity,
        // any movement could only come from being pushed, and its position is compared exactly.
        var other = s.BoxBody("other", new Vec3(0.3f, 0, 0), Vec3.One);
        other.useGravity = false;
        s.Step(10);
        // Ten steps of free fall make about 0.22, so a trigger floor that held the body up even
        // partly would show.
        Assert.True(body.position.Y < -0.1f);
        Assert.Equal(new Vec3(0.3f, 0, 0), other.position);
    }

    [Fact]
    public void Impulses_divide_by_mass_and_velocity_changes_do_not()
    {
        var s = new PhysicsScene();
        var rb = s.BoxBody("body", Vec3.Zero, Vec3.One);
        rb.mass = 2f;
        rb.AddForce(new Vec3(0, 10, 0), ForceMode.Impulse);
        // An impulse of 10 on a mass of 2 adds 5. The velocity change below adds its full 1
        // whatever the mass.
        Assert.Equal(new Vec3(0, 5, 0), rb.velocity);
        rb.AddForce(new Vec3(1, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(new Vec3(1, 5, 0), rb.velocity);
        rb.useGravity = false;
        rb.AddForce(new Vec3(0, 0, 100), ForceMode.Force);   // 50 /s² for one step
        s.Step();
        Assert.Equal(1f, rb.velocity.Z, 4);
        // A force counts for one step: 100 / 2 * 0.02 = 1. If it were not cleared afterwards, the
        // second step would bring the speed to 2.
        s.Step();
        Assert.Equal(1f, rb.velocity.Z, 4);
    }

    [Fact]
    public void MovePosition_moves_a_kinematic_body_at_the_next_step_and_position_constraints_hold()
    {
        var s = new PhysicsScene();
        var k = s.BoxBody("k", Vec3.Zero, Vec3.One, kinematic: true);
        k.MovePosition(new Vec3(1, 2, 3));
        // The move is only a request until the next step; the position must not change at once.
        Assert.Equal(Vec3.Zero, k.position);
        s.Step();
        Assert.Equal(new Vec3(1, 2, 3), k.position);

        var frozen = s.BoxBody("frozen", new Vec3(10, 10, 0), Vec3.One);
        frozen.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        frozen.velocity = new Vec3(1, 0, 0);
        s.Step(10);
        // Gravity is still on for this body, so an exact 10 means the constraint cancels the fall
        // completely. Along x it remains free and covers 10 * 0.02 * 1 = 0.2.
        Assert.Equal(10f, frozen.position.Y);
        Assert.Equal(10.2f, frozen.position.X, 4);
    }

    [Fact]
    public void Colliders_below_a_body_attach_to_it_and_detach_when_it_is_disabled()
    {
        var s = new PhysicsScene();
        var root = s.world.CreateObject("root");
        var child = s.Box("child", Vec3.Zero, Vec3.One, parent: root.transform);
        Assert.Null(child.attachedRigidbody);
        var rb = root.AddComponent<Rigidbody>();
        // The collider existed before the body, so adding a body has to update the colliders
        // already below it.
        Assert.Same(rb, child.attachedRigidbody);
        var inner = child.sceneObject.AddComponent<Rigidbody>();
        // The nearest enabled body up the hierarchy owns the collider. Disabling it hands the
        // collider to the next one above, and to none when no enabled body is left.
        Assert.Same(inner, child.attachedRigidbody);
        inner.enabled = false;
        Assert.Same(rb, child.attachedRigidbody);
        rb.enabled = false;
        Assert.Null(child.attachedRigidbody);
    }

    [Fact]
    public void Two_identical_worlds_give_identical_positions_after_200_steps()
    {
        static Vec3[] Run()
        {
            var s = new PhysicsScene();
            for (int i = 0; i < 20; i++) s.Box("g" + i, new Vec3(0, -0.5f, i * 5f), new Vec3(6, 1, 5), layer: TestLayers.Ground);
            for (int i = 0; i < 30; i++) s.Box("o" + i, new Vec3((i % 3 - 1) * 1.5f, 0.5f, 8 + i * 3f), new Vec3(1, 1, 0.5f), layer: TestLayers.Obstacle, trigger: i % 2 == 0);
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                var b = s.BoxBody("b" + i, new Vec3((i % 3 - 1) * 1.5f, 1 + i * 0.3f, i), new Vec3(0.5f, 1, 0.5f));
                b.velocity = new Vec3(0.3f * (i - 3), 2, 6 + i);
                bodies.Add(b);
            }
            s.Step(200);
            return bodies.Select(b => b.position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
