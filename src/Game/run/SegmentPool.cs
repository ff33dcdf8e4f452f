using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Laid segments that have been passed wait here, switched off, for the next time their
/// template is laid: a copy of a segment is tens of kilobytes of objects, and making one mid-run
/// was most of what a run allocated.</summary>
public sealed class SegmentPool
{
    readonly Dictionary<SceneObject, Stack<TrackSegment>> m_Free = new(ReferenceEqualityComparer.Instance);

    public int freeCount { get; private set; }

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
        if (segment != null) segment.SetPool(this, template);
        return segment;
    }

    internal void Park(TrackSegment segment, SceneObject template)
    {
        if (!m_Free.TryGetValue(template, out var stack)) m_Free[template] = stack = new Stack<TrackSegment>(16);
        stack.Push(segment);
        freeCount++;
    }
}
