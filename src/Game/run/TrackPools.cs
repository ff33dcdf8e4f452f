
namespace HordeRunner.Game.Run;

/// <summary>The copies the track lays: passed segments waiting to be laid again, and the obstacles,
/// zombies, pickups and effects that go back when their segment is passed or they are done.</summary>
public sealed class TrackPools
{
    // Copies kept ready per template, enough for the track laid ahead and behind at once.
    internal const int k_ObstacleCopies = 12;
    // Pickups left on the track stay there until their segment is passed: several premium pickups
    // and power-ups can lie ahead at once.
    internal const int k_PickupCopies = 6;
    internal const int k_EffectCopies = 2;
    internal const int k_TweensKept = 48;
    // No template is laid twice in a row, so at most every other one of the segments kept is the same.
    internal const int k_SegmentCopies = (TrackManager.k_DesiredSegmentCount + 4) / 2;

    /// <summary>Where new segments are made before they are placed.</summary>
    public static readonly Vec3 offScreenSpawnPos = new(-100f, -100f, -100f);

    readonly Component m_Owner;
    readonly SegmentPool m_SegmentPool = new();
    ObjectPool m_ObjectPool;

    public TrackPools(Component owner) => m_Owner = owner;

    World m_World => m_Owner.world;

    public SegmentPool segmentPool => m_SegmentPool;

    public ObjectPool objectPool => usePools ? m_ObjectPool ??= new ObjectPool(m_World, "ObjectPool") : null;

    /// <summary>Off, everything is copied fresh from its template again (for comparing the two); the
    /// pool benchmarks and their tests switch it.</summary>
    public bool usePools { get; set; } = true;

    /// <summary>Fills the pools with copies of every segment, obstacle and pickup the theme can lay,
    /// behind the loading curtain, where making objects costs the player nothing. The templates are
    /// read straight from the content, so the track still waits for a later zone's templates the
    /// way it always has; they are only not parsed or copied in the middle of a run any more.</summary>
    public void Warm(ThemeData theme, ConsumableDatabase consumableDatabase)
    {
        var world = m_World;
        if (theme?.zones == null || world.content == null || !usePools) return;
        for (int z = 0; z < theme.zones.Length; z++)
        {
            var kinds = theme.zones[z].obstaclesList;
            for (int i = 0; kinds != null && i < kinds.Length; i++) WarmByName(kinds[i]?.key, k_ObstacleCopies);
            var segments = theme.zones[z].segmentList;
            for (int i = 0; segments != null && i < segments.Length; i++)
                if (segments[i] != null && segments[i].isSet) m_SegmentPool.Warm(world, world.content.LoadTemplate(segments[i].key), k_SegmentCopies, offScreenSpawnPos);
        }
        WarmByName(theme.premiumCollectible?.name, k_PickupCopies);
        // The level's first segment and the run's may both hold the best distance.
        WarmByName(theme.flagTemplate?.name, 3);
        var powerups = consumableDatabase?.consumbales;
        for (int i = 0; powerups != null && i < powerups.Length; i++)
        {
            if (powerups[i] == null) continue;
            WarmByName(powerups[i].sceneObject.name, k_PickupCopies);
            WarmByName(powerups[i].ActivatedParticleReference?.key, k_EffectCopies);
        }
        world.tweens.Reserve(k_TweensKept);
        m_SegmentPool.SetAllParkedActive(true);
        objectPool.SwitchAllFreeOnce();
        m_SegmentPool.SetAllParkedActive(false);
    }

    void WarmByName(string key, int count)
    {
        if (string.IsNullOrEmpty(key) || m_World.content == null) return;
        objectPool.Warm(m_World.content.LoadTemplate(key), count);
    }
}
