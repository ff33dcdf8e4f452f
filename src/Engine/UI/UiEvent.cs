namespace HordeRunner.Engine.UI;

/// <summary>The argument of an authored call; <see cref="Event"/> passes the event's own value.</summary>
public enum UiCallArgument { None, String, Int, Float, Bool, Event }

/// <summary>An authored binding: call <see cref="method"/> of the component named
/// <see cref="component"/> on <see cref="target"/>, optionally with a fixed argument.</summary>
[Serializable]
public sealed class UiPersistentCall
{
    public SceneObject target;
    public string component;
    public string method;
    public UiCallArgument argument = UiCallArgument.None;
    public string stringArgument;
    public int intArgument;
    public float floatArgument;
    public bool boolArgument;
}

/// <summary>Listeners run in order: authored calls first, then code listeners. Listeners may add or
/// remove listeners while the event runs; the change applies from the next call.</summary>
[Serializable]
public abstract class UiEventBase
{
    /// <summary>Authored calls; the content reader checks that each resolves, the first invocation binds them.</summary>
    public List<UiPersistentCall> calls = new();
    Action<object>[] m_Resolved;
    List<UiPersistentCall> m_ResolvedFor;   // a copied object gets a new list, so it resolves afresh

    protected void InvokePersistent(object value)
    {
        if (calls == null || calls.Count == 0) return;
        if (m_Resolved == null || m_Resolved.Length != calls.Count || !ReferenceEquals(m_ResolvedFor, calls)) Resolve();
        for (int i = 0; i < m_Resolved.Length; i++) m_Resolved[i]?.Invoke(value);
    }

    void Resolve()
    {
        m_ResolvedFor = calls;
        m_Resolved = new Action<object>[calls.Count];
        for (int i = 0; i < calls.Count; i++) m_Resolved[i] = UiBinding.Bind(calls[i], eventArgType);
    }

    protected abstract Type eventArgType { get; }

    /// <summary>The value the event passes to calls whose argument is <see cref="UiCallArgument.Event"/>; null for none.</summary>
    public Type argumentType => eventArgType;

    /// <summary>Whether invoking this event calls <paramref name="method"/> of a component of type
    /// <paramref name="component"/> (by class name, or any class when null), through an authored call or a code listener.
    /// Tools use it to find a button by what it does rather than by its object's name.</summary>
    public bool Calls(string component, string method)
    {
        if (calls != null)
            for (int i = 0; i < calls.Count; i++)
            {
                var c = calls[i];
                if (c.method != method || c.target == null) continue;
                if (component == null || c.component == component) return true;
                foreach (var comp in c.target.components)
                    if ((string.IsNullOrEmpty(c.component) || comp.GetType().Name == c.component) && IsOrDerives(comp.GetType(), component)) return true;
            }
        return ListenerCalls(component, method);
    }

    protected abstract bool ListenerCalls(string component, string method);

    internal static bool DelegateCalls(Delegate d, string component, string method) =>
        d != null && d.Method.Name == method && d.Target != null && IsOrDerives(d.Target.GetType(), component);

    static bool IsOrDerives(Type t, string name)
    {
        if (name == null) return true;
        for (; t != null; t = t.BaseType) if (t.Name == name) return true;
        return false;
    }
}

/// <summary>A click-style event without a value.</summary>
[Serializable]
public sealed class UiEvent : UiEventBase
{
    ListenerList<Action> m_List;
    // Object copies clone this event but must not share its code listeners.
    ListenerList<Action> m_Listeners => m_List != null && ReferenceEquals(m_List.owner, this) ? m_List : (m_List = new ListenerList<Action>(this));
    protected override Type eventArgType => null;

    public void AddListener(Action a) => m_Listeners.Add(a);
    public void RemoveListener(Action a) => m_Listeners.Remove(a);
    public void RemoveAllListeners() => m_Listeners.Clear();
    public int listenerCount => m_Listeners.count;

    protected override bool ListenerCalls(string component, string method) => m_Listeners.Any(component, method);

    public void Invoke()
    {
        InvokePersistent(null);
        var snap = m_Listeners.Snapshot(out int n);
        for (int i = 0; i < n; i++) Run(snap[i]);
    }

    static void Run(Action a)
    {
        try { a(); } catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
    }
}

/// <summary>An event carrying a value (toggle state, slider value).</summary>
[Serializable]
public sealed class UiEvent<T> : UiEventBase
{
    ListenerList<Action<T>> m_List;
    // Object copies clone this event but must not share its code listeners.
    ListenerList<Action<T>> m_Listeners => m_List != null && ReferenceEquals(m_List.owner, this) ? m_List : (m_List = new ListenerList<Action<T>>(this));
    protected override Type eventArgType => typeof(T);

    public void AddListener(Action<T> a) => m_Listeners.Add(a);
    public void RemoveListener(Action<T> a) => m_Listeners.Remove(a);
    public void RemoveAllListeners() => m_Listeners.Clear();
    public int listenerCount => m_Listeners.count;

    protected override bool ListenerCalls(string component, string method) => m_Listeners.Any(component, method);

    public void Invoke(T value)
    {
        // Boxing only reaches authored calls that take the event's own value.
        if (calls != null && calls.Count > 0) InvokePersistent(HasEventCalls() ? value : null);
        var snap = m_Listeners.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            try { snap[i](value); } catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }

    bool HasEventCalls()
    {
        for (int i = 0; i < calls.Count; i++) if (calls[i].argument == UiCallArgument.Event) return true;
        return false;
    }
}

/// <summary>Listeners plus a copy made only after a change, so invoking does not allocate.</summary>
internal sealed class ListenerList<T> where T : class
{
    public readonly object owner;
    public ListenerList(object owner) => this.owner = owner;
    readonly List<T> m_Items = new();
    T[] m_Snapshot = Array.Empty<T>();
    int m_SnapCount;
    bool m_Dirty;

    public int count => m_Items.Count;

    public bool Any(string component, string method)
    {
        for (int i = 0; i < m_Items.Count; i++)
            if (UiEventBase.DelegateCalls(m_Items[i] as Delegate, component, method)) return true;
        return false;
    }

    public void Add(T a) { if (a == null) return; m_Items.Add(a); m_Dirty = true; }
    public void Remove(T a) { if (m_Items.Remove(a)) m_Dirty = true; }
    public void Clear() { if (m_Items.Count == 0) return; m_Items.Clear(); m_Dirty = true; }

    public T[] Snapshot(out int n)
    {
        if (m_Dirty)
        {
            // A fresh array each time, so a listener changing the list mid-call cannot disturb the loop.
            m_Snapshot = m_Items.Count == 0 ? Array.Empty<T>() : m_Items.ToArray();
            m_SnapCount = m_Items.Count;
            m_Dirty = false;
        }
        n = m_SnapCount;
        return m_Snapshot;
    }
}
