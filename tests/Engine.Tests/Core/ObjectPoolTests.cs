namespace HordeRunner.Engine.Tests.Core;

/// <summary>The object pool: what it hands out again, what it refuses, and that a copy handed out
/// again lives through the same hooks as a fresh one, with its references put back inside its tree.</summary>
public class ObjectPoolTests
{
    [Serializable]
    public sealed class Slot { public SceneObject target; public int weight; }

    public sealed class Tracker : Component
    {
        public SceneObject child;
        public int authored = 3;
        public Slot slot = new();
        public List<SceneObject> list = new();
        public int creates, enables, firstFrames, disables;
        readonly List<int> m_Seen = new();
        float m_Timer = -1f;
        public int seen => m_Seen.Count;
        public float timer => m_Timer;
        public void Use() { m_Seen.Add(1); m_Timer = 5f; authored = 99; child = null; slot.weight = -1; list.Clear(); }
        protected override void OnCreate() => creates++;
        protected override void OnEnable() => enables++;
        protected override void OnFirstFrame() => firstFrames++;
        protected override void OnDisable() => disables++;
    }

    static (World, SceneObject template) Kit()
    {
        var w = new World();
        var template = new SceneObject("thing");
        var child = new SceneObject("child");
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new Vec3(0, 1, 0);
        var t = template.AddComponent<Tracker>();
        t.child = child;
        t.slot = new Slot { target = child, weight = 7 };
        t.list.Add(child);
        return (w, template);
    }

    [Fact]
    public void A_copy_given_back_is_handed_out_again_placed_and_put_back_as_the_template_has_it()
    {
        var (w, template) = Kit();
        var pool = new ObjectPool(w, "pool");
        pool.Warm(template, 1);
        var a = pool.Get(template, new Vec3(1, 0, 0), Quat.Identity);
        w.Step(0.02f);
        a.GetComponent<Tracker>().Use();
        a.transform.localScale = new Vec3(2, 2, 2);
        a.Find("child").SetActive(false);
        a.Find("child").transform.localPosition = new Vec3(5, 5, 5);
        Assert.True(pool.Return(a));
        Assert.True(pool.Return(a));                      // a second give-back parks it once
        Assert.Equal(1, pool.freeCount);
        Assert.False(a.activeInHierarchy);

        var b = pool.Get(template, new Vec3(0, 0, 9), Quat.Identity);
        w.Step(0.02f);
        var tb = b.GetComponent<Tracker>();
        Assert.Same(a, b);
        Assert.Equal(0, pool.madeOnDemand);
        Assert.True(b.activeInHierarchy);
        Assert.Equal(new Vec3(0, 0, 9), b.transform.position);
        Assert.Equal(Vec3.One, b.transform.localScale);
        Assert.True(b.Find("child").activeSelf);
        Assert.Equal(new Vec3(0, 1, 0), b.Find("child").transform.localPosition);
        // Authored fields from the template, references pointing into its own tree, run-time state new.
        Assert.Equal(3, tb.authored);
        Assert.Same(b.Find("child"), tb.child);
        Assert.Same(b.Find("child"), tb.slot.target);
        Assert.Equal(7, tb.slot.weight);
        Assert.Equal(new[] { b.Find("child") }, tb.list);
        Assert.Equal(0, tb.seen);
        Assert.Equal(-1f, tb.timer);
        // Its counters start again from the template's, then it is created, enabled and started once,
        // as a fresh copy is.
        var fresh = w.Instantiate(template, Vec3.Zero, Quat.Identity).GetComponent<Tracker>();
        w.Step(0.02f);
        Assert.Equal((1, 1, 1, 0), (fresh.creates, fresh.enables, fresh.firstFrames, fresh.disables));
        Assert.Equal((1, 1, 1, 0), (tb.creates, tb.enables, tb.firstFrames, tb.disables));
    }

    [Fact]
    public void The_pool_refuses_what_it_did_not_make_and_drops_copies_it_cannot_pass_for_fresh()
    {
        var (w, template) = Kit();
        var pool = new ObjectPool(w, "pool");
        var stranger = w.Instantiate(template, Vec3.Zero, Quat.Identity);
        Assert.False(pool.Return(stranger));
        Assert.True(stranger.activeInHierarchy);
        w.Recycle(stranger);                              // not pooled: destroyed at the end of the frame
        w.Step(0.02f);
        Assert.True(stranger.isDestroyed);

        var changed = pool.Get(template, Vec3.Zero, Quat.Identity);
        Assert.Equal(1, pool.madeOnDemand);
        w.CreateObject("extra", changed.transform);       // its hierarchy is no longer the template's
        w.Recycle(changed);
        Assert.False(changed.activeInHierarchy);
        var next = pool.Get(template, Vec3.Zero, Quat.Identity);
        w.Step(0.02f);
        Assert.NotSame(changed, next);
        Assert.True(changed.isDestroyed);
        Assert.Equal(2, pool.madeOnDemand);

        w.Destroy(next);                                  // destroyed, not given back: never handed out
        w.Step(0.02f);
        Assert.False(pool.Return(next));
        Assert.NotSame(next, pool.Get(template, Vec3.Zero, Quat.Identity));
    }
}
