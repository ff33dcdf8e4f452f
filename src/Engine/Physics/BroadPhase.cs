namespace HordeRunner.Engine.Physics;

/// <summary>The enabled colliders, sorted by the low z of their bounds (the run goes along +z), so
/// a query reads only the slice of z it spans. Sort keys live in their own array, so keeping the
/// order touches only colliders that moved. Colliders longer than <see cref="k_LargeZ"/> are kept
/// apart and always tested. Order is deterministic: a stable sort over registration order.</summary>
internal sealed class BroadPhase
{
    const float k_LargeZ = 40f;
    const int k_BubbleBudget = 32;

    ColliderSlot[] m_Items = new ColliderSlot[256];   // sorted by m_Keys; null = removed (hole)
    float[] m_Keys = new float[256];          // bounds min z
    float[] m_Sizes = new float[256];         // bounds z size
    int m_Count, m_Holes;
    bool m_NeedsSort;
    float m_MaxSizeZ;
    readonly List<Collider> m_Large = new();
    int m_NextId = 1;
    int m_ScanCursor;

    public int count { get; private set; }
    public bool needsMaintenance => m_Holes > 0 || m_NeedsSort;

    public void Add(Collider c)
    {
        c.m_Registered = true;
        c.m_Id = m_NextId++;
        count++;
        c.Rebuild();
        c.m_Large = IsLarge(c);
        if (c.m_Large) m_Large.Add(c);
        else Insert(c);
    }

    /// <summary>Whether this very collider is registered here (copies of a live collider carry its flags).</summary>
    public bool Holds(Collider c) =>
        c.m_Registered && (c.m_Large ? m_Large.Contains(c) : c.m_Index >= 0 && c.m_Index < m_Count && m_Items[c.m_Index].collider == c);

    public void Remove(Collider c)
    {
        if (!c.m_Registered) return;
        c.m_Registered = false;
        count--;
        if (c.m_Large) m_Large.Remove(c);
        else TakeOut(c);
    }

    /// <summary>The collider's shape was rebuilt: update its key and category.</summary>
    public void Moved(Collider c)
    {
        bool large = IsLarge(c);
        if (large != c.m_Large)
        {
            if (large) { TakeOut(c); m_Large.Add(c); }
            else { m_Large.Remove(c); Insert(c); }
            c.m_Large = large;
            return;
        }
        if (large) return;
        float key = MinZ(c), size = c.m_Bounds.extents.Z * 2f;
        int i = c.m_Index;
        m_Sizes[i] = size;
        if (size > m_MaxSizeZ) m_MaxSizeZ = size;
        if (m_Keys[i] != key) { m_Keys[i] = key; Bubble(i); }
    }

    /// <summary>Moves entry <paramref name="i"/> to its place in the otherwise sorted array, or gives
    /// up after a few swaps (a whole-world shift) and leaves it to the full sort.</summary>
    void Bubble(int i)
    {
        if (m_NeedsSort) return;
        var keys = m_Keys;
        int budget = k_BubbleBudget;
        while (i > 0 && keys[i - 1] > keys[i])
        {
            if (--budget < 0) { m_NeedsSort = true; return; }
            Swap(i - 1, i); i--;
        }
        while (i < m_Count - 1 && keys[i + 1] < keys[i])
        {
            if (--budget < 0) { m_NeedsSort = true; return; }
            Swap(i, i + 1); i++;
        }
    }

    void Swap(int a, int b)
    {
        (m_Items[a], m_Items[b]) = (m_Items[b], m_Items[a]);
        (m_Keys[a], m_Keys[b]) = (m_Keys[b], m_Keys[a]);
        (m_Sizes[a], m_Sizes[b]) = (m_Sizes[b], m_Sizes[a]);
        if (m_Items[a].collider != null) m_Items[a].collider.m_Index = a;
        if (m_Items[b].collider != null) m_Items[b].collider.m_Index = b;
    }

    /// <summary>Rebuilds colliders whose shape fields differ from those they were built with. Checks
    /// <paramref name="budget"/> colliders a call, round robin (all of them when the budget covers
    /// them), so a field edit made after set-up shows within a few steps at no per-step cost spike.</summary>
    public void RebuildChangedShapes(int budget)
    {
        int n = Math.Min(budget, m_Count);
        for (int k = 0; k < n; k++)
        {
            if (m_ScanCursor >= m_Count) m_ScanCursor = 0;
            var c = m_Items[m_ScanCursor++].collider;
            if (c != null && c.ShapeFieldsChanged()) { c.Rebuild(); Moved(c); }
        }
        for (int i = 0; i < m_Large.Count; i++)
        {
            var c = m_Large[i];
            if (c.ShapeFieldsChanged()) { c.Rebuild(); Moved(c); i--; }   // Moved may take it out of this list
        }
    }

