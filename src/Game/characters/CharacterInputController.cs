
namespace HordeRunner.Game.Characters;

/// <summary>The player character: its public face and the run's counts (pickups, kills, lives). Its
/// pieces do the work, each with its own state: <see cref="PlayerMoveReader"/> reads the player's
/// devices, <see cref="CharacterMoves"/> makes the moves and keeps the body on the ground and in its
/// lane, <see cref="TutorialCoach"/> holds the tutorial's side of the controls and
/// <see cref="ActivePowerups"/> the running power-ups. The track manager drives it through
/// <see cref="Tick"/> and <see cref="FixedTick"/>.</summary>
[NeedsComponent(typeof(Rigidbody)), NeedsComponent(typeof(AudioSource))]
public partial class CharacterInputController : Component
{
    // Public fields by these names: the player template sets the authored ones; the track manager sets
    // trackManager, character and (with the contact handler and the power-ups) inventory; the in-run
    // state moves the tutorial on and reads and clears its validation flag.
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
    /// <summary>Set by the run screen from its pause menu until the run resumes: a prompt held under it takes no move.</summary>
    public bool menuOverRun;

    readonly PlayerMoveReader m_Reader;
    readonly CharacterMoves m_Moves;
    readonly TutorialCoach m_Coach;
    readonly ActivePowerups m_Powerups;

    int m_KilledZombie;
    int m_Coins;
    int m_Premium;
    int m_CurrentLife;
    bool m_IsInvincible;
    AudioSource m_Audio;
    readonly Vec3 k_StartingPosition = MathX.Forward * 2f;
    bool m_TutorialHitObstacle;

    // Seconds over which the crouch of the countdown blends into the first stride.
    const float k_RunStartBlend = 0.15f;
    public const int k_LaneMove = TutorialCoach.k_LaneMove, k_JumpMove = TutorialCoach.k_JumpMove, k_SlideMove = TutorialCoach.k_SlideMove;

    public CharacterInputController()
    {
        m_Coach = new TutorialCoach(this);
        m_Moves = new CharacterMoves(this);
        m_Reader = new PlayerMoveReader(this);
        m_Powerups = new ActivePowerups(this);
    }

    /// <summary>The body, taken from the same object on creation.</summary>
    public Rigidbody rb { get; private set; }
    /// <summary>The velocity saved by a pause, and the one the last physics step set.</summary>
    public Vec3 previousVelocity { get; internal set; }

    // The counts are read and raised by the contact handler, set back by the track manager for a new
    // run, and lives are given back by a revive and the extra-life power-up.
    public int killedZombie { get => m_KilledZombie; set => m_KilledZombie = value; }
    public int coins { get => m_Coins; set => m_Coins = value; }
    public int premium { get => m_Premium; set => m_Premium = value; }
    public int currentLife { get => m_CurrentLife; set => m_CurrentLife = value; }
    // Read and cleared by the in-run state's tutorial.
    public bool tutorialHitObstacle { get => m_TutorialHitObstacle; set => m_TutorialHitObstacle = value; }
    public List<Consumable> consumables => m_Powerups.consumables;
    public AudioSource audio => m_Audio;

    // The moves' state. The setters let tests put the character in a state without playing the move.
    public bool isJumping { get => m_Moves.isJumping; internal set => m_Moves.isJumping = value; }
    public bool isSliding { get => m_Moves.isSliding; internal set => m_Moves.isSliding = value; }
    public bool isMaleAttack => m_Moves.isMaleAttack;
    public bool isRunning => m_Moves.isRunning;
    public int currentLane => m_Moves.currentLane;
    public Vec3 targetPosition => m_Moves.targetPosition;

    // The tutorial's side of the controls: the prompt holds the run and names the side of a lane step.
    public bool tutorialPromptHolding { get => m_Coach.promptHolding; set => m_Coach.promptHolding = value; }
    public int tutorialFreeSide { get => m_Coach.freeSide; set => m_Coach.freeSide = value; }
    public int tutorialMovesMade => m_Coach.movesMade;
    public int tutorialWrongMoves => m_Coach.wrongMoves;
    public int taughtMove => m_Coach.taughtMove;

