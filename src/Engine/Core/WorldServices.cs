using System.Runtime.CompilerServices;

namespace HordeRunner.Engine.Core;

/// <summary>The singletons, services and settings of one world, one slot per type. The static
/// <c>X.instance</c> fronts read the registry of the world current on the calling thread, so worlds
/// that run side by side (tests on several threads) never see each other's state, and a world torn
/// down takes everything it registered with it.</summary>
public sealed class WorldServices : IDisposable
{
    // Slot numbers are handed out once per type for the whole process; only the slots are per world.
    static int s_SlotCount;
    static readonly Dictionary<Type, int> s_SlotOfType = new();
    static class Slot<T> { public static readonly int index = SlotOf(typeof(T)); }

    static int SlotOf(Type t)
    {
        lock (s_SlotOfType)
        {
            if (!s_SlotOfType.TryGetValue(t, out int i)) s_SlotOfType[t] = i = s_SlotCount++;
            return i;
        }
    }

    // Makers of services a world gives on first need (the profile, read from disk when first asked for).
    static readonly Dictionary<Type, Func<World, object>> s_Providers = new();

    /// <summary>Lets every world make its <typeparamref name="T"/> the first time a component declares it
    /// (<see cref="DependencyAttribute"/>) and none is registered yet.</summary>
    public static void Provide<T>(Func<World, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (s_Providers) s_Providers[typeof(T)] = make;
    }

    /// <summary>True when every world can make the type on demand (the content lint asks).</summary>
    public static bool IsProvided(Type t)
    {
        lock (s_Providers) return s_Providers.ContainsKey(t) || IsMadeOnDemand(t);
    }

