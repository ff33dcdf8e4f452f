using System.Diagnostics;
using Xunit.Abstractions;

namespace HordeRunner.Engine.Tests.Physics;

public class PerformanceTests
{
    readonly ITestOutputHelper m_Out;
    public PerformanceTests(ITestOutputHelper output) => m_Out = output;

    /// <summary>
    /// Sits on the trigger volume's object and counts its contacts, proof that the measured steps
    /// did real trigger work.
    /// </summary>
    sealed class Counter : Component
    {
        public int contacts;
        protected override void OnTriggerContact(Collider other) => contacts++;
    }

    /// <summary>A run-like scene: 10 ground boxes, 3000 coins and obstacles, one running body with a trigger volume.</summary>
    static (PhysicsScene scene, Rigidbody runner, Counter counter) RunScene()
    {
        var s = new PhysicsScene();
        for (int i = 0; i < 10; i++) s.Box("ground" + i, new Vec3(0, -0.5f, i * 50f + 25f), new Vec3(8, 1, 50), layer: TestLayers.Ground);
        for (int i = 0; i < 2990; i++)
        {
            float z = 5f + i * 0.165f;
            float x = (i % 3 - 1) * 1.5f;
            if (i % 10 == 0) s.Box("obstacle", new Vec3(x, 0.5f, z), new Vec3(1, 1, 0.3f), layer: TestLayers.Obstacle, trigger: true);
            else s.Sphere("coin", new Vec3(x, 0.5f, z), 0.25f, layer: TestLayers.Coin, trigger: true);
        }
        var so = s.world.CreateObject("runner");
        var rb = so.AddComponent<Rigidbody>();
        so.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vec3(0, 0.9f, 0) });
        var volume = s.world.CreateObject("volume", so.transform);
        volume.AddComponent(new BoxCollider { size = new Vec3(0.5f, 1.8f, 0.5f), center = new Vec3(0, 0.9f, 0), isTrigger = true });
        var counter = volume.AddComponent<Counter>();
        return (s, rb, counter);
    }

    /// <summary>
    /// Shared buffers keep the queries free of allocations; creating arrays per call would break
    /// the zero-byte assertion.
    /// </summary>
    static readonly RaycastHit[] s_Hits = new RaycastHit[8];
    static readonly Collider[] s_Colliders = new Collider[20];

    /// <summary>One physics frame of the game: the controller's rays, the magnet box, a spawner's sphere test.</summary>
    static int StepWithQueries(PhysicsScene s, Rigidbody rb)
    {
        if (rb.position.Z > 450f) rb.position = new Vec3(0, 0, 1);   // the run scene is 500 long: lap it
        rb.velocity = new Vec3(0, rb.velocity.Y, 15f);
        s.Step();
        var p = rb.position;
        int n = 0;
        for (int k = 0; k < 4; k++) n += s.physics.RaycastAll(p + new Vec3(0, 0.1f, 0.1f - k * 0.1f), -Vec3.UnitY, s_Hits, 0.4f, 1 << TestLayers.Obstacle);
        n += s.physics.Raycast(p + new Vec3(0, 0.1f, 0), -Vec3.UnitY, out _, 0.2f, 1 << TestLayers.Ground) ? 1 : 0;
        n += s.physics.Raycast(p + Vec3.UnitY, -Vec3.UnitY, out _, 100f, 1 << TestLayers.Obstacle) ? 1 : 0;
        n += s.physics.OverlapBox(p, new Vec3(20, 1, 1), Quat.Identity, s_Colliders, 1 << TestLayers.Coin);
        n += s.physics.OverlapSphere(p + new Vec3(0, 0, 30), 0.8f, s_Colliders, 1 << TestLayers.Obstacle);
        return n;
    }

    [Fact]
    public void Steps_and_queries_allocate_nothing_once_warmed_up()
    {
        var (s, rb, counter) = RunScene();
        for (int i = 0; i < 50; i++) StepWithQueries(s, rb);
        // This counter covers the current thread alone, so work on other threads does not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        for (int i = 0; i < 100; i++) found += StepWithQueries(s, rb);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty success: zero bytes would mean little if the queries and
        // triggers had found nothing.
        Assert.True(found > 0 && counter.contacts > 0, "the queries and the trigger contacts found things");
    }

    [Fact]
    public void Many_steps_with_3000_static_colliders_keep_the_moving_body_on_the_ground_and_are_timed()
    {
        var (s, rb, counter) = RunScene();
        // Warm up past the JIT's tiering so the figure is the steady state of a long run.
        for (int i = 0; i < 2000; i++) StepWithQueries(s, rb);
        // The pause gives the runtime's background compilation time to finish, and the 500 steps
        // after it run the resulting code before timing starts.
        Thread.Sleep(300);
        for (int i = 0; i < 500; i++) StepWithQueries(s, rb);
        // Ten batches; the median is the figure, robust against a busy machine.
        const int batches = 10, steps = 200;
        var stepUs = new double[batches];
        var queryUs = new double[batches];
        var clock = new Stopwatch();
        for (int b = 0; b < batches; b++)
        {
            clock.Restart();
            for (int i = 0; i < steps; i++)
            {
                // The lap and speed rules of StepWithQueries are repeated here so that both timed
                // loops move the runner alike and differ by the queries.
                if (rb.position.Z > 450f) rb.position = new Vec3(0, 0, 1);
                rb.velocity = new Vec3(0, rb.velocity.Y, 15f);
                s.Step();
            }
            // Total milliseconds become microseconds per step: a batch of 4 ms over 200 steps
            // gives 20.
            stepUs[b] = clock.Elapsed.TotalMilliseconds * 1000 / steps;
            clock.Restart();
            for (int i = 0; i < steps; i++) StepWithQueries(s, rb);
            queryUs[b] = clock.Elapsed.TotalMilliseconds * 1000 / steps;
        }
        Array.Sort(stepUs); Array.Sort(queryUs);
        // After sorting, index 5 of 10 is the upper of the two middle values, and index 0 is the
        // best batch.
        double step = stepUs[batches / 2], query = queryUs[batches / 2];
        m_Out.WriteLine($"{s.physics.colliderCount} colliders: frame with one physics step {step:F1} µs (best {stepUs[0]:F1}), with the game's 8 queries {query:F1} µs (best {queryUs[0]:F1}); contacts {counter.contacts}");
        // 10 ground boxes, 2990 coins and obstacles, and the runner's capsule and trigger volume.
        Assert.Equal(3002, s.physics.colliderCount);
        Assert.Equal(0f, rb.position.Y, 3);
        // Machine load moves the time, so it goes to the benchmark table instead of failing the test.
        HordeRunner.Tests.Shared.BenchTable.Add("physics, 3000 colliders", "step with the game's queries", query, "us");
        HordeRunner.Tests.Shared.BenchTable.Add("physics, 3000 colliders", "step alone", step, "us");
    }
}
