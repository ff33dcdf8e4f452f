using HordeRunner.Engine;

namespace HordeRunner.Game;

public partial class TrackManager
{
    protected override void FrameTick()
    {
        if (!m_initialized || !m_gameStarted) return;
        var theme = m_CurrentThemeData;
        var zone = theme.zones[m_CurrentZone];

        if (_spawnedSegments < (m_IsTutorial ? 4 : k_DesiredSegmentCount))
        {
            if (!m_IsTutorial)
            {
                if (m_CurrentZoneDistance >= zone.length) ChangeZone();
                if (zone.inOrder && m_SegmentInZone >= Count(zone.segmentList)) ChangeZone();
            }
            // One segment at a time: the next starts only once the previous one is laid.
            if (previousLoaded)
            {
                StartTask(SpawnNewSegment(m_CurrentZone, m_SegmentInZone));
                _spawnedSegments += 1;
                m_SegmentInZone += 1;
            }
        }

        if (parallaxRoot != null && theme.cloudTemplates.Length > 0)
        {
            // Empty entries are drawn again; a list of nothing but empty entries gives up for this frame.
            int misses = 0;
            while (_parallaxRootChildren < theme.cloudNumber && misses < 32)
                if (!AddCloud(theme)) misses++;
        }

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

        float dt = world.time.deltaTime;
        m_TimeSincePowerup += dt;
        m_TimeSinceLastPremium += dt;

        if (!m_IsTutorial)
        {
            if (m_Speed < maxSpeed) m_Speed += acceleration * dt;
            else m_Speed = maxSpeed;
        }

        int perDistance = GameManager.instance != null ? GameManager.instance.scoreDistanceMultiplayer : 1000;
        m_Multiplier = PlayerData.instance.rank + (int)MathF.Floor(m_TotalWorldDistance / perDistance) + 1;
        var modifiers = Volatile.Read(ref m_ModifyMultiply);
        for (int i = 0; i < modifiers.Length; i++) m_Multiplier = modifiers[i](m_Multiplier);

        if (!m_IsTutorial) PlayerData.instance.UpdateMissions(this);
        UpdateMusic(speedRatio);
        characterController.Tick();
    }

    static int Count(AssetReference[] list) => list == null ? 0 : list.Length;

    bool AddCloud(ThemeData theme)
    {
        var root = parallaxRoot.transform;
        float z0 = root.childCount == 0 ? 0 : root.GetChild(root.childCount - 1).position.Z + theme.cloudMinimumDistance.Z;
        var template = theme.cloudTemplates[SharedRandom.Range(0, theme.cloudTemplates.Length)];
        if (template == null) return false;
        var cloud = world.Instantiate(template, root).transform;
        float r1 = SharedRandom.value, r2 = SharedRandom.value, r3 = SharedRandom.value;
        float r4 = SharedRandom.value, r5 = SharedRandom.value;
        var min = theme.cloudMinimumDistance;
        var spread = theme.cloudSpread;
        cloud.localPosition = new Vec3(min.X + (r3 - 0.5f) * spread.X, min.Y + (r1 - 0.5f) * spread.Y, z0 + (r2 - 0.5f) * spread.Z);
        cloud.localScale = template.transform.localScale * (1 + (r4 - 0.5f) * 0.5f);
        cloud.localRotation = MathX.Euler(0, r5 * 360f, 0);
        _parallaxRootChildren += 1;
        return true;
    }

    protected override void PhysicsTick()
    {
        if (!m_IsMoving) return;
        var character = characterController.transform;
        float d = character.position.Z - previousCharacterPosition.Z;

        m_ScoreAccum += d;
        m_CurrentZoneDistance += d;
        int n = (int)MathF.Floor(m_ScoreAccum);
        if (n != 0) m_Score += n * m_Multiplier;
        m_ScoreAccum -= n;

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

        m_Segments[0].GetPointAt(m_CurrentSegmentDistance / m_Segments[0].worldLength, out var q, out _);
        bool shift = q.LengthSquared() > k_FloatingOriginThreshold;

        if (parallaxRoot != null)
        {
            var clouds = parallaxRoot.transform;
            var delta = MathX.Forward * ((q.Z - character.position.Z) * parallaxRatio);
            if (shift) delta -= q;
            int count = clouds.childCount;
            for (int i = 0; i < count; i++) clouds.GetChild(i).position += delta;
        }

        if (shift)
        {
            for (int i = 0; i < m_Segments.Count; i++) m_Segments[i].transform.position -= q;
            for (int i = 0; i < m_PastSegments.Count; i++) m_PastSegments[i].transform.position -= q;
            m_Segments[0].GetPointAt(m_CurrentSegmentDistance / m_Segments[0].worldLength, out q, out _);
            var p = character.position;
            character.position = new Vec3(p.X, p.Y, q.Z);
        }

        if (parallaxRoot != null && m_CurrentThemeData.cloudTemplates.Length > 0)
        {
            var clouds = parallaxRoot.transform;
            for (int i = 0; i < clouds.childCount; i++)
            {
                var cloud = clouds.GetChild(i);
                // Switched off at once so a second physics step in the same frame does not count it again.
                if (cloud.sceneObject.activeSelf && (cloud.localPosition - q).Z < -60f)
                {
                    _parallaxRootChildren -= 1;
                    cloud.sceneObject.SetActive(false);
                    world.Destroy(cloud.sceneObject);
                }
            }
        }

        previousCharacterPosition = character.position;
        characterController.FixedTick();
    }
}
