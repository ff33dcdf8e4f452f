using System.Collections;

namespace HordeRunner.Game.Run;

/// <summary>Fills laid segments: obstacles at random gaps, coin trails along free lanes with the odd
/// power-up or premium pickup, and the flag at the best distance. Keeps what the next choice depends on:
/// where the last obstacle ended, which one it was, the time since the last pickups and the safe
/// segments still to lay at the start of a run.</summary>
public sealed class TrackSpawner
{
    const int k_ObstacleLayerMask = 1 << 9;
    const float k_LaneTestRadius = 0.8f;
    const float k_CoinSpacing = 1.5f;

    readonly TrackManager m_Track;
    readonly ZoneCursor m_Zones;
    readonly TemplateCache m_Templates;
    readonly TrackPools m_Pools;
    readonly Collider[] m_LaneHits = new Collider[4];

    float m_LastObstaclePosition;
    float m_TimeSincePowerup;
    float m_TimeSinceLastPremium;
    int m_SafeSegementLeft;
    string m_PreviousObstacle = "";

    public TrackSpawner(TrackManager track, ZoneCursor zones, TemplateCache templates, TrackPools pools)
    {
        m_Track = track;
        m_Zones = zones;
        m_Templates = templates;
        m_Pools = pools;
    }

    World world => m_Track.world;

    /// <summary>Segment-distance at which the last obstacle ends.</summary>
    public float lastObstaclePosition => m_LastObstaclePosition;
    public int safeSegmentsLeft => m_SafeSegementLeft;
    // The spawning tests start from a given time without a pickup; the run itself only counts it up.
    public float timeSincePowerup { get => m_TimeSincePowerup; internal set => m_TimeSincePowerup = value; }
    public float timeSinceLastPremium { get => m_TimeSinceLastPremium; internal set => m_TimeSinceLastPremium = value; }
    // The spawning tests lay obstacles on the first segments too.
    internal void SetSafeSegments(int count) => m_SafeSegementLeft = count;

    /// <summary>Obstacles of a new level or run are measured from its start: the last one left nothing ahead.</summary>
    public void ResetObstacles()
    {
        m_LastObstaclePosition = 0;
        m_PreviousObstacle = "";
    }

    /// <summary>Only a new obstacle position is reset: the pickups' clocks carry over.</summary>
    public void ResetObstaclePosition() => m_LastObstaclePosition = 0;

    /// <summary>The level's first segment is chosen afresh: no pickup clocks carried over.</summary>
    public void ResetPickupClocks()
    {
        m_TimeSincePowerup = 0;
        m_TimeSinceLastPremium = 0;
    }

    /// <summary>A run starts with <paramref name="count"/> segments laid without obstacles.</summary>
    public void StartSafe(int count) => m_SafeSegementLeft = count;

    /// <summary>True (and one fewer left) while the run's first segments are still laid without obstacles.</summary>
    public bool TakeSafeSegment()
    {
        if (m_SafeSegementLeft <= 0) return false;
        m_SafeSegementLeft -= 1;
        return true;
    }

    public void CountTime(float dt)
    {
        m_TimeSincePowerup += dt;
        m_TimeSinceLastPremium += dt;
    }

    /// <summary>Places obstacles along the segment at random gaps measured from the end of the previous one.</summary>
    public IEnumerator SpawnObstacle(TrackSegment segment, int zone, float startSegmentDistance, float endSegmentDistance)
    {
        var kinds = m_Zones.theme.zones[zone].obstaclesList;
        if (kinds == null || kinds.Length == 0) kinds = segment.possibleObstacles.ToArray();

        float obstaclePosition = 0;
        segment.obstaclePositions.Clear();
        while (endSegmentDistance > obstaclePosition && kinds.Length > 0)
        {
            float gap = m_Track.isTutorial ? m_Track.maxObstacleDistance : m_Track.random.Range(m_Track.minObstacleDistance, m_Track.maxObstacleDistance);
            obstaclePosition = m_LastObstaclePosition + gap;
            if (obstaclePosition < startSegmentDistance) obstaclePosition = startSegmentDistance;

            float t = (obstaclePosition - startSegmentDistance) / segment.worldLength;
            if (t > 1) continue;
            segment.obstaclePositions.Add(t);

            int k = m_Track.random.Range(0, kinds.Length);
            if (kinds[k]?.key == m_PreviousObstacle) k = (k + 1) % kinds.Length;
            m_PreviousObstacle = kinds[k]?.key ?? "";

            yield return SpawnFromAssetReference(kinds[k], segment, t, obstaclePosition);
        }
        m_Track.StartTask(SpawnCoinAndPowerup(segment));
    }

