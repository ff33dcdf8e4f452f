
namespace HordeRunner.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>Spheres scattered along a long run, moved in every way the game moves things
    /// (single moves, big jumps, a whole-world shift, pooling off and on, long colliders);
    /// overlap answers must match the exact answer computed from positions.</summary>
    [Fact]
    public void Queries_stay_exact_while_colliders_move_jump_shift_and_come_back_from_a_pool()
    {
        var s = new PhysicsScene();
        var rng = new Random(7);
        var root = s.world.CreateObject("track");
        var balls = new List<SphereCollider>();
        for (int i = 0; i < 400; i++)
            balls.Add(s.Sphere("b" + i, new Vec3(rng.Next(-3, 4), 0, rng.Next(0, 600)), 0.5f + (float)rng.NextDouble(), parent: root.transform));
        var results = new Collider[512];

        void Check()
        {
            for (int q = 0; q < 30; q++)
            {
                var centre = new Vec3(rng.Next(-3, 4), 0, rng.Next(-150, 700));
                float r = 1f + (float)rng.NextDouble() * 5f;
                var expected = balls.Where(b => b.isActiveAndEnabled && Vec3.Distance(b.transform.position, centre) <= r + b.radius)
                    .Select(b => b.name).OrderBy(x => x).ToArray();
                int n = s.physics.OverlapSphere(centre, r, results);
                Assert.Equal(expected, results.Take(n).Select(c => c.name).OrderBy(x => x).ToArray());
            }
        }

        Check();
        for (int round = 0; round < 5; round++)
        {
            foreach (var b in balls.Where((_, i) => i % 7 == round)) b.transform.position += new Vec3(0, 0, rng.Next(-300, 300));
            foreach (var b in balls.Where((_, i) => i % 5 == round)) b.sceneObject.SetActive(false);
            s.Step();
            Check();
            root.transform.position += new Vec3(0, 0, -100);   // floating origin
            foreach (var b in balls.Where((_, i) => i % 5 == round)) { b.transform.position = new Vec3(0, 0, rng.Next(0, 500)); b.sceneObject.SetActive(true); }
            Check();
            foreach (var b in balls.Where((_, i) => i % 11 == round)) b.radius = 0.2f + (float)rng.NextDouble() * 30f;   // some become long
            s.Step(2);   // the round-robin shape check (256 a step) has seen every changed radius
            Check();
        }
    }
}
