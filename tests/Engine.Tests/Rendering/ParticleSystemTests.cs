
namespace HordeRunner.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem Make(World world, bool loop, int burst, float rate = 0f, int max = 16)
    {
        var ps = world.CreateObject("fx").AddComponent<ParticleSystem>();
        ps.loop = loop; ps.burstCount = burst; ps.rate = rate; ps.maxParticles = max;
        ps.duration = 0.5f; ps.lifetime = 0.4f;
        // Play comes after the settings because it emits the first burst at once; the tests read
        // the count before any step.
        ps.Play();
        return ps;
    }

    [Fact]
    public void A_one_shot_burst_falls_fades_and_ends()
    {
        var world = new World();
        var ps = Make(world, loop: false, burst: 10);
        Assert.True(ps.isPlaying);
        Assert.False(ps.loop);
        Assert.Equal(10, ps.particleCount);
        ps.Evaluate(0, out _, out float size0, out var c0);
        // 10 * 0.02 = 0.2 s is half of the 0.4 s lifetime, so the particle is still alive to be
        // evaluated.
        for (int i = 0; i < 10; i++) ps.Simulate(0.02f);
        ps.Evaluate(0, out var pos, out float size1, out var c1);
        Assert.True(size1 < size0 && c1.a < c0.a, "size and colour follow the particle's life");
        for (int i = 0; i < 50; i++) ps.Simulate(0.02f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle_and_stop_lets_particles_die()
    {
        var world = new World();
        var ps = Make(world, loop: true, burst: 4);
        Assert.True(ps.loop);
        for (int i = 0; i < 10; i++) ps.Simulate(0.1f);   // two cycles
        Assert.True(ps.isPlaying && ps.isEmitting);
        Assert.InRange(ps.particleCount, 1, 8);
        ps.Stop();
        // Stop ends emission only; the effect counts as playing until its last particle dies.
        Assert.True(ps.isPlaying);
        for (int i = 0; i < 10; i++) ps.Simulate(0.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void The_pool_never_grows_and_updating_allocates_nothing()
    {
        var world = new World();
        // A rate of 200 per second over 0.4 s asks for about 80 live particles, which keeps
        // pressure on the 16 slots.
        var ps = Make(world, loop: true, burst: 30, rate: 200f, max: 16);
        Assert.Equal(16, ps.particleCount);     // the burst is clipped at the pool size
        for (int i = 0; i < 100; i++) world.Step(1f / 60f);   // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) world.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(16, ps.capacity);
        Assert.InRange(ps.particleCount, 1, 16);
        // Switching the object off clears the particles immediately, without waiting for a step.
        ps.sceneObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }
}
