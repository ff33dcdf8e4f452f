using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The player character's controller. For now it only does what a run needs to start and
/// to carry the character forward at the track speed along its lane; input, jumps, slides, hits
/// and power-ups are still to come.</summary>
public class CharacterInputController : Component
{
    public TrackManager trackManager;
    public Character character;
    public CharacterCollider characterCollider;
    public SceneObject blobShadow;
    public SceneObject sky;
    public int maxLife = 1;
    public Consumable inventory;
    public float laneChangeSpeed = 1f;

    [Authored] protected int m_KilledZombie;
    [Authored] protected int m_Coins;
    [Authored] protected int m_Premium;
    [Authored] protected int m_CurrentLife;
    protected bool m_IsInvincible;
    protected bool m_IsRunning;
    protected bool m_Sliding;
    protected bool m_OnGround = true;
    protected int m_CurrentLane = k_StartingLane;
    protected Vec3 m_TargetPosition = Vec3.Zero;

    protected const int k_StartingLane = 1;
    protected static readonly Vec3 k_StartingPosition = MathX.Forward * 2f;

    public int killedZombie { get => m_KilledZombie; set => m_KilledZombie = value; }
    public int coins { get => m_Coins; set => m_Coins = value; }
    public int premium { get => m_Premium; set => m_Premium = value; }
    public int currentLife { get => m_CurrentLife; set => m_CurrentLife = value; }
    public bool isSliding => m_Sliding;
    /// <summary>True while the character is off the ground.</summary>
    public bool isJumping => !m_OnGround;
    public bool isRunning => m_IsRunning;
    public int currentLane => m_CurrentLane;

    public void CheatInvincible(bool invincible) => m_IsInvincible = invincible;
    public bool IsCheatInvincible() => m_IsInvincible;

    public void Init()
    {
        m_CurrentLane = k_StartingLane;
        m_TargetPosition = Vec3.Zero;
        transform.localPosition = k_StartingPosition;
        m_CurrentLife = maxLife;
    }

    public void Begin()
    {
        m_IsRunning = false;
        m_Sliding = false;
        blobShadow?.SetActive(true);
        characterCollider?.Init();
    }

    public void End()
    {
        transform.position = Vec3.Zero;
        m_TargetPosition = Vec3.Zero;
        blobShadow?.SetActive(false);
    }

    public void StartRunning() => StartMoving();

    public void StartMoving() => m_IsRunning = true;

    public void EndAttack() { }

    /// <summary>Lane change request: −1 left, +1 right; ignored out of range or while not running.</summary>
    public void ChangeLane(int direction)
    {
        if (!m_IsRunning) return;
        int lane = m_CurrentLane + direction;
        if (lane < 0 || lane > 2) return;
        m_CurrentLane = lane;
        m_TargetPosition = new Vec3(trackManager.laneOffset * (lane - 1), 0, 0);
    }

    public void Tick() { }

    /// <summary>Moves forward at the track speed and steers towards the target lane.</summary>
    public void FixedTick()
    {
        float dt = world.time.fixedDeltaTime;
        var p = transform.position;
        float dx = m_TargetPosition.X - p.X;
        transform.position = p + new Vec3(dx * laneChangeSpeed * dt, 0, trackManager.speed * dt);
    }
}
