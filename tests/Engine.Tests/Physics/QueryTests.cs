
namespace HordeRunner.Engine.Tests.Physics;

public class RaycastTests
{
    static readonly Vec3 Fwd = Vec3.UnitZ;

    [Fact]
    public void First_hit_is_the_nearest_and_all_hits_come_sorted_by_distance()
    {
        var s = new PhysicsScene();
        // Registered far to near, so order cannot come from registration.
        var far = s.Box("far", new Vec3(0, 0, 30), Vec3.One);
        var mid = s.Sphere("mid", new Vec3(0, 0, 20), 0.5f);
        var near = s.Capsule("near", new Vec3(0, 0, 10), 0.5f, 2f);
        // Its nearest side is at x 4.5, well off the ray, so a count of 3 also shows that this box
        // is left out.
        s.Box("aside", new Vec3(5, 0, 15), Vec3.One);

        Assert.True(s.physics.Raycast(Vec3.Zero, Fwd, out var hit, 100f));
        Assert.Same(near, hit.collider);
        // The capsule stands upright, so the ray along z meets its side one radius before the
        // centre: 10 - 0.5.
        Assert.Equal(9.5f, hit.distance, 4);
        Assert.Equal(new Vec3(0, 0, 9.5f), hit.point);
        Assert.Equal(-Vec3.UnitZ, hit.normal);

        var hits = new RaycastHit[8];
        int n = s.physics.RaycastAll(Vec3.Zero, Fwd, hits, 100f);
        Assert.Equal(3, n);
        Assert.Equal(new Collider[] { near, mid, far }, hits.Take(n).Select(h => h.collider));
        Assert.Equal(new[] { 9.5f, 19.5f, 29.5f }, hits.Take(n).Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void RaycastAll_keeps_the_nearest_hits_when_the_buffer_is_short()
    {
        var s = new PhysicsScene();
        // Added farthest first, so filling the buffer in registration order would return b5 and b4
        // and fail.
        for (int i = 5; i >= 1; i--) s.Box("b" + i, new Vec3(0, 0, i * 3), Vec3.One);
        var hits = new RaycastHit[2];
        // The result is the number of hits written, here 2, not the 5 boxes that the ray crosses.
        Assert.Equal(2, s.physics.RaycastAll(Vec3.Zero, Fwd, hits, 100f));
        Assert.Equal(new[] { "b1", "b2" }, hits.Select(h => h.sceneObject.name));
    }

    [Theory]
    [InlineData(LayerMask.Everything, true, "trigger")]
    [InlineData(LayerMask.Everything, false, "solid")]
    [InlineData(1 << 9, true, "solid")]
    [InlineData(1 << 8, true, "trigger")]
    [InlineData(1 << 11, true, null)]
    public void Layer_mask_and_trigger_flag_select_what_a_ray_can_hit(int mask, bool triggers, string expected)
    {
        var s = new PhysicsScene();
        // The trigger is nearer than the solid box, so hitting the solid one shows that the
        // trigger was skipped rather than merely farther away.
        s.Box("trigger", new Vec3(0, 0, 5), Vec3.One, layer: 8, trigger: true);
        s.Box("solid", new Vec3(0, 0, 10), Vec3.One, layer: 9);
        bool found = s.physics.Raycast(Vec3.Zero, Fwd, out var hit, 50f, mask, triggers);
        Assert.Equal(expected != null, found);
        // After a miss the hit must carry no object, which is how the null case passes.
        Assert.Equal(expected, hit.sceneObject?.name);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 0f, 1f, 0f, 4.5f)]   // from above: top face
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, 4.5f)]  // from the left: left face
    [InlineData(0f, 0f, 5f, 0f, 0f, -1f, 0f, 0f, 1f, 4.5f)]   // from ahead: front face
    public void Box_hit_normal_is_the_face_met(float ox, float oy, float oz, float dx, float dy, float dz, float nx, float ny, float nz, float dist)
    {
        var s = new PhysicsScene();
        s.Box("box", Vec3.Zero, Vec3.One);
        Assert.True(s.physics.Raycast(new Vec3(ox, oy, oz), new Vec3(dx, dy, dz), out var hit, 10f));
        Assert.Equal(new Vec3(nx, ny, nz), hit.normal);
        Assert.Equal(dist, hit.distance, 4);
    }

    [Fact]
    public void Rotated_and_scaled_boxes_are_hit_on_their_real_faces()
    {
        var s = new PhysicsScene();
        var box = s.Box("box", Vec3.Zero, Vec3.One, rotation: MathX.Euler(0, 45, 0));
        box.transform.localScale = new Vec3(2, 1, 2);   // a 2×1×2 box turned 45°: corner at √2 along x
        Assert.True(s.physics.Raycast(new Vec3(-5, 0, 0), Vec3.UnitX, out var hit, 10f));
        // Half extents of 1 by 1 put the corner at 1.414 from the centre, so the distance is 5 -
        // 1.414 = 3.586.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.distance, 3);
        // Scale leaves y at 1, so the top is at 0.5 and a ray at 0.6 passes above.
        Assert.False(s.physics.Raycast(new Vec3(-5, 0.6f, 0), Vec3.UnitX, out _, 10f));
    }

    [Fact]
    public void A_ray_misses_beyond_max_distance_and_from_inside_a_collider()
    {
        var s = new PhysicsScene();
        s.Box("box", new Vec3(0, 0, 10), Vec3.One);
        s.Sphere("ball", new Vec3(0, 0, 20), 1f);
        // The near face is at 9.5, just past the limit of 9.4.
        Assert.False(s.physics.Raycast(Vec3.Zero, Fwd, out _, 9.4f));
        // Starting at the box's centre, the ray ignores that box and goes on to the ball.
        Assert.True(s.physics.Raycast(new Vec3(0, 0, 10), Fwd, out var hit, 50f));
        Assert.Equal("ball", hit.sceneObject.name);
        // A zero direction counts as a miss, not an error.
        Assert.False(s.physics.Raycast(Vec3.Zero, Vec3.Zero, out _, 50f));
    }

    [Fact]
    public void Colliders_follow_their_transforms_and_leave_queries_when_disabled()
    {
        var s = new PhysicsScene();
        var parent = s.world.CreateObject("parent");
        var box = s.Box("box", new Vec3(0, 0, 10), Vec3.One, parent: parent.transform);
        parent.transform.position = new Vec3(0, 0, 5);   // box now at z 15
        Assert.True(s.physics.Raycast(Vec3.Zero, Fwd, out var hit, 50f));
        Assert.Equal(14.5f, hit.distance, 4);

        // Three ways out of the queries are tried, namely the component, an inactive parent and
        // back again, with no step between a change and its ray.
        box.enabled = false;
        Assert.False(s.physics.Raycast(Vec3.Zero, Fwd, out _, 50f));
        box.enabled = true;
        parent.SetActive(false);
        Assert.False(s.physics.Raycast(Vec3.Zero, Fwd, out _, 50f));
        parent.SetActive(true);
        Assert.True(s.physics.Raycast(Vec3.Zero, Fwd, out _, 50f));
    }

    [Fact]
    public void Shape_fields_set_right_after_adding_the_collider_are_seen_by_the_next_query()
    {
        var s = new PhysicsScene();
        var ground = s.world.CreateObject("segment");
        var box = ground.AddComponent<BoxCollider>();   // registered now, with the default unit size
        box.size = new Vec3(6, 5, 40);
        box.center = new Vec3(0, -2.5f, 20);
        // At z 35 the ray meets the box only if its new size and centre are in use; the default
        // unit cube ends at z 0.5. The top is at -2.5 + 2.5 = 0, hence a distance of 10.
        Assert.True(s.physics.Raycast(new Vec3(0, 10, 35), -Vec3.UnitY, out var hit, 20f));
        Assert.Equal(10f, hit.distance, 4);
        Assert.Equal(new Vec3(0, -2.5f, 20), box.bounds.center);
    }

    [Fact]
    public void Shape_fields_changed_later_apply_within_a_few_steps_or_at_once_with_RefreshShape()
    {
        var s = new PhysicsScene();
        var ball = s.Sphere("ball", new Vec3(0, 0, 10), 0.5f);
        var box = s.Box("box", new Vec3(3, 0, 10), Vec3.One);
        // This step lets the physics world take in the first shapes, so the edits below count as
        // later changes.
        s.Step();
        ball.radius = 2f;
        ball.RefreshShape();
        Assert.True(s.physics.Raycast(Vec3.Zero, Fwd, out var hit, 50f));
        // No step has run since the radius changed; RefreshShape alone moves the surface to 10 -
        // 2.
        Assert.Equal(8f, hit.distance, 4);

        box.size = new Vec3(1, 1, 5);
        s.Step();   // few colliders: all are checked every step (256 a step, round robin)
        Assert.True(s.physics.Raycast(new Vec3(3, 0, 0), Fwd, out hit, 50f));
        // The depth of 5 brings the near face to 10 - 2.5. The enlarged ball reaches only x 2, so
        // it cannot block this ray at x 3.
        Assert.Equal(7.5f, hit.distance, 4);
    }

    [Fact]
    public void A_layer_changed_at_run_time_applies_at_once()
    {
        var s = new PhysicsScene();
        var platform = s.Box("platform", new Vec3(0, -1, 0), Vec3.One, layer: 9, trigger: true);
        int ground = LayerMask.GetMask("Ground");
        Assert.False(s.physics.Raycast(Vec3.Zero, -Vec3.UnitY, out _, 5f, ground));
        platform.isTrigger = false;
        platform.sceneObject.layer = LayerMask.NameToLayer("Ground");
        // With triggers excluded, a hit needs both edits, the layer and the trigger flag, to have
        // taken effect without a step.
        Assert.True(s.physics.Raycast(Vec3.Zero, -Vec3.UnitY, out _, 5f, ground, queryTriggers: false));
    }
}

