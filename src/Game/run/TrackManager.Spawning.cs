using System.Collections;

namespace HordeRunner.Game.Run;

public partial class TrackManager
{
    const int k_ObstacleLayerMask = 1 << 9;
    const float k_LaneTestRadius = 0.8f;
    const float k_CoinSpacing = 1.5f;
    /// <summary>
    /// Only the number of hits is used, so a small shared buffer will do.
    /// </summary>
    readonly Collider[] m_LaneHits = new Collider[4];

    /// <summary>Places obstacles along the segment at random gaps measured from the end of the previous one.</summary>
    public IEnumerator SpawnObstacle(TrackSegment segment, int zone, float startSegmentDistance, float endSegmentDistance)
    {
        var kinds = m_CurrentThemeData.zones[zone].obstaclesList;
        // The zone's list wins over the segment's own. With both empty the loop is skipped, but
        // coins are still laid.
        if (kinds == null || kinds.Length == 0) kinds = segment.possibleObstacles.ToArray();

        float obstaclePosition = 0;
        segment.obstaclePositions.Clear();
        while (endSegmentDistance > obstaclePosition && kinds.Length > 0)
        {
            float gap = m_IsTutorial ? maxObstacleDistance : SharedRandom.Range(minObstacleDistance, maxObstacleDistance);
            obstaclePosition = lastObstaclePosition + gap;
            // Example for a segment from 100 to 150: last end 95 plus gap 12 gives 107, so t = 7 /
            // 50 = 0.14; last end 60 plus 20 is raised to 100, so t = 0.
            if (obstaclePosition < startSegmentDistance) obstaclePosition = startSegmentDistance;

            float t = (obstaclePosition - startSegmentDistance) / segment.worldLength;
            // Past the end nothing is placed and lastObstaclePosition stays, so the next segment
            // draws a new gap from the same spot.
            if (t > 1) continue;
            segment.obstaclePositions.Add(t);

            int k = SharedRandom.Range(0, kinds.Length);
            if (kinds[k]?.key == m_PreviousObstacle) k = (k + 1) % kinds.Length;
            m_PreviousObstacle = kinds[k]?.key ?? "";

            // Waits, because the next gap is measured from the lastObstaclePosition this call
            // sets.
            yield return SpawnFromAssetReference(kinds[k], segment, t, obstaclePosition);
        }
        StartTask(SpawnCoinAndPowerup(segment));
    }

    public IEnumerator SpawnFromAssetReference(AssetReference reference, TrackSegment segment, float pos, float obstaclePosition)
    {
        if (NeedsLoad(reference)) yield return LoadReference(reference);
        var obstacle = LoadedTemplate(reference)?.GetComponent<Obstacle>();
        if (obstacle == null) yield break;
        lastObstaclePosition = obstaclePosition + obstacle.obstacleLength;
        yield return obstacle.Spawn(segment, pos);
    }

    /// <summary>A coin trail every 1.5 units along a free lane, with the odd power-up or premium pickup.</summary>
    public IEnumerator SpawnCoinAndPowerup(TrackSegment segment)
    {
        if (m_IsTutorial) yield break;
        float x = 0;
        int lane = SharedRandom.Range(0, 3);
        float powerupChance = PickupChance(m_TimeSincePowerup);
        float premiumChance = PickupChance(m_TimeSinceLastPremium);

        while (x < segment.worldLength)
        {
            // The segment may have been removed while a pickup was loading.
            if (!segment.isAlive) yield break;
            segment.GetPointAt(x / segment.worldLength, out var p, out var r);
            if (!FindFreeLane(p, r, ref lane, out var candidate)) { x += k_CoinSpacing; continue; }

            float u = SharedRandom.value;
            var powerups = consumableDatabase?.consumbales;
            if (u < powerupChance && powerups != null && powerups.Length > 0)
            {
                var picked = powerups[SharedRandom.Range(0, powerups.Length)];
                // A pick that can't be spawned leaves this position empty, without even a coin,
                // and keeps the chance for later ones.
                if (picked != null && picked.canBeSpawned)
                {
                    // Reset before the wait, so a coin task started meanwhile for another segment
                    // doesn't also draw on the old time.
                    m_TimeSincePowerup = 0;
                    powerupChance = 0;
                    string name = picked.sceneObject.name;
                    var op = world.assets.InstantiateAsync(name, candidate, r, null, objectPool);
                    yield return op;
                    if (op.result == null) { Log.Warning($"Unable to load consumable {name}."); yield break; }
                    if (!segment.isAlive) { world.assets.Release(op.result); yield break; }
                    op.result.transform.SetParent(segment.transform, true);
                }
            }
            else if (SharedRandom.value < premiumChance)
            {
                m_TimeSinceLastPremium = 0;
                premiumChance = 0;
                string name = m_CurrentThemeData.premiumCollectible?.name ?? "";
                var op = world.assets.InstantiateAsync(name, candidate, r, null, objectPool);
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
            // Lanes 0, 1 and 2 lie at -1, 0 and 1 times laneOffset along the track's own right, so
            // they follow its bends.
            candidate = p + right * (laneOffset * (lane - 1));
            if (world.physics.OverlapSphere(candidate, k_LaneTestRadius, m_LaneHits, k_ObstacleLayerMask) == 0) return true;
            lane = (lane + 1) % 3;
            // Starting from 1 the order is 1, 2, 0; back at the first, lane is unchanged.
            if (lane == first) return false;
        }
    }

    public IEnumerator SpawnFlag(TrackSegment segment, float startSegmentDistance, HighscoreEntry highscoreEntry)
    {
        // The caller has checked that the distance lies on this segment: 130 on one from 100 with
        // length 50 gives 0.6.
        segment.GetPointAt((highscoreEntry.distance - startSegmentDistance) / segment.worldLength, out var p, out var r);
        string name = m_CurrentThemeData.flagTemplate?.name ?? "";
        var op = world.assets.InstantiateAsync(name, p, r, null, objectPool);
        yield return op;
        if (op.result == null) { Log.Warning($"Unable to load flag {name}."); yield break; }
        if (!segment.isAlive) { world.assets.Release(op.result); yield break; }
        op.result.transform.SetParent(segment.transform, true);
    }
}
