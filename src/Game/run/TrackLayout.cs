using System.Collections;

namespace HordeRunner.Game.Run;

/// <summary>The segments of the track: those laid from the current one forwards, those passed and not yet
/// removed, how far the character is into the current one, and the laying of the next.</summary>
public sealed class TrackLayout
{
    readonly TrackManager m_Track;
    readonly ZoneCursor m_Zones;
    readonly TemplateCache m_Templates;
    readonly TrackPools m_Pools;
    readonly TrackSpawner m_Spawner;

    readonly List<TrackSegment> m_Segments = new();
    readonly List<TrackSegment> m_PastSegments = new();
    float m_CurrentSegmentDistance;
    float m_TotalSegmentsDistance;
    int _spawnedSegments;
    bool m_PreviousLoaded = true;
    int m_PreviousSegment = -1;

    public TrackLayout(TrackManager track, ZoneCursor zones, TemplateCache templates, TrackPools pools, TrackSpawner spawner)
    {
        m_Track = track;
        m_Zones = zones;
        m_Templates = templates;
        m_Pools = pools;
        m_Spawner = spawner;
    }

    World world => m_Track.world;

    public List<TrackSegment> segments => m_Segments;
    public List<TrackSegment> pastSegments => m_PastSegments;
    public float currentSegmentDistance => m_CurrentSegmentDistance;
    public float totalSegmentsDistance => m_TotalSegmentsDistance;
    /// <summary>Segments laid or being laid that are not yet passed.</summary>
    public int spawnedSegments => _spawnedSegments;
    /// <summary>No segment is being laid at the moment.</summary>
    public bool previousLoaded => m_PreviousLoaded;
    /// <summary>Template index of the last laid segment.</summary>
    public int previousSegment => m_PreviousSegment;

    // The tests of obstacle and flag placement lay segments at a given distance of the run.
    internal void SetTotalSegmentsDistance(float d) => m_TotalSegmentsDistance = d;
    // The power-up fixtures keep a run with nothing left to lay.
    internal void SetSpawnedSegments(int count) => _spawnedSegments = count;

    /// <summary>A level or a run starts with no segment being laid.</summary>
    public void MarkLoaded() => m_PreviousLoaded = true;

    /// <summary>The next segment is chosen free of the last one laid.</summary>
    public void ForgetPreviousSegment() => m_PreviousSegment = -1;

    /// <summary>A run starts a little way into the first segment and measures its segments from there.</summary>
    public void ResetForRun(float startingSegmentDistance)
    {
        m_CurrentSegmentDistance = startingSegmentDistance;
        m_TotalSegmentsDistance = 0;
    }

    /// <summary>Keeps <paramref name="desired"/> segments laid ahead, changing zone when this one is used up
    /// (not in the tutorial, which plays its zone through).</summary>
    public void LayAhead(int desired, bool tutorial)
    {
        if (_spawnedSegments >= desired) return;
        if (!tutorial) m_Zones.ChangeIfUsedUp();
        // One segment at a time: the next starts only once the previous one is laid.
        if (!m_PreviousLoaded) return;
        m_Track.StartTask(SpawnNewSegment(m_Zones.currentZone, m_Zones.segmentInZone));
        _spawnedSegments += 1;
        m_Zones.SegmentLaid();
    }

    /// <summary>The level's first segment was laid by the level itself.</summary>
    public void CountFirstSegment() => _spawnedSegments += 1;

