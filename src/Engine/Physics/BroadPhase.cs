namespace HordeRunner.Engine;

/// <summary>The enabled colliders, kept sorted by the low z of their bounds (the run goes along
/// +z), so a query looks only at the slice of z it spans. Colliders longer than
/// <see cref="k_LargeZ"/> are kept apart and always tested. Removal is lazy: entries are dropped
/// at the next <see cref="Sync"/>. Everything is deterministic: order comes from registration.</summary>
internal sealed class BroadPhase
{
    const float k_LargeZ = 40f;

    Collider[] m_All = new Collider[256];      // registration order
    int m_AllCount;
    Collider[] m_Sorted = new Collider[256];   // by bounds min z, then id
    int m_SortedCount;
    Collider[] m_Large = new Collider[16];
    int m_LargeCount;
    float m_MaxSizeZ;
    int m_NextId = 1;

    public int count { get; private set; }

    public void Add(Collider c)
    {
        c.m_Registered = true;
        c.m_Id = m_NextId++;
        c.m_SeenVersion = -1;
        count++;
        if (c.m_InAll) return;   // removed and added again before a sync: still in the arrays
        c.m_InAll = true;
        Push(ref m_All, ref m_AllCount, c);
    }

    public void Remove(Collider c)
    {
        if (!c.m_Registered) return;
        c.m_Registered = false;
        count--;
    }

    /// <summary>Brings every shape up to date with its transform and re-sorts.</summary>
    public void Sync()
    {
        int w = 0;
        float maxZ = 0f;
        m_LargeCount = 0;
        for (int i = 0; i < m_AllCount; i++)
        {
            var c = m_All[i];
            if (!c.m_Registered) { c.m_InAll = false; continue; }
            m_All[w++] = c;
            c.Refresh();
            float sz = c.m_Bounds.extents.Z * 2f;
            c.m_Large = sz > k_LargeZ;
            if (c.m_Large) Push(ref m_Large, ref m_LargeCount, c);
            else if (sz > maxZ) maxZ = sz;
        }
        Array.Clear(m_All, w, m_AllCount - w);
        m_AllCount = w;
        m_MaxSizeZ = maxZ;

        int s = 0;
        for (int i = 0; i < m_SortedCount; i++)
        {
            var c = m_Sorted[i];
            if (c.m_Registered && !c.m_Large && c.m_InAll) m_Sorted[s++] = c;
            else c.m_InSorted = false;
        }
        Array.Clear(m_Sorted, s, m_SortedCount - s);
        m_SortedCount = s;
        for (int i = 0; i < m_AllCount; i++)
        {
            var c = m_All[i];
            if (c.m_Large || c.m_InSorted) continue;
            c.m_InSorted = true;
            Push(ref m_Sorted, ref m_SortedCount, c);
        }
        InsertionSort();
    }

    void InsertionSort()
    {
        var a = m_Sorted;
        for (int i = 1; i < m_SortedCount; i++)
        {
            var c = a[i];
            int j = i - 1;
            while (j >= 0 && Before(c, a[j])) { a[j + 1] = a[j]; j--; }
            a[j + 1] = c;
        }
    }

    static bool Before(Collider x, Collider y)
    {
        float zx = x.m_Bounds.center.Z - x.m_Bounds.extents.Z, zy = y.m_Bounds.center.Z - y.m_Bounds.extents.Z;
        return zx < zy || (zx == zy && x.m_Id < y.m_Id);
    }

    static float MinZ(Collider c) => c.m_Bounds.center.Z - c.m_Bounds.extents.Z;

    /// <summary>Enabled colliders whose bounds touch <paramref name="box"/>, in z order then the
    /// long ones; the buffer grows when needed. Call after <see cref="Sync"/>.</summary>
    public int Gather(in Bounds box, ref Collider[] buffer)
    {
        int n = 0;
        float zLo = box.center.Z - box.extents.Z, zHi = box.center.Z + box.extents.Z;
        float from = zLo - m_MaxSizeZ;
        int lo = 0, hi = m_SortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (MinZ(m_Sorted[mid]) < from) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < m_SortedCount; i++)
        {
            var c = m_Sorted[i];
            if (MinZ(c) > zHi) break;
            if (c.m_Registered && c.m_Bounds.Intersects(box)) Push(ref buffer, ref n, c);
        }
        for (int i = 0; i < m_LargeCount; i++)
        {
            var c = m_Large[i];
            if (c.m_Registered && c.m_Bounds.Intersects(box)) Push(ref buffer, ref n, c);
        }
        return n;
    }

    /// <summary>Every enabled collider in registration order (for attaching bodies).</summary>
    public int CopyAll(ref Collider[] buffer)
    {
        int n = 0;
        for (int i = 0; i < m_AllCount; i++) if (m_All[i].m_Registered) Push(ref buffer, ref n, m_All[i]);
        return n;
    }

    internal static void Push<T>(ref T[] array, ref int count, T item)
    {
        if (count == array.Length) Array.Resize(ref array, Math.Max(16, array.Length * 2));
        array[count++] = item;
    }
}