    internal TutorialCoach coach => m_Coach;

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
        m_Moves.isSliding = false;
        m_Moves.SetRunning(false);
    }

    /// <summary>Called once the character model is loaded and assigned.</summary>
    public void Init()
    {
        // Fields set by content arrive after creation, so the shadow is hidden here too.
        m_Moves.Init();
        // Running power-ups are kept under the controller while they last.
        transform.EnsureChildCapacity(transform.childCount + (int)Consumable.ConsumableType.MAX_COUNT);
        if (rb == null) rb = GetComponent<Rigidbody>();
        rb.isKinematic = true;
        transform.position = k_StartingPosition;
        m_CurrentLife = maxLife;
        m_Audio = GetComponent<AudioSource>();
    }

    /// <summary>Start of every run (and of a revived one).</summary>
    public void Begin()
    {
        // A run left from its pause menu never resumed: the next one starts with no menu over it.
        menuOverRun = false;
        m_Moves.SetRunning(false);
        StopSliding();
        animator?.SetBool(CharacterAnimParams.Dead, false);
        if (blobShadow != null) blobShadow.SetActive(true);
        characterCollider.Init();
        m_Powerups.Forget();
    }

    public void End()
    {
        rb.isKinematic = true;
        transform.position = Vec3.Zero;
        characterCollider.koParticle.sceneObject.SetActive(false);
        m_Moves.ClearTarget();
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
            a.CrossFade(CharacterAnimParams.RunStart, k_RunStartBlend);
            a.SetBool(CharacterAnimParams.Moving, true);
        }
    }

    public void StartMoving()
    {
        m_Moves.SetRunning(true);
        animator?.SetBool(CharacterAnimParams.Moving, true);
    }

    public void EndAttack() => m_Moves.EndAttack();

    /// <summary>Once per frame from the track manager: the player's moves (or the replay's), slide end, drop shadow.</summary>
    public void Tick()
    {
        // The tutorial pauses the run to show a prompt, but the prompt waits for input; not under a menu.
        if (menuOverRun || (trackManager.isPaused && !trackManager.isTutorial)) return;

        var recorder = RunRecorder.Of(world);
        var playback = ReplayPlayback.Of(world);
        if (playback != null) playback.ApplyMoves(this, recorder.frame);
        else m_Reader.Read(world.input, recorder);
        m_Reader.ForgetInventoryAsk();

        m_Moves.EndSlideWhenRun();
        m_Moves.PlaceShadow();
    }

    /// <summary>Once per physics step while the track moves: ground, lane steering, forward speed.</summary>
    public void FixedTick() => m_Moves.FixedTick();

    /// <summary>The power-up button: used on the runner's next tick, where a replay uses it too.</summary>
    public void AskForInventory() => m_Reader.AskForInventory();

    public void ChangeLane(int direction) => m_Moves.ChangeLane(direction);
    public void Jump() => m_Moves.Jump();
    public void Slide() => m_Moves.Slide();
    public void StopSliding() => m_Moves.StopSliding();
    /// <summary>The mid-air attack; only in the air.</summary>
    public void MaleAttack() => m_Moves.MaleAttack();

    /// <summary>Starts a power-up, or extends the running one of the same kind.</summary>
    public void UseConsumable(Consumable c) => m_Powerups.UseConsumable(c);
    public void UseInventory() => m_Powerups.UseInventory();
    public void CleanConsumable() => m_Powerups.CleanConsumable();

    /// <summary>Makes a recorded move: the live reader and a replay's playback both come through here,
    /// so a kind of move means the same thing to both.</summary>
    public void Make(ReplayEventKind kind)
    {
        switch (kind)
        {
            case ReplayEventKind.Left: ChangeLane(-1); break;
            case ReplayEventKind.Right: ChangeLane(1); break;
            case ReplayEventKind.Jump: Jump(); break;
            case ReplayEventKind.Slide: Slide(); break;
            case ReplayEventKind.Attack: MaleAttack(); break;
            case ReplayEventKind.PowerUp: UseInventory(); break;
        }
    }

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

    internal static void PlayOn(AudioSource source, AudioClip clip)
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }
}