    static bool IsLarge(Collider c) => c.m_Bounds.extents.Z * 2f > k_LargeZ;
    static float MinZ(Collider c) => c.m_Bounds.center.Z - c.m_Bounds.extents.Z;

    void Insert(Collider c)
    {
        if (m_Count == m_Items.Length)
        {
            int n = m_Items.Length * 2;
            Array.Resize(ref m_Items, n); Array.Resize(ref m_Keys, n); Array.Resize(ref m_Sizes, n);
        }
        int i = m_Count++;
        m_Items[i] = new ColliderSlot(c); m_Keys[i] = MinZ(c); m_Sizes[i] = c.m_Bounds.extents.Z * 2f;
        c.m_Index = i;
        if (m_Sizes[i] > m_MaxSizeZ) m_MaxSizeZ = m_Sizes[i];
        Bubble(i);
    }

    void TakeOut(Collider c)
    {
        // Leave a hole: the keys stay sorted, queries skip it, maintenance compacts it.
        m_Items[c.m_Index] = default;
        c.m_Index = -1;
        m_Holes++;
    }

    /// <summary>Compacts holes and restores the order after colliders moved.</summary>
    public void Maintain()
    {
        if (m_Holes > 0) Compact();
        if (m_NeedsSort) Sort();
    }

    void Compact()
    {
        int w = 0;
        float maxSize = 0f;
        for (int r = 0; r < m_Count; r++)
        {
            var c = m_Items[r].collider;
            if (c == null) continue;
            if (w != r) { m_Items[w] = m_Items[r]; m_Keys[w] = m_Keys[r]; m_Sizes[w] = m_Sizes[r]; c.m_Index = w; }
            if (m_Sizes[w] > maxSize) maxSize = m_Sizes[w];
            w++;
        }
        Array.Clear(m_Items, w, m_Count - w);
        m_Count = w;
        m_Holes = 0;
        m_MaxSizeZ = maxSize;
    }

    /// <summary>Stable insertion sort: nearly linear for a nearly sorted array.</summary>
    void Sort()
    {
        var items = m_Items; var keys = m_Keys; var sizes = m_Sizes;
        for (int i = 1; i < m_Count; i++)
        {
            float k = keys[i];
            if (keys[i - 1] <= k) continue;
            var c = items[i].collider; float sz = sizes[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                items[j + 1] = items[j]; keys[j + 1] = keys[j]; sizes[j + 1] = sizes[j];
                if (items[j + 1].collider != null) items[j + 1].collider.m_Index = j + 1;
                j--;
            }
            items[j + 1] = new ColliderSlot(c); keys[j + 1] = k; sizes[j + 1] = sz;
            if (c != null) c.m_Index = j + 1;
        }
        m_NeedsSort = false;
    }

    /// <summary>Enabled colliders whose bounds touch <paramref name="box"/>, in z order then the
    /// long ones; the buffer grows when needed. Call after <see cref="Maintain"/>.</summary>
    public int Gather(in Bounds box, ref ColliderSlot[] buffer)
    {
        int n = 0;
        float zLo = box.center.Z - box.extents.Z, zHi = box.center.Z + box.extents.Z;
        float from = zLo - m_MaxSizeZ;
        int lo = 0, hi = m_Count;
        var keys = m_Keys;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid] < from) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < m_Count && keys[i] <= zHi; i++)
        {
            var c = m_Items[i].collider;
            if (c != null && c.m_Bounds.Intersects(box)) Push(ref buffer, ref n, new ColliderSlot(c));
        }
        for (int i = 0; i < m_Large.Count; i++)
            if (m_Large[i].m_Bounds.Intersects(box)) Push(ref buffer, ref n, new ColliderSlot(m_Large[i]));
        return n;
    }

    internal static void Push<T>(ref T[] array, ref int count, T item)
    {
        if (count == array.Length) Array.Resize(ref array, Math.Max(16, array.Length * 2));
        array[count++] = item;
    }
}

/// <summary>A collider held in a struct: arrays of it are filled without the type check that a store into an
/// array of a class others derive from costs (the broad phase and its queries store thousands a frame).</summary>
internal readonly struct ColliderSlot(Collider collider)
{
    public readonly Collider collider = collider;
}
