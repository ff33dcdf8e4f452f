
namespace HordeRunner.Game.Run;

/// <summary>The parallax clouds of a run under one root: placed ahead from the theme's templates,
/// drifted along with the character at the parallax ratio, and reused once they fall behind (a new
/// copy each time would allocate in the middle of a steady run). The caller keeps the count.</summary>
public sealed class CloudLayer
{
    const float k_BehindDistance = -60f;
    const int k_MaxMissesPerFill = 32;

    // Clouds that drifted behind wait here to be placed ahead again.
    readonly List<Transform> m_Spare = new();
    readonly Dictionary<Transform, int> m_Template = new();

    public int spareCount => m_Spare.Count;

    // Clouds are scenery: they draw from a generator of their own, so how many a run still had from
    // the last one never moves the track's draws.
    uint m_Random = 1;

    /// <summary>Starts the clouds' draws afresh for a run.</summary>
    public void Seed(int seed) => m_Random = unchecked((uint)seed * 2654435761u) | 1u;

    float Next()
    {
        uint x = m_Random;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        m_Random = x;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Adds clouds while <paramref name="count"/> is below the theme's number; the new count.
    /// Empty template entries are drawn again; a list of nothing but empty entries gives up for this frame.</summary>
    public int Fill(World world, Transform root, ThemeData theme, int count)
    {
        if (theme.cloudTemplates.Length == 0) return count;
        int misses = 0;
        while (count < theme.cloudNumber && misses < k_MaxMissesPerFill)
        {
            if (Add(world, root, theme)) count++;
            else misses++;
        }
        return count;
    }

    bool Add(World world, Transform root, ThemeData theme)
    {
        var last = LastActive(root);
        float z0 = last == null ? 0 : last.position.Z + theme.cloudMinimumDistance.Z;
        int index = Math.Min((int)(Next() * theme.cloudTemplates.Length), theme.cloudTemplates.Length - 1);
        var template = theme.cloudTemplates[index];
        if (template == null) return false;
        var cloud = TakeSpare(index);
        if (cloud == null)
        {
            cloud = world.Instantiate(template, root).transform;
            m_Template[cloud] = index;
        }
        float r1 = Next(), r2 = Next(), r3 = Next();
        float r4 = Next(), r5 = Next();
        var min = theme.cloudMinimumDistance;
        var spread = theme.cloudSpread;
        cloud.localPosition = new Vec3(min.X + (r3 - 0.5f) * spread.X, min.Y + (r1 - 0.5f) * spread.Y, z0 + (r2 - 0.5f) * spread.Z);
        cloud.localScale = template.transform.localScale * (1 + (r4 - 0.5f) * 0.5f);
        cloud.localRotation = MathX.Euler(0, r5 * 360f, 0);
        return true;
    }

    static Transform LastActive(Transform root)
    {
        for (int i = root.childCount - 1; i >= 0; i--)
            if (root.GetChild(i).sceneObject.activeSelf) return root.GetChild(i);
        return null;
    }

    Transform TakeSpare(int template)
    {
        for (int i = 0; i < m_Spare.Count; i++)
        {
            var c = m_Spare[i];
            if (c.sceneObject.isDestroyed || !m_Template.TryGetValue(c, out int t) || t != template) continue;
            m_Spare.RemoveAt(i);
            c.SetAsLastSibling();
            c.sceneObject.SetActive(true);
            return c;
        }
        return null;
    }

    /// <summary>Moves every cloud under <paramref name="root"/> by <paramref name="delta"/>.</summary>
    public static void Drift(Transform root, Vec3 delta)
    {
        int count = root.childCount;
        // Under a root placed nowhere in particular (as the run's is), a world move is the same move of
        // the local place, without a matrix and its inverse for every cloud, every step.
        if (root.localToWorldMatrix.IsIdentity)
        {
            for (int i = 0; i < count; i++) { var c = root.GetChild(i); c.localPosition += delta; }
            return;
        }
        for (int i = 0; i < count; i++) root.GetChild(i).position += delta;
    }

    /// <summary>Puts aside the clouds more than 60 units behind <paramref name="trackPoint"/>; the new count.</summary>
    public int Recycle(Transform root, Vec3 trackPoint, int count)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var cloud = root.GetChild(i);
            // Switched off at once so a second physics step in the same frame does not count it again.
            if (cloud.sceneObject.activeSelf && (cloud.localPosition - trackPoint).Z < k_BehindDistance)
            {
                count--;
                cloud.sceneObject.SetActive(false);
                m_Spare.Add(cloud);
            }
        }
        return count;
    }

    /// <summary>Destroys every cloud with the run (the next theme may have others); the new count.</summary>
    public int Clear(World world, Transform root, int count)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var cloud = root.GetChild(i).sceneObject;
            // Spare clouds were already taken off the count when they drifted behind.
            if (cloud.activeSelf) count--;
            world.Destroy(cloud);
        }
        m_Spare.Clear();
        m_Template.Clear();
        return count;
    }
}