    /// <summary>Lays the next segment of <paramref name="zone"/> on the end of the track and fills it.</summary>
    public IEnumerator SpawnNewSegment(int zone, int segmentInZone)
    {
        m_PreviousLoaded = false;
        var record = m_Zones.theme.zones[zone];
        int count = ZoneCursor.Count(record.segmentList);
        int k;
        if (record.inOrder) k = segmentInZone;
        else
        {
            k = m_Track.random.Range(0, count);
            if (count > 0 && k == m_PreviousSegment) k = (k + 1) % count;
        }
        m_PreviousSegment = k;

        var reference = k >= 0 && k < count ? record.segmentList[k] : null;
        if (m_Templates.NeedsLoad(reference)) yield return m_Templates.Load(reference);
        var template = m_Templates.Template(reference);
        var segment = template == null ? null : m_Pools.segmentPool.Get(world, template, TrackPools.offScreenSpawnPos);
        if (segment == null)
        {
            // Nothing to lay: give the slot back so the frame tick tries again.
            Log.Warning($"Unable to load segment {reference?.key}.");
            _spawnedSegments -= 1;
            m_PreviousLoaded = true;
            yield break;
        }
        segment.zoneId = zone;

        float start = m_TotalSegmentsDistance;
        if (segment.leadIn != null) segment.leadIn.SetActive(m_Segments.Count == 0);
        m_TotalSegmentsDistance += segment.worldLength;

        Vec3 jointPos;
        Quat jointRot;
        if (m_Segments.Count == 0)
        {
            jointPos = m_Track.transform.position;
            jointRot = m_Track.transform.rotation;
        }
        else m_Segments[m_Segments.Count - 1].GetPointAt(1, out jointPos, out jointRot);

        segment.transform.rotation = jointRot;
        segment.GetPointAt(0, out var entry, out _);
        segment.transform.position += jointPos - entry;
        segment.manager = m_Track;

        if (zone != 0 && !record.inOrder)
        {
            segment.transform.localScale = m_Track.random.value > 0.5f ? new Vec3(-1, 1, 1) : Vec3.One;
            segment.objectRoot.transform.localScale = new Vec3(1f / segment.transform.localScale.X, 1, 1);
            segment.UpdateDetailsScale();
        }

        m_Segments.Add(segment);

        bool started = m_Track.gameStarted;
        // The segment laid with the level, behind the menu, comes before the run took the profile's best
        // distance: flagged with none, it put the arch over the runner's head through the countdown.
        if (m_Zones.theme.flagTemplate != null && !m_Track.isTutorial && started)
        {
            var best = m_Track.bestWorldDistance;
            if (start <= best.distance && best.distance < m_TotalSegmentsDistance) m_Track.StartTask(m_Spawner.SpawnFlag(segment, start, best));
        }

        if (started && !m_Spawner.TakeSafeSegment()) yield return m_Spawner.SpawnObstacle(segment, zone, start, m_TotalSegmentsDistance);

        m_PreviousLoaded = true;
        m_Track.newSegmentCreated?.Invoke(segment);
    }

    /// <summary>The character ran <paramref name="d"/> further into the current segment; once it is run,
    /// it becomes a past one and the next is current.</summary>
    public void Run(float d)
    {
        m_CurrentSegmentDistance += d;
        var current = m_Segments[0];
        if (m_CurrentSegmentDistance > current.worldLength)
        {
            m_CurrentSegmentDistance -= current.worldLength;
            m_PastSegments.Add(current);
            m_Segments.RemoveAt(0);
            _spawnedSegments -= 1;
            m_Track.currentSegementChanged?.Invoke(m_Segments[0]);
        }
    }

    /// <summary>The track point the character should be at.</summary>
    public Vec3 CurrentTrackPoint()
    {
        m_Segments[0].GetPointAt(m_CurrentSegmentDistance / m_Segments[0].worldLength, out var q, out _);
        return q;
    }

    /// <summary>Moves the track back by <paramref name="q"/> and the character onto the moved point; the new point.</summary>
    public Vec3 ShiftWorldBack(Vec3 q, Transform character)
    {
        FloatingOrigin.ShiftBack(m_Segments, m_PastSegments, q);
        q = CurrentTrackPoint();
        var p = character.position;
        character.position = new Vec3(p.X, p.Y, q.Z);
        return q;
    }

    /// <summary>Passed segments more than <paramref name="removalDistance"/> behind the character go back to their pool.</summary>
    public void RemoveBehind(Vec3 characterPos, float removalDistance)
    {
        for (int i = 0; i < m_PastSegments.Count; i++)
        {
            if ((m_PastSegments[i].transform.position - characterPos).Z < removalDistance)
            {
                m_PastSegments[i].Cleanup();
                m_PastSegments.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>Every segment, laid or passed, goes; the count of laid ones with it.</summary>
    public void Clear()
    {
        for (int i = 0; i < m_Segments.Count; i++)
        {
            m_Segments[i].Cleanup();
            _spawnedSegments -= 1;
        }
        for (int i = 0; i < m_PastSegments.Count; i++) m_PastSegments[i].Cleanup();
        m_Segments.Clear();
        m_PastSegments.Clear();
    }
}
