namespace HordeRunner.Engine.Core;

/// <summary>Copies of templates kept for reuse, so a running game can lay out objects without making
/// new ones. A copy handed out is in the state a fresh <see cref="World.Instantiate(SceneObject, Vec3, Quat, Transform)"/>
/// copy starts in (placement, active flags, authored and run-time fields, life stage: it is created and
/// enabled again and gets a first frame); <see cref="World.Recycle"/> or <see cref="Return"/> gives it back.
/// The pool grows when empty and never refuses.</summary>
public sealed class ObjectPool
{
    internal sealed class Entry
    {
        public ObjectPool pool;
        public SceneObject template, copy;
        public bool parked;
        // Template object, transform or component → the copy's own, for references inside the tree.
        public readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    }

    readonly World m_World;
    readonly SceneObject m_Holder;
    readonly Dictionary<SceneObject, Stack<Entry>> m_Free = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SceneObject, int> m_Made = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies made after warming because none was free: each one allocated in a running frame.</summary>
    public int madeOnDemand { get; private set; }
    public int reused { get; private set; }
    public int freeCount { get; private set; }

    /// <summary>A pool whose free copies wait, switched off, under a new object <paramref name="name"/>.</summary>
    public ObjectPool(World world, string name, Transform parent = null)
    {
        m_World = world;
        m_Holder = world.CreateObject(name, parent);
    }

    public SceneObject holder => m_Holder;

    /// <summary>Copies of <paramref name="template"/> this pool has made so far (free or in use).</summary>
    public int CountMade(SceneObject template) => m_Made.TryGetValue(template, out int n) ? n : 0;

    public int CountFree(SceneObject template) => m_Free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Makes copies until <paramref name="count"/> of <paramref name="template"/> exist. Meant for
    /// loading screens: each is switched on and off once, as a copy laid and passed would be.</summary>
    public void Warm(SceneObject template, int count)
    {
        if (template == null) return;
        Prepare(template);
        var stack = FreeStack(template);
        if (stack.Count < count) stack.EnsureCapacity(count + 8);
        while (CountMade(template) < count)
        {
            var e = Make(template);
            // Switched on once, out of sight, with its first frame, so whatever a copy builds when it is
            // first used (particle buffers, an animator's state, a rest pose) is built here and not in a
            // running frame.
            var t = e.copy.transform;
            t.SetParent(null, false);
            e.copy.SetActive(true);
            m_World.lifecycle.RunFirstFramesNow(e.copy);
            e.copy.SetActive(false);
            PoolRestore.Uncreate(e.copy);
            t.SetParent(m_Holder.transform, false);
            e.parked = true;
            stack.Push(e);
            freeCount++;
        }
    }

    /// <summary>A copy of <paramref name="template"/> placed as <see cref="World.Instantiate(SceneObject, Vec3, Quat, Transform)"/> would place it.</summary>
    public SceneObject Get(SceneObject template, Vec3 position, Quat rotation, Transform parent = null)
    {
        var copy = Take(template);
        var t = copy.transform;
        t.SetParent(null, false);
        t.localPosition = position;
        t.localRotation = rotation;
        if (parent != null) t.SetParent(parent, true);
        copy.SetActive(template.activeSelf);
        return copy;
    }

    /// <summary>A free copy put back as the template has it (or a new one), still switched off.</summary>
    SceneObject Take(SceneObject template)
    {
        Entry e = null;
        if (m_Free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var candidate = stack.Pop();
                freeCount--;
                candidate.parked = false;
                if (candidate.copy.isDestroyed) { Forget(candidate); continue; }
                if (!PoolRestore.Tree(candidate.copy, template, candidate.map))
                {
                    // Its hierarchy was changed while in use: it cannot pass for a fresh copy.
                    Forget(candidate);
                    m_World.Destroy(candidate.copy);
                    continue;
                }
                e = candidate;
                reused++;
                break;
            }
        }
        if (e == null)
        {
            e = Make(template);
            madeOnDemand++;
        }
        return e.copy;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> with the template's
    /// own local placement, as <see cref="World.Instantiate(SceneObject, Transform)"/> would place it.</summary>
    public SceneObject Get(SceneObject template, Transform parent)
    {
        var copy = Take(template);
        var t = copy.transform;
        var tt = template.transform;
        t.SetParent(parent, false);
        t.localPosition = tt.localPosition;
        t.localRotation = tt.localRotation;
        copy.SetActive(template.activeSelf);
        return copy;
    }

    /// <summary>Switches every free copy on together and off again, out of sight: the lists the engine
    /// keeps of live renderers, colliders and ticking components grow on the loading screen to hold them
    /// all, instead of in the running frame that first has that many.</summary>
    public void SwitchAllFreeOnce()
    {
        foreach (var stack in m_Free.Values) foreach (var e in stack) e.copy.SetActive(true);
        foreach (var stack in m_Free.Values) foreach (var e in stack) { e.copy.SetActive(false); PoolRestore.Uncreate(e.copy); }
    }

    /// <summary>Switches <paramref name="copy"/> off and keeps it for the next <see cref="Get"/>. False
    /// (and nothing done) for an object this pool did not make or one already destroyed.</summary>
    public bool Return(SceneObject copy)
    {
        var e = copy?.m_Pooled;
        if (e == null || e.pool != this || copy.isDestroyed || copy.m_DestroyQueued) return false;
        if (e.parked) return true;
        copy.SetActive(false);
        PoolRestore.Uncreate(copy);
        copy.transform.SetParent(m_Holder.transform, false);
        e.parked = true;
        FreeStack(e.template).Push(e);
        freeCount++;
        return true;
    }

    internal static bool TryReturn(SceneObject copy) => copy?.m_Pooled?.pool.Return(copy) ?? false;

    Stack<Entry> FreeStack(SceneObject template)
    {
        if (!m_Free.TryGetValue(template, out var stack)) m_Free[template] = stack = new Stack<Entry>(16);
        return stack;
    }

    Entry Make(SceneObject template)
    {
        // Switched off before it enters the world, so nothing of it runs until it is handed out.
        var copy = m_World.InstantiateSwitchedOff(template, m_Holder.transform);
        var e = new Entry { pool = this, template = template, copy = copy };
        PoolRestore.Map(template, copy, e.map);
        copy.m_Pooled = e;
        m_Made[template] = CountMade(template) + 1;
        return e;
    }

    void Forget(Entry e)
    {
        e.copy.m_Pooled = null;
        m_Made[e.template] = CountMade(e.template) - 1;
    }

    static void Prepare(SceneObject template)
    {
        foreach (var c in template.m_Components) ObjectRestorer.Prepare(c.GetType());
        foreach (var ch in template.transform.m_Children) Prepare(ch.sceneObject);
    }
}
