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
    static class Slot<T> { public static readonly int index = Interlocked.Increment(ref s_SlotCount) - 1; }

    // Room for every type the game registers, so no slot array grows in the middle of a run.
    object[] m_Slots = new object[128];
    bool m_Disposed;

    // Set-up done on a thread before its world exists (the host reads the settings before it opens
    // the window) goes here, and the next world made on that thread takes it over.
    [ThreadStatic] static WorldServices t_SetUp;

    /// <summary>The registry of the world current on this thread, or the one being set up for the next world.</summary>
    public static WorldServices current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => World.Current?.services ?? SetUp();
    }

    static WorldServices SetUp() => t_SetUp ??= new WorldServices();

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