public class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("Coin", 8)]
    [InlineData("Obstacle", 9)]
    [InlineData("Powerup", 10)]
    [InlineData("Ground", 11)]
    [InlineData("Nope", -1)]
    [InlineData(null, -1)]
    public void Names_of_the_engine_and_of_the_game_find_their_layer(string name, int layer) => Assert.Equal(layer, LayerMask.NameToLayer(name));

    [Fact]
    public void GetMask_sets_one_bit_per_known_name()
    {
        Assert.Equal(512, LayerMask.GetMask("Obstacle"));
        Assert.Equal((1 << 9) | (1 << 11), LayerMask.GetMask("Obstacle", "Ground", "Unknown"));
        Assert.Equal(-1, LayerMask.Everything);
        Assert.Equal("Ground", LayerMask.LayerToName(11));
        Assert.Equal("", LayerMask.LayerToName(20));
    }

    [Fact]
    public void A_layer_keeps_its_first_name()
    {
        LayerMask.Name(TestLayers.Ground, "Ground");   // the same name again: every world names it
        Assert.Equal("Ground", LayerMask.LayerToName(TestLayers.Ground));
        Assert.Throws<InvalidOperationException>(() => LayerMask.Name(TestLayers.Ground, "Floor"));
        Assert.Throws<InvalidOperationException>(() => LayerMask.Name(30, "Coin"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Name(32, "Far"));
        Assert.Equal("", LayerMask.LayerToName(30));
    }
}
