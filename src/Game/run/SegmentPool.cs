
namespace HordeRunner.Game.Run;

/// <summary>Laid segments that have been passed wait here, switched off, for the next time their
/// template is laid: a copy of a segment is tens of kilobytes of objects, and making one mid-run
/// was most of what a run allocated.</summary>
public sealed class SegmentPool
{
    readonly Dictionary<SceneObject, Stack<TrackSegment>> m_Free = new(ReferenceEqualityComparer.Instance);

    public int freeCount { get; private set; }
    /// <summary>Copies made because none of the template was parked.</summary>
    public int madeOnDemand { get; private set; }

    /// <summary>A segment of <paramref name="template"/> at <paramref name="position"/>, switched on:
    /// a parked one when there is one, else a new copy. Null when the template is not a segment.</summary>
    public TrackSegment Get(World world, SceneObject template, Vec3 position)
    {
        if (m_Free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var parked = stack.Pop();
                freeCount--;
                if (parked.sceneObject.isDestroyed) continue;
                parked.Unpark(position);
                return parked;
            }
        }
        var segment = world.Instantiate(template, position, Quat.Identity).GetComponent<TrackSegment>();
        if (segment != null) { segment.SetPool(this, template); madeOnDemand++; }
        return segment;
    }

    /// <summary>Parks copies of <paramref name="template"/> until <paramref name="count"/> are waiting, each
    /// switched on and off once out of sight, so it is parked as a segment laid and passed would be.</summary>
    public void Warm(World world, SceneObject template, int count, Vec3 position)
    {
        if (template == null || template.GetComponent<TrackSegment>() == null) return;
        int parked = m_Free.TryGetValue(template, out var stack) ? stack.Count : 0;
        for (int i = parked; i < count; i++)
        {
            var segment = world.Instantiate(template, position, Quat.Identity).GetComponent<TrackSegment>();
            segment.SetPool(this, template);
            segment.sceneObject.SetActive(false);
            Park(segment, template);
        }
    }

    /// <summary>Switches every parked segment on or off together (see <see cref="ObjectPool.SwitchAllFreeOnce"/>).</summary>
    public void SetAllParkedActive(bool active)
    {
        foreach (var stack in m_Free.Values) foreach (var s in stack) s.sceneObject.SetActive(active);
    }

    /// <summary>Copies of <paramref name="template"/> waiting to be laid.</summary>
    public int CountFree(SceneObject template) => m_Free.TryGetValue(template, out var stack) ? stack.Count : 0;

    // Parked segments wait under one object, so the world's top level holds only what is in play.
    SceneObject m_Holder;

    internal void Park(TrackSegment segment, SceneObject template)
    {
        var world = segment.world;
        if (m_Holder == null || m_Holder.isDestroyed || m_Holder.world != world) m_Holder = world.CreateObject("SegmentPool");
        segment.transform.SetParent(m_Holder.transform, false);
        if (!m_Free.TryGetValue(template, out var stack)) m_Free[template] = stack = new Stack<TrackSegment>(16);
        stack.Push(segment);
        freeCount++;
    }
}
