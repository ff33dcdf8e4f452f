
namespace HordeRunner.Engine.Tests.Physics;

public class OverlapTests
{
    [Fact]
    public void Sphere_overlap_finds_every_shape_it_touches_triggers_included_on_the_mask()
    {
        var s = new PhysicsScene();
        s.Box("box", new Vec3(1.2f, 0, 0), Vec3.One, layer: 9, trigger: true);        // face at x 0.7
        s.Sphere("ball", new Vec3(0, 0, 1.6f), 0.9f, layer: 9);                        // surface at z 0.7
        s.Capsule("capsule", new Vec3(0, 2.5f, 0), 0.5f, 4f, layer: 9);                // lower cap reaches y 0.5
        s.Capsule("capsule far", new Vec3(0, 2.9f, 0), 0.5f, 4f, layer: 9);            // lower cap at y 0.9
        s.Box("far", new Vec3(0, 0, 3f), Vec3.One, layer: 9);
        s.Box("coin", Vec3.Zero, Vec3.One, layer: 8);
        var results = new Collider[8];

        int n = s.physics.OverlapSphere(Vec3.Zero, 0.8f, results, 1 << 9);
        Assert.Equal(new[] { "ball", "box", "capsule" }, results.Take(n).Select(c => c.name).OrderBy(x => x));
        Assert.Equal(2, s.physics.OverlapSphere(Vec3.Zero, 0.8f, results, 1 << 9, queryTriggers: false));
        Assert.Equal(1, s.physics.OverlapSphere(Vec3.Zero, 0.8f, new Collider[1], 1 << 9));
        Assert.True(s.physics.CheckSphere(Vec3.Zero, 0.8f, 1 << 8));
    }

    [Theory]
    [InlineData(0f, 0.9f, false)]    // axis-aligned: reaches x 1.0, the target's face is at x 1.05
    [InlineData(0f, 1.0f, true)]     // reaches x 1.1
    [InlineData(45f, 0.7f, true)]    // turned 45°: its corner reaches x 0.1 + 0.7·√2 = 1.09
    [InlineData(45f, 0.65f, false)]  // corner at x 1.02
    public void Box_overlap_respects_its_rotation(float yaw, float half, bool expected)
    {
        var s = new PhysicsScene();
        s.Box("target", new Vec3(1.55f, 0, 0), Vec3.One);
        var results = new Collider[4];
        int n = s.physics.OverlapBox(new Vec3(0.1f, 0, 0), new Vec3(half, 0.5f, half), MathX.Euler(0, yaw, 0), results);
        Assert.Equal(expected, n == 1);
    }

    [Theory]
    [InlineData(0.4f, 0)]    // only the edge-edge axis (world y) separates them
    [InlineData(0.25f, 1)]
    public void Box_overlap_against_rotated_colliders_uses_the_edge_axes_too(float height, int expected)
    {
        // Two thin bars crossing like an X, each turned 45° about its own length: every face axis
        // overlaps, the bars are apart only along the cross product of their lengths.
        // The whole pair is turned by q so that this axis is no world axis (bounds cannot tell).
        var q = Quat.CreateFromYawPitchRoll(0.5f, 0.7f, 0.3f);
        var s = new PhysicsScene();
        s.Box("bar", Vec3.Zero, new Vec3(4f, 0.2f, 0.2f), rotation: q * Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 4));
        var results = new Collider[4];
        var rotation = q * Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 4);
        Vec3 centre = Vec3.Transform(new Vec3(0, height, 0), q);
        Assert.Equal(expected, s.physics.OverlapBox(centre, new Vec3(0.1f, 0.1f, 2f), rotation, results));
    }

    [Fact]
    public void Barrier_jump_column_under_the_character_finds_the_obstacle_below()
    {
        // The barrier-jump count: a thin box of half-size (0.05, 1.5, 0.05) under the character.
        var s = new PhysicsScene();
        s.Box("barrier", new Vec3(0, 0.5f, 10), new Vec3(3, 1, 0.5f), layer: 9, trigger: true);
        var hits = new Collider[8];
        Vec3 character = new(0, 2.2f, 10);
        Vec3 centre = character - new Vec3(0, 1.5f, 0);
        Assert.Equal(1, s.physics.OverlapBox(centre, new Vec3(0.05f, 1.5f, 0.05f), Quat.Identity, hits));
        Assert.Equal(0, s.physics.OverlapBox(centre + new Vec3(0, 0, 1), new Vec3(0.05f, 1.5f, 0.05f), Quat.Identity, hits));
    }
}

public class OverlapSignatureTests
{
    [Fact]
    public void The_five_argument_box_overlap_that_mission_code_calls_is_the_real_query()
    {
        var s = new PhysicsScene();
        s.Box("barrier", Vec3.Zero, Vec3.One, layer: TestLayers.Obstacle, trigger: true);
        var hits = new Collider[8];
        int count = s.physics.OverlapBox(Vec3.Zero, new Vec3(0.05f, 1.5f, 0.05f), Quat.Identity, hits, ~0);
        Assert.Equal(1, count);
        Assert.Equal("barrier", hits[0].name);
    }
}