    /// <summary>A plain class marked <see cref="WorldServiceAttribute"/> with a constructor that takes nothing:
    /// each world makes its own the first time something needs it.</summary>
    static bool IsMadeOnDemand(Type t) =>
        !typeof(Component).IsAssignableFrom(t) && t.IsDefined(typeof(WorldServiceAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>Registers a <see cref="WorldServiceAttribute"/> component under its own type unless a live one holds the place.</summary>
    internal void Offer(Component c)
    {
        if (m_Disposed) return;
        int i = SlotOf(c.GetType());
        if (i >= m_Slots.Length) Array.Resize(ref m_Slots, Math.Max(i + 1, m_Slots.Length * 2));
        if (m_Slots[i] is Component { isAlive: true } held && held != c) return;
        m_Slots[i] = c;
    }

    /// <summary>What is registered under <paramref name="t"/>, made by its provider when there is none yet.</summary>
    internal object Resolve(Type t, World world)
    {
        int i;
        lock (s_SlotOfType) i = s_SlotOfType.TryGetValue(t, out var found) ? found : -1;
        var have = i >= 0 && i < m_Slots.Length ? m_Slots[i] : null;
        if (have is Component { isAlive: false }) have = null;
        if (have != null) return have;
        Func<World, object> make;
        lock (s_Providers) s_Providers.TryGetValue(t, out make);
        if (make == null && !IsMadeOnDemand(t)) return null;
        var made = make != null ? make(world) : Activator.CreateInstance(t);
        if (made == null) return null;
        i = SlotOf(t);
        if (i >= m_Slots.Length) Array.Resize(ref m_Slots, Math.Max(i + 1, m_Slots.Length * 2));
        m_Slots[i] ??= made;
        return m_Slots[i];
    }

    // Room for every type the game registers, so no slot array grows in the middle of a run.
    object[] m_Slots = new object[128];
    bool m_Disposed;

    // Set-up done on a thread before its world exists (the host reads the settings before it opens
    // the window) goes here once the thread has begun it, and the next world made on that thread takes it over.
    [ThreadStatic] static WorldServices t_SetUp;
    static volatile bool s_SetUpOnAnyThread;

    /// <summary>The registry of the world current on this thread, or the one begun by <see cref="BeginSetUp"/>
    /// for the next world. A thread with neither (a worker of the thread pool, the audio callback) has no
    /// settings to read: it fails here rather than quietly reading defaults that belong to no world.</summary>
    public static WorldServices current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => World.Current?.services ?? t_SetUp ?? SetUpOrFail();
    }

    /// <summary>Begins (or keeps) a registry on this thread for set-up done before its world exists; the
    /// next world made on the thread takes it over.</summary>
    public static WorldServices BeginSetUp() => t_SetUp ??= new WorldServices();

    /// <summary>Lets any thread without a world begin a set-up on first use. For test runners only, which
    /// build fixtures on pool threads of their own choosing before the world of the test exists.</summary>
    public static void AllowSetUpOnAnyThread() => s_SetUpOnAnyThread = true;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WorldServices SetUpOrFail()
    {
        if (s_SetUpOnAnyThread) return BeginSetUp();
        var t = Thread.CurrentThread;
        throw new InvalidOperationException(
            $"No world is current on thread {t.ManagedThreadId} ('{t.Name}') and no set-up was begun on it: " +
            "code on a worker thread must be handed what it needs (a folder, a setting) instead of reading a world's services.");
    }

    internal static WorldServices TakeSetUp()
    {
        var s = t_SetUp ?? new WorldServices();
        t_SetUp = null;
        return s;
    }

    /// <summary>What is registered under <typeparamref name="T"/>, or null. Allocates nothing; inlined, so
    /// the slot number is a constant at each call site.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : class
    {
        int i = Slot<T>.index;
        var slots = m_Slots;
        return i < slots.Length ? slots[i] as T : null;
    }

    /// <summary>The registered <typeparamref name="T"/>, made on first use (state holders, services with defaults).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T GetOrAdd<T>() where T : class, new() => Get<T>() ?? Add(new T());

    [MethodImpl(MethodImplOptions.NoInlining)]
    T Add<T>(T value) where T : class
    {
        Set(value);
        return value;
    }

    public void Set<T>(T value) where T : class
    {
        if (m_Disposed && value != null) return;
        int i = Slot<T>.index;
        if (i >= m_Slots.Length) Array.Resize(ref m_Slots, Math.Max(i + 1, m_Slots.Length * 2));
        m_Slots[i] = value;
    }

    /// <summary>Empties the slot of <typeparamref name="T"/> if it still holds <paramref name="value"/>
    /// (a singleton leaving after a newer one took its place keeps the newer one).</summary>
    public void Clear<T>(T value) where T : class
    {
        if (ReferenceEquals(Get<T>(), value)) Set<T>(null);
    }

    /// <summary>How many slots hold something.</summary>
    public int count
    {
        get
        {
            int n = 0;
            foreach (var s in m_Slots) if (s != null) n++;
            return n;
        }
    }

    /// <summary>Drops every slot; services that hold threads or files are disposed.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        var slots = m_Slots;
        m_Slots = new object[slots.Length];
        foreach (var s in slots)
            if (s is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Log.Error("A service of a closing world failed to stop: " + e.Message); }
            }
    }
}

/// <summary>Adds to and removes from a multicast delegate with a compare-and-swap loop, as field-like
/// events do; for events whose handlers live in a world's registry.</summary>
public static class Multicast
{
    public static void Add<T>(ref T field, T handler) where T : Delegate => Swap(ref field, handler, add: true);

    public static void Remove<T>(ref T field, T handler) where T : Delegate => Swap(ref field, handler, add: false);

    static void Swap<T>(ref T field, T handler, bool add) where T : Delegate
    {
        T seen = field;
        while (true)
        {
            var next = (T)(add ? Delegate.Combine(seen, handler) : Delegate.Remove(seen, handler));
            var prior = Interlocked.CompareExchange(ref field, next, seen);
            if (ReferenceEquals(prior, seen)) return;
            seen = prior;
        }
    }
}
