
namespace HordeRunner.Game.Run;

/// <summary>Where the track is in its theme: the theme of the level, its current zone, the distance run
/// in that zone and how many segments were laid in it.</summary>
public sealed class ZoneCursor
{
    ThemeData m_CurrentThemeData;
    int m_CurrentZone;
    float m_CurrentZoneDistance;
    int m_SegmentInZone;

    public ThemeData theme => m_CurrentThemeData;
    public int currentZone => m_CurrentZone;
    public float zoneDistance => m_CurrentZoneDistance;
    public int segmentInZone => m_SegmentInZone;
    public ThemeZone zone => m_CurrentThemeData.zones[m_CurrentZone];

    /// <summary>The theme a level or run plays; the zone stays where it is.</summary>
    public void SetTheme(ThemeData theme) => m_CurrentThemeData = theme;

    /// <summary>A new level opens on zone 0; the count of segments in it is left to the caller.</summary>
    public void BackToFirstZone() => m_CurrentZone = 0;

    /// <summary>A new run measures its zone from its start.</summary>
    public void ResetDistance() => m_CurrentZoneDistance = 0;

    public void ResetSegmentCount() => m_SegmentInZone = 0;

    public void Run(float d) => m_CurrentZoneDistance += d;

    public void SegmentLaid() => m_SegmentInZone += 1;

    // The tests of zone changes put the run at a given distance into its zone.
    internal void SetZoneDistance(float d) => m_CurrentZoneDistance = d;

    /// <summary>Changes zone when this one is used up: run its length, or laid all its segments in order.</summary>
    public void ChangeIfUsedUp()
    {
        var zone = this.zone;
        if (m_CurrentZoneDistance >= zone.length) ChangeZone();
        if (zone.inOrder && m_SegmentInZone >= Count(zone.segmentList)) ChangeZone();
    }

    public void ChangeZone()
    {
        m_CurrentZone += 1;
        // Zone 0 only opens a level; later changes cycle through the rest.
        // A theme with a single zone stays in it rather than running off the end.
        int count = m_CurrentThemeData.zones.Length;
        if (m_CurrentZone >= count) m_CurrentZone = count > 1 ? 1 : 0;
        m_CurrentZoneDistance = 0;
        m_SegmentInZone = 0;
    }

    public static int Count(AssetReference[] list) => list == null ? 0 : list.Length;
}
