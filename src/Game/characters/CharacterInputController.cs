
namespace HordeRunner.Game.Characters;

/// <summary>The player character: reads the player's input, moves the body along its lane,
/// keeps it on the ground, counts the run's pickups and lives and reacts to hits. The track
/// manager drives it through <see cref="Tick"/> and <see cref="FixedTick"/>.</summary>
[NeedsComponent(typeof(Rigidbody)), NeedsComponent(typeof(AudioSource))]
public partial class CharacterInputController : Component
{
    public TrackManager trackManager;
    public Character character;
    [Required] public CharacterCollider characterCollider;
    [Required] public SceneObject blobShadow;
    public SceneObject sky;
    public int maxLife = 1;
    public Consumable inventory;
    public float gravityMultiplier = 2f;
    public float jumpHeight = 1.2f;
    public float laneChangeSpeed = 1f;
    public float slideLength = 1.8f;
    public AudioClip slideSound, laneSound, powerUpUseSound;
    [Required] public AudioSource powerupSource;
    public int currentTutorialLevel;
    public bool tutorialWaitingForValidation;
    public Rigidbody rb;

    int m_KilledZombie;
    int m_Coins;
    int m_Premium;
    int m_CurrentLife;
    // Room for one of each kind: a pickup in the middle of a run grows nothing.
    readonly List<Consumable> m_ActiveConsumables = new((int)Consumable.ConsumableType.MAX_COUNT);
    int m_ObstacleLayer, m_GroundLayer;
    bool m_IsInvincible;
    bool m_IsRunning;
    bool m_OnGround;
    bool m_MaleAttack;
    bool m_Sliding;
    float m_SlideStart;
    AudioSource m_Audio;
    int m_CurrentLane = k_StartingLane;
    Vec3 m_TargetPosition = Vec3.Zero;
    readonly Vec3 k_StartingPosition = MathX.Forward * 2f;
    bool m_TutorialHitObstacle;
    Vec2 m_StartingTouch;
    bool m_IsSwiping;
    public Vec3 previousVelocity;

    const int k_StartingLane = 1;
    const float k_ShadowRaycastDistance = 100f;
    const float k_ShadowGroundOffset = 0.02f;
    const float k_TrackSpeedToAttackAnimSpeedRatio = 0.6f;
    const float k_SwipeThreshold = 0.02f;
    // Seconds over which the crouch of the countdown blends into the first stride.
    const float k_RunStartBlend = 0.15f;

    static readonly int s_MovingHash = Animator.StringToHash("Moving");
    static readonly int s_JumpingHash = Animator.StringToHash("Jumping");
    static readonly int s_JumpingSpeedHash = Animator.StringToHash("JumpSpeed");
    static readonly int s_SlidingHash = Animator.StringToHash("Sliding");
    static readonly int s_SlideSpeedHash = Animator.StringToHash("SlideSpeed");
    static readonly int s_AttackSpeedHash = Animator.StringToHash("AttackSpeed");
    static readonly int s_HitFromHeadHash = Animator.StringToHash("HitFromHead");
    static readonly int s_LaneSwitchHash = Animator.StringToHash("LaneSwitch");
    static readonly int s_HitHash = Animator.StringToHash("Hit");
    static readonly int s_HitSideHash = Animator.StringToHash("HitSide");
    static readonly int s_MirrorHitSideHash = Animator.StringToHash("MirrorHitSide");
    static readonly int s_DeadHash = Animator.StringToHash("Dead");
    static readonly int s_RunStartHash = Animator.StringToHash("runStart");

    public int killedZombie { get => m_KilledZombie; set => m_KilledZombie = value; }
    public int coins { get => m_Coins; set => m_Coins = value; }
    public int premium { get => m_Premium; set => m_Premium = value; }
    public int currentLife { get => m_CurrentLife; set => m_CurrentLife = value; }
    public List<Consumable> consumables => m_ActiveConsumables;
    // The setters let tests put the character in a state without playing the move.
    public bool isJumping { get => !m_OnGround; internal set => m_OnGround = !value; }
    public bool isMaleAttack => m_MaleAttack;
    public bool isSliding { get => m_Sliding; internal set => m_Sliding = value; }
    public bool isRunning => m_IsRunning;
    public int currentLane => m_CurrentLane;
    public Vec3 targetPosition => m_TargetPosition;
    public bool tutorialHitObstacle { get => m_TutorialHitObstacle; set => m_TutorialHitObstacle = value; }
    public AudioSource audio => m_Audio;

    /// <summary>Debug invincibility, copied from the track manager when the character is spawned.</summary>
    public void CheatInvincible(bool invincible) => m_IsInvincible = invincible;
    public bool IsCheatInvincible() => m_IsInvincible;

    Animator animator => character != null ? character.animator : null;

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody>();
        if (blobShadow != null) blobShadow.SetActive(false);
        m_Premium = 0;
        m_CurrentLife = 0;
        m_Sliding = false;
        m_IsRunning = false;
    }

    /// <summary>Called once the character model is loaded and assigned.</summary>
    public void Init()
    {
        // Fields set by content arrive after creation, so the shadow is hidden here too.
        m_CurrentLane = k_StartingLane;
        m_TargetPosition = Vec3.Zero;
        // Running power-ups are kept under the controller while they last.
        transform.EnsureChildCapacity(transform.childCount + (int)Consumable.ConsumableType.MAX_COUNT);
        if (rb == null) rb = GetComponent<Rigidbody>();
        rb.isKinematic = true;
        transform.position = k_StartingPosition;
        m_CurrentLife = maxLife;
        m_Audio = GetComponent<AudioSource>();
        m_ObstacleLayer = 1 << LayerMask.NameToLayer("Obstacle");
        m_GroundLayer = 1 << LayerMask.NameToLayer("Ground");
    }

    /// <summary>Start of every run (and of a revived one).</summary>
    public void Begin()
    {
        m_IsRunning = false;
        StopSliding();
        animator?.SetBool(s_DeadHash, false);
        if (blobShadow != null) blobShadow.SetActive(true);
        characterCollider.Init();
        m_ActiveConsumables.Clear();
    }

    public void End()
    {
        rb.isKinematic = true;
        transform.position = Vec3.Zero;
        characterCollider.koParticle.sceneObject.SetActive(false);
        m_TargetPosition = Vec3.Zero;
        if (blobShadow != null) blobShadow.SetActive(false);
        CleanConsumable();
    }

    /// <summary>The countdown has ended.</summary>
    public void StartRunning()
    {
        rb.isKinematic = false;
        StartMoving();
        var a = animator;
        if (a != null)
        {
            a.CrossFade(s_RunStartHash, k_RunStartBlend);
            a.SetBool(s_MovingHash, true);
        }
    }

    public void StartMoving()
    {
        m_IsRunning = true;
        animator?.SetBool(s_MovingHash, true);
    }

    public void EndAttack() => m_MaleAttack = false;

    /// <summary>Writes whether the tutorial is waiting for another move and tells whether
    /// the move of <paramref name="level"/> is allowed yet.</summary>
    public bool TutorialMoveCheck(int level)
    {
        tutorialWaitingForValidation = currentTutorialLevel != level;
        return !trackManager.isTutorial || currentTutorialLevel >= level;
    }

    public void Pause(bool isPaused)
    {
        var a = animator;
        if (isPaused)
        {
            previousVelocity = rb.velocity;
            rb.velocity = Vec3.Zero;
            if (a != null) a.enabled = false;
            rb.useGravity = false;
        }
        else
        {
            rb.velocity += previousVelocity;
            if (a != null) a.enabled = true;
            rb.useGravity = true;
        }
    }
}
