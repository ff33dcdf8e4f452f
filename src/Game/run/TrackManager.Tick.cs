
namespace HordeRunner.Game.Run;

public partial class TrackManager
{
    readonly CloudLayer m_Clouds = new();

    protected override void FrameTick()
    {
        if (!m_initialized || !m_gameStarted) return;
        LayTrackAhead();
        if (parallaxRoot != null) _parallaxRootChildren = m_Clouds.Fill(world, parallaxRoot.transform, m_CurrentThemeData, _parallaxRootChildren);
        RemoveSegmentsBehind();
        float dt = world.time.deltaTime;
        m_TimeSincePowerup += dt;
        m_TimeSinceLastPremium += dt;
        if (!m_IsTutorial) RaiseSpeed(dt);
        int perDistance = GameManager.instance != null ? GameManager.instance.scoreDistanceMultiplayer : 1000;
        m_Multiplier = ScoreKeeping.Multiplier(RunRules.Rank(world, m_Profile), m_TotalWorldDistance, perDistance, Volatile.Read(ref m_ModifyMultiply));
        if (!m_IsTutorial) m_Profile.UpdateMissions(this);
        // The speed layers belong to the running: a knock-out, the summary after it and a pause leave them
        // where the game-over theme (or the menu's) puts them.
        if (m_IsMoving) UpdateMusic(speedRatio);
        characterController.Tick();
    }

    /// <summary>Keeps enough segments laid ahead, changing zone when this one is used up.</summary>
    void LayTrackAhead()
    {
        if (_spawnedSegments >= (m_IsTutorial ? 4 : k_DesiredSegmentCount)) return;
        var zone = m_CurrentThemeData.zones[m_CurrentZone];
        if (!m_IsTutorial)
        {
            if (m_CurrentZoneDistance >= zone.length) ChangeZone();
            if (zone.inOrder && m_SegmentInZone >= Count(zone.segmentList)) ChangeZone();
        }
        // One segment at a time: the next starts only once the previous one is laid.
        if (!previousLoaded) return;
        StartTask(SpawnNewSegment(m_CurrentZone, m_SegmentInZone));
        _spawnedSegments += 1;
        m_SegmentInZone += 1;
    }

    void RemoveSegmentsBehind()
    {
        var characterPos = characterController.transform.position;
        for (int i = 0; i < m_PastSegments.Count; i++)
        {
            if ((m_PastSegments[i].transform.position - characterPos).Z < k_SegmentRemovalDistance)
            {
                m_PastSegments[i].Cleanup();
                m_PastSegments.RemoveAt(i);
                i--;
            }
        }
    }

    void RaiseSpeed(float dt)
    {
        if (m_Speed < maxSpeed) m_Speed += acceleration * dt;
        else m_Speed = maxSpeed;
    }

    static int Count(AssetReference[] list) => list == null ? 0 : list.Length;

    /// <summary>Clouds are thrown away with the run: the next theme may have others.</summary>
    void ClearClouds()
    {
        if (parallaxRoot != null) _parallaxRootChildren = m_Clouds.Clear(world, parallaxRoot.transform, _parallaxRootChildren);
    }

    protected override void PhysicsTick()
    {
        // A level being rebuilt has no segment to run on.
        if (!m_IsMoving || m_Segments.Count == 0) return;
        var character = characterController.transform;
        CountDistance(character.position.Z - previousCharacterPosition.Z);
        var q = CurrentTrackPoint();
        bool shift = FloatingOrigin.IsNeeded(q);
        if (parallaxRoot != null)
        {
            var delta = MathX.Forward * ((q.Z - character.position.Z) * parallaxRatio);
            if (shift) delta -= q;
            CloudLayer.Drift(parallaxRoot.transform, delta);
        }
        if (shift) q = ShiftWorldBack(q, character);
        if (parallaxRoot != null && m_CurrentThemeData.cloudTemplates.Length > 0)
            _parallaxRootChildren = m_Clouds.Recycle(parallaxRoot.transform, q, _parallaxRootChildren);
        previousCharacterPosition = character.position;
        characterController.FixedTick();
    }

    /// <summary>The character ran <paramref name="d"/> further: score, zone, world and segment distances,
    /// and the move to the next segment once this one is run.</summary>
    void CountDistance(float d)
    {
        m_CurrentZoneDistance += d;
        m_Score += ScoreKeeping.ScoreFor(ref m_ScoreAccum, d, m_Multiplier);
        m_TotalWorldDistance += d;
        m_CurrentSegmentDistance += d;

        var current = m_Segments[0];
        if (m_CurrentSegmentDistance > current.worldLength)
        {
            m_CurrentSegmentDistance -= current.worldLength;
            m_PastSegments.Add(current);
            m_Segments.RemoveAt(0);
            _spawnedSegments -= 1;
            currentSegementChanged?.Invoke(m_Segments[0]);
        }
    }

    Vec3 CurrentTrackPoint()
    {
        m_Segments[0].GetPointAt(m_CurrentSegmentDistance / m_Segments[0].worldLength, out var q, out _);
        return q;
    }

    /// <summary>Moves the track back by <paramref name="q"/> and the character onto the moved point; the new point.</summary>
    Vec3 ShiftWorldBack(Vec3 q, Transform character)
    {
        FloatingOrigin.ShiftBack(m_Segments, m_PastSegments, q);
        q = CurrentTrackPoint();
        var p = character.position;
        character.position = new Vec3(p.X, p.Y, q.Z);
        return q;
    }
}
