using HordeRunner.Game.Tests.Support;
using HordeRunner.Game.Tests.Zombies;

namespace HordeRunner.Game.Tests.Run;

/// <summary>A copy the track's pool hands out again, after it was hit, killed, moved, switched off
/// and left to play, is in every respect the copy a fresh copy of the shipped template is: flags,
/// placement, every field of every component (animator, ragdoll bodies, colliders, sounds, particles,
/// life stages and timers), right when it is laid and after its first frame.</summary>
public sealed class PooledCopyTests : IDisposable
{
    readonly ZombieKit m_Kit = new();
    readonly Dictionary<object, string> m_Ids = new(ReferenceEqualityComparer.Instance);
    readonly ContentFolder m_Content;

    public PooledCopyTests()
    {
        ContentTypes.Register(typeof(ZombieObstacle).Assembly);
        m_Content = new ContentFolder(Application.contentPath);
        m_Kit.world.UseContent(m_Content);
    }

    public void Dispose() => m_Kit.Dispose();

    string Id(object o)
    {
        if (!m_Ids.TryGetValue(o, out var id)) m_Ids[o] = id = "#" + o.GetType().Name + m_Ids.Count;
        return id;
    }

    List<string> Dump(SceneObject so)
    {
        // An animator builds its run-time state on first use; a pooled one keeps it, put back as built.
        // Asking for its layers builds it on a fresh copy too, so both are compared as built.
        foreach (var a in so.GetComponentsInChildren<Animator>(includeInactive: true)) _ = a.layerCount;
        return StateDump.Of(so, Id);
    }

    SceneObject Template(string key)
    {
        var t = m_Content.LoadTemplate(key);
        Assert.NotNull(t);
        Assert.Empty(m_Content.problems);
        return t;
    }

    static List<SceneObject> Laid(TrackSegment segment) =>
        segment.objectRoot.transform.children.Select(c => c.sceneObject).Where(o => o.activeSelf && o.GetComponent<Obstacle>() != null).ToList();

    /// <summary>Lays <paramref name="template"/> with a fixed draw of the shared generator and dumps
    /// what it laid at once and after one frame.</summary>
    (List<SceneObject> laid, List<List<string>> now, List<List<string>> later) Lay(Obstacle template, TrackSegment segment)
    {
        SharedRandom.current.InitState(9);
        m_Kit.Spawn(template, segment, 0.5f);
        var laid = Laid(segment);
        Assert.NotEmpty(laid);
        var now = laid.Select(Dump).ToList();
        m_Kit.Step();
        return (laid, now, laid.Select(Dump).ToList());
    }

    [Theory]
    [InlineData("ZombieWalker")]
    [InlineData("ZombiePatrol")]
    [InlineData("ZombieEating")]
    [InlineData("SimpleBarricade")]
    [InlineData("LongBarricade")]
    [InlineData("ObstacleAllLanes")]
    [InlineData("ObstacleTwoLanes")]
    [InlineData("ObstacleComplex")]
    [InlineData("PlatformObstacle")]
    public void An_obstacle_laid_again_from_the_pool_after_use_is_a_fresh_copy(string key)
    {
        var template = Template(key).GetComponent<Obstacle>();
        var segment = m_Kit.Segment(0, 40);
        m_Kit.track.segments.Add(segment);
        m_Kit.track.StartMove();
        var pool = m_Kit.track.objectPool;
        pool.Warm(template.sceneObject, 4);

        var (used, _, _) = Lay(template, segment);
        foreach (var o in used) Use(o);
        // Long enough for a killed zombie to take itself off the track.
        m_Kit.Step(200);
        foreach (var o in used) m_Kit.world.Recycle(o);
        Assert.All(used, o => Assert.False(o.activeInHierarchy));

        var (pooled, pooledNow, pooledLater) = Lay(template, segment);
        Assert.All(pooled, o => Assert.Contains(o, used));
        Assert.Equal(0, pool.madeOnDemand);
        foreach (var o in pooled) m_Kit.world.Recycle(o);

        m_Kit.track.usePools = false;
        var (fresh, freshNow, freshLater) = Lay(template, segment);
        Assert.All(fresh, o => Assert.DoesNotContain(o, used));
        Assert.Equal(fresh.Count, pooled.Count);
        for (int i = 0; i < fresh.Count; i++)
        {
            Assert.True(pooledNow[i].SequenceEqual(freshNow[i]), $"{key} #{i} as laid:\n{StateDump.Differences(pooledNow[i], freshNow[i])}");
            Assert.True(pooledLater[i].SequenceEqual(freshLater[i]), $"{key} #{i} after a frame:\n{StateDump.Differences(pooledLater[i], freshLater[i])}");
        }
    }

    /// <summary>What a run does to an obstacle: it is run into, killed if it is a zombie, its volumes
    /// are switched off as the contact handler does, and it is moved.</summary>
    static void Use(SceneObject o)
    {
        var obstacle = o.GetComponent<Obstacle>();
        obstacle.Impacted();
        obstacle.Destroyed();
        foreach (var c in o.GetComponentsInChildren<Collider>(includeInactive: true)) c.enabled = false;
        foreach (var child in o.transform.children) if (child.sceneObject.layer == 9) child.sceneObject.SetActive(false);
        o.transform.position += new Vec3(0.4f, 0.2f, 1.5f);
        o.transform.localScale = new Vec3(-1, 1, 1);
    }

    [Theory]
    [InlineData("Premium")]
    [InlineData("Flag")]
    [InlineData("CoinMagnet")]
    [InlineData("ExtraLife")]
    [InlineData("Invincibility")]
    [InlineData("Score2Multiplier")]
    [InlineData("CoinMagnetEffect")]
    [InlineData("ExtraLifeEffect")]
    [InlineData("InvincibilityEffect")]
    [InlineData("Score2MultiplierEffect")]
    [InlineData("powerupIcon")]
    public void A_pickup_or_effect_taken_again_from_the_pool_after_use_is_a_fresh_copy(string key)
    {
        var template = Template(key);
        var pool = m_Kit.track.objectPool;
        pool.Warm(template, 1);
        var at = new Vec3(1, 0.5f, 12);
        var turned = MathX.Euler(0, 30, 0);

        var used = pool.Get(template, at, turned);
        m_Kit.Step();
        foreach (var p in used.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) p.Play();
        foreach (var c in used.GetComponentsInChildren<Collider>(includeInactive: true)) c.enabled = false;
        used.transform.position += new Vec3(0, 1, -3);
        m_Kit.Step(90);
        m_Kit.world.Recycle(used);
        m_Kit.Step();

        var pooled = pool.Get(template, at, turned);
        Assert.Same(used, pooled);
        var pooledNow = Dump(pooled);
        m_Kit.Step();
        var pooledLater = Dump(pooled);
        m_Kit.world.Recycle(pooled);

        var fresh = m_Kit.world.Instantiate(template, at, turned);
        var freshNow = Dump(fresh);
        m_Kit.Step();
        var freshLater = Dump(fresh);
        Assert.True(pooledNow.SequenceEqual(freshNow), $"{key} as taken:\n{StateDump.Differences(pooledNow, freshNow)}");
        Assert.True(pooledLater.SequenceEqual(freshLater), $"{key} after a frame:\n{StateDump.Differences(pooledLater, freshLater)}");
        Assert.Equal(0, pool.madeOnDemand);
    }
}
