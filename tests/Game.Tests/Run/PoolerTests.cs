
namespace HordeRunner.Game.Tests.Run;

public class PoolerTests
{
    readonly World m_World = new();

    [Fact]
    public void PoolMakesInactiveCopiesUnderCoinPoolerAndGrowsWhenEmpty()
    {
        var template = new SceneObject("Coin");
        template.AddComponent<Coin>();
        var pool = new Pooler(template, 2);
        Assert.Equal("CoinPooler", pool.parentObject.name);
        Assert.Equal(2, pool.parentObject.transform.childCount);
        Assert.All(pool.parentObject.transform.children, c => Assert.False(c.sceneObject.activeSelf));

        // Two calls use up both prepared copies, so the third has to make one on demand, and that
        // copy must still be placed, active and parented like the others.
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get(new Vec3(1, 2, 3), MathX.Euler(0, 90, 0));
        Assert.Equal(0, pool.freeCount);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.True(c.activeSelf);
        Assert.Same(pool.parentObject.transform, c.transform.parent);
        Assert.Equal(new Vec3(1, 2, 3), c.transform.position);
        Assert.NotNull(c.GetComponent<Coin>());

        pool.Free(c);
        Assert.Equal(1, pool.freeCount);
        Assert.False(c.activeSelf);
        Assert.Same(c, pool.Get());
    }

    [Fact]
    public void RunStartsWithAPoolOf256Coins()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        var pool = Coin.coinPool;
        Assert.NotNull(pool);
        // If laying coins had outgrown the pool, this sum would exceed 256.
        int inUse = 0;
        foreach (var s in run.manager.segments) inUse += s.collectibleTransform.transform.childCount;
        Assert.Equal(256, pool.freeCount + inUse);
    }
}