    public IEnumerator SpawnFromAssetReference(AssetReference reference, TrackSegment segment, float pos, float obstaclePosition)
    {
        if (m_Templates.NeedsLoad(reference)) yield return m_Templates.Load(reference);
        var obstacle = m_Templates.Template(reference)?.GetComponent<Obstacle>();
        if (obstacle == null) yield break;
        m_LastObstaclePosition = obstaclePosition + obstacle.obstacleLength;
        yield return obstacle.Spawn(segment, pos);
    }

    /// <summary>A coin trail every 1.5 units along a free lane, with the odd power-up or premium pickup.</summary>
    public IEnumerator SpawnCoinAndPowerup(TrackSegment segment)
    {
        if (m_Track.isTutorial) yield break;
        float x = 0;
        int lane = m_Track.random.Range(0, 3);
        float powerupChance = PickupChance(m_TimeSincePowerup);
        float premiumChance = PickupChance(m_TimeSinceLastPremium);

        while (x < segment.worldLength)
        {
            // The segment may have been removed while a pickup was loading.
            if (!segment.isAlive) yield break;
            segment.GetPointAt(x / segment.worldLength, out var p, out var r);
            if (!FindFreeLane(p, r, ref lane, out var candidate)) { x += k_CoinSpacing; continue; }

            float u = m_Track.random.value;
            var powerups = m_Track.consumableDatabase?.consumbales;
            if (u < powerupChance && powerups != null && powerups.Length > 0)
            {
                var picked = powerups[m_Track.random.Range(0, powerups.Length)];
                if (picked != null && picked.canBeSpawned)
                {
                    m_TimeSincePowerup = 0;
                    powerupChance = 0;
                    string name = picked.sceneObject.name;
                    var op = world.assets.InstantiateAsync(name, candidate, r, null, m_Pools.objectPool);
                    yield return op;
                    if (op.result == null) { Log.Warning($"Unable to load consumable {name}."); yield break; }
                    if (!segment.isAlive) { world.assets.Release(op.result); yield break; }
                    op.result.transform.SetParent(segment.transform, true);
                }
            }
            else if (m_Track.random.value < premiumChance)
            {
                m_TimeSinceLastPremium = 0;
                premiumChance = 0;
                string name = m_Zones.theme.premiumCollectible?.name ?? "";
                var op = world.assets.InstantiateAsync(name, candidate, r, null, m_Pools.objectPool);
                yield return op;
                if (op.result == null) { Log.Warning($"Unable to load collectable {name}."); yield break; }
                if (!segment.isAlive) { world.assets.Release(op.result); yield break; }
                op.result.transform.SetParent(segment.transform, true);
            }
            else
            {
                var coin = Coin.coinPool.Get(candidate, r);
                coin.transform.SetParent(segment.collectibleTransform.transform, true);
            }
            x += k_CoinSpacing;
        }
    }

    /// <summary>Chance per coin position of a pickup after <paramref name="seconds"/> without one: 0.00005 per whole second.</summary>
    public static float PickupChance(float seconds) => MathX.Clamp(MathF.Floor(seconds) * 0.5f * 0.0001f, 0, 1);

    /// <summary>Moves <paramref name="lane"/> right (cyclically) past obstacles; false when all three are blocked.</summary>
    bool FindFreeLane(Vec3 p, Quat r, ref int lane, out Vec3 candidate)
    {
        var right = MathX.Rotate(r, MathX.Right);
        int first = lane;
        while (true)
        {
            candidate = p + right * (m_Track.laneOffset * (lane - 1));
            if (world.physics.OverlapSphere(candidate, k_LaneTestRadius, m_LaneHits, k_ObstacleLayerMask) == 0) return true;
            lane = (lane + 1) % 3;
            if (lane == first) return false;
        }
    }

    public IEnumerator SpawnFlag(TrackSegment segment, float startSegmentDistance, HighscoreEntry highscoreEntry)
    {
        segment.GetPointAt((highscoreEntry.distance - startSegmentDistance) / segment.worldLength, out var p, out var r);
        string name = m_Zones.theme.flagTemplate?.name ?? "";
        var op = world.assets.InstantiateAsync(name, p, r, null, m_Pools.objectPool);
        yield return op;
        if (op.result == null) { Log.Warning($"Unable to load flag {name}."); yield break; }
        if (!segment.isAlive) { world.assets.Release(op.result); yield break; }
        op.result.transform.SetParent(segment.transform, true);
    }
}
