
namespace HordeRunner.Game.Progression;

/// <summary>Jump over barriers that span all lanes; adds up over runs.</summary>
public class BarrierJumpMission : MissionBase
{
    public static int Level { get => MissionLadders.current.barrierJump; set => MissionLadders.current.barrierJump = value; }
    static readonly float[] k_Targets = { 20, 50, 75, 100, 150, 200, 300, 500, 750 };
    const int k_HitColliderCount = 8;
    const int k_AllLayers = ~0;

    /// <summary>
    /// Last barrier counted. Other obstacles leave it unchanged, so one barrier under the character
    /// for 30 frames adds 1, not 30.
    /// </summary>
    Obstacle m_Previous;
    Collider[] m_Hits = new Collider[k_HitColliderCount];
    // A thin column standing in for the character, probed downwards from its position.
    readonly Vec3 k_VirtualCharacterCollider = new Vec3(0.1f, 3f, 0.1f);

    public override void Created() => Climb(ref MissionLadders.current.barrierJump, k_Targets);
    public override void UpdateLevel() => Level = level;
    public override MissionType GetMissionType() => MissionType.OBSTACLE_JUMP;
    public override string GetMissionTitle() => Localization.current.Format(TitleKey, TitleArg);
    public override string TitleKey => "mission.jump";
    public override string GetMissionDesc() => GetMissionTitle();
    public override bool CanPlayAd() => Level < 2;

    public override void RunStart(TrackManager manager)
    {
        m_Previous = null;
        m_Hits = new Collider[k_HitColliderCount];
    }

    public override void Update(TrackManager manager)
    {
        var character = manager.characterController;
        if (!character.isJumping) return;

        // The centre sits half the height below the character: at height 2 it is 0.5, and with a
        // half extent of 1.5 the box spans 2 down to -1.
        Vec3 center = character.transform.position - new Vec3(0, k_VirtualCharacterCollider.Y * 0.5f, 0);
        // At most k_HitColliderCount colliders fit in the buffer; entries from count on may be
        // left from earlier frames and must not be read.
        int count = manager.world.physics.OverlapBox(center, k_VirtualCharacterCollider * 0.5f, Quat.Identity, m_Hits, k_AllLayers);
        CountBarriers(m_Hits, count);
    }

    /// <summary>Counts each all-lane barrier once, however many frames it stays under the character.</summary>
    internal void CountBarriers(Collider[] hits, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obstacle = hits[i].sceneObject.GetComponent<Obstacle>();
            if (obstacle is AllLaneObstacle)
            {
                if (obstacle != m_Previous) progress += 1;
                m_Previous = obstacle;
            }
        }
    }
}
