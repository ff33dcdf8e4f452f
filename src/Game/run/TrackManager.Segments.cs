using System.Collections;

namespace HordeRunner.Game.Run;

public partial class TrackManager
{
    readonly SegmentPool m_SegmentPool = new();
    /// <summary>Passed segments waiting to be laid again.</summary>
    public SegmentPool segmentPool => m_SegmentPool;

    /// <summary>Lays the next segment of <paramref name="zone"/> on the end of the track and fills it.</summary>
    public IEnumerator SpawnNewSegment(int zone, int segmentInZone)
    {
        previousLoaded = false;
        var record = m_CurrentThemeData.zones[zone];
        int count = Count(record.segmentList);
        int k;
        if (record.inOrder) k = segmentInZone;
        else
        {
            k = SharedRandom.Range(0, count);
            if (count > 0 && k == m_PreviousSegment) k = (k + 1) % count;
        }
        m_PreviousSegment = k;

        var reference = k >= 0 && k < count ? record.segmentList[k] : null;
        if (NeedsLoad(reference)) yield return LoadReference(reference);
        var template = LoadedTemplate(reference);
        var segment = template == null ? null : m_SegmentPool.Get(world, template, _offScreenSpawnPos);
        if (segment == null)
        {
            // Nothing to lay: give the slot back so the frame tick tries again.
            Log.Warning($"Unable to load segment {reference?.key}.");
            _spawnedSegments -= 1;
            previousLoaded = true;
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
            jointPos = transform.position;
            jointRot = transform.rotation;
        }
        else m_Segments[m_Segments.Count - 1].GetPointAt(1, out jointPos, out jointRot);

        segment.transform.rotation = jointRot;
        segment.GetPointAt(0, out var entry, out _);
        segment.transform.position += jointPos - entry;
        segment.manager = this;

        if (zone != 0 && !record.inOrder)
        {
            segment.transform.localScale = SharedRandom.value > 0.5f ? new Vec3(-1, 1, 1) : Vec3.One;
            segment.objectRoot.transform.localScale = new Vec3(1f / segment.transform.localScale.X, 1, 1);
            segment.UpdateDetailsScale();
        }

        m_Segments.Add(segment);

        // The segment laid with the level, behind the menu, comes before the run took the profile's best
        // distance: flagged with none, it put the arch over the runner's head through the countdown.
        if (m_CurrentThemeData.flagTemplate != null && !m_IsTutorial && m_gameStarted)
        {
            int best = m_bestDistanceHighScore.distance;
            if (start <= best && best < m_TotalSegmentsDistance) StartTask(SpawnFlag(segment, start, m_bestDistanceHighScore));
        }

        if (m_gameStarted)
        {
            if (m_SafeSegementLeft <= 0) yield return SpawnObstacle(segment, zone, start, m_TotalSegmentsDistance);
            else m_SafeSegementLeft -= 1;
        }

        previousLoaded = true;
        newSegmentCreated?.Invoke(segment);
    }
}
