
namespace HordeRunner.Game.Run;

/// <summary>Changes the score multiplier: takes the current value and returns the new one.</summary>
public delegate int MultiplierModifier(int current);

/// <summary>Runs a run: builds the level, counts down, keeps the track laid ahead of the character,
/// turns distance into score, raises the speed and keeps coordinates near the origin.</summary>
[WorldService]
public partial class TrackManager : Component
{
    [Dependency] readonly PlayerData m_Profile;
    public const float k_FloatingOriginThreshold = 10000f;
    protected const float k_CountdownToStartLength = 5f;
    protected const float k_CountdownSpeed = 1.5f;
    protected const float k_StartingSegmentDistance = 2f;
    protected const int k_StartingSafeSegments = 2;
    protected const int k_StartingCoinPoolSize = 256;
    protected const int k_DesiredSegmentCount = 10;
    protected const float k_SegmentRemovalDistance = -40f;

    public static TrackManager instance => WorldServices.current.Get<TrackManager>();
    static readonly int s_StartHash = Animator.StringToHash("Start");
    static readonly int s_MainSceneIdleHash = Animator.StringToHash("MainSceneIdle");
    // Seconds over which the character settles into the crouch of the countdown.
    const float k_StartPoseBlend = 0.25f;

    // Listeners are kept in an array that is swapped whole, so adding and removing is lock-free
    // and the per-frame walk allocates nothing.
    MultiplierModifier[] m_ModifyMultiply = Array.Empty<MultiplierModifier>();
    public event MultiplierModifier modifyMultiply
    {
        add => SwapModifiers(value, adding: true);
        remove => SwapModifiers(value, adding: false);
    }

    [Required] public VirtualCamera fallowCamera;
    [Required] public CharacterInputController characterController;
    public float minSpeed = 5.0f;
    public float maxSpeed = 12.0f;
    public float speedStep = 10.0f;
    public float acceleration = 0.01f;
    public float laneOffset = 1.0f;
    public float minObstacleDistance = 10.0f;
    public float maxObstacleDistance = 30.0f;
    public float lastObstaclePosition;
    public int scoreMultiply = 1;
    public bool invincible;
    [Required] public ConsumableDatabase consumableDatabase;
    public MeshRenderer skyMeshFilter;
    public SceneObject parallaxRoot;
    public float parallaxRatio = 0.5f;
    public ThemeData tutorialThemeData;
    public Action<TrackSegment> newSegmentCreated;
    public Action<TrackSegment> currentSegementChanged;
    [Authored] protected bool m_IsPaused;
    [Authored] protected bool m_IsLoaded;
    [Authored] protected bool m_FirstObstacle;
    protected float m_TimeToStart = -1;
    [Authored] protected int m_TrackSeed = -1;
    public bool previousLoaded = true;
    protected bool m_initialized;
    protected bool m_gameStarted;
    protected float m_CurrentSegmentDistance;
    protected float m_TotalSegmentsDistance;
    protected float m_TotalWorldDistance;
    protected bool m_IsMoving;
    protected float m_Speed;
    protected float m_TimeSincePowerup;
    protected float m_TimeSinceLastPremium;
    protected int m_Multiplier;
    protected List<TrackSegment> m_Segments = new();
    protected List<TrackSegment> m_PastSegments = new();
    protected int m_SafeSegementLeft;
    protected ThemeData m_CurrentThemeData;
    protected int m_CurrentZone;
    protected float m_CurrentZoneDistance;
    protected int m_PreviousSegment = -1;
    protected int m_SegmentInZone;
    protected Vec3 previousCharacterPosition;
    protected string m_PreviousObstacle = "";
    protected HighscoreEntry m_bestDistanceHighScore;
    protected int m_Score;
    protected float m_ScoreAccum;
    protected bool m_Rerun;
    protected bool m_IsTutorial;
    protected Vec3 m_CharacterControllerOriginalPos;
    protected TaskHandle startTask;
    protected int _parallaxRootChildren;
    protected int _spawnedSegments;
    protected Vec3 _offScreenSpawnPos = new(-100f, -100f, -100f);

    public int trackSeed { get => m_TrackSeed; set => m_TrackSeed = value; }
    public float timeToStart => m_TimeToStart;
    public bool gameStarted => m_gameStarted;
    public bool initialized => m_initialized;
    public int score => m_Score;
    public int multiplier { get => m_Multiplier; internal set => m_Multiplier = value; }
    public float currentSegmentDistance => m_CurrentSegmentDistance;
    public HighscoreEntry bestWorldDistance => m_bestDistanceHighScore;
    public float worldDistance { get => m_TotalWorldDistance; internal set => m_TotalWorldDistance = value; }
    public float speed => m_Speed;
    public float speedRatio => maxSpeed > minSpeed ? (m_Speed - minSpeed) / (maxSpeed - minSpeed) : 0f;
    public int currentZone => m_CurrentZone;
    public TrackSegment currentSegment => m_Segments[0];
    public List<TrackSegment> segments => m_Segments;
    public List<TrackSegment> pastSegments => m_PastSegments;
    public ThemeData currentTheme => m_CurrentThemeData;
    public bool isMoving => m_IsMoving;
    public bool isRerun { get => m_Rerun; set => m_Rerun = value; }
    public bool isTutorial { get => m_IsTutorial; set => m_IsTutorial = value; }
    public bool isPaused { get => m_IsPaused; set => m_IsPaused = value; }
    public bool isLoaded { get => m_IsLoaded; set => m_IsLoaded = value; }
    public bool firstObstacle { get => m_FirstObstacle; set => m_FirstObstacle = value; }
    public int spawnedSegments => _spawnedSegments;
    public float totalSegmentsDistance => m_TotalSegmentsDistance;

    protected override void OnCreate() => world.services.Set(this);

    protected override void OnDestroyed() => world.services.Clear(this);

    public void StartMove(bool isRestart = true)
    {
        characterController.StartMoving();
        m_IsMoving = true;
        if (isRestart) m_Speed = minSpeed;
    }

    public void StopMove() => m_IsMoving = false;

    public void EndAttack() => characterController.EndAttack();

    public void AddScore(int amount) => m_Score += amount * m_Multiplier;

    public void PowerupSpawnUpdate()
    {
        m_TimeSincePowerup += world.time.deltaTime;
        m_TimeSinceLastPremium += world.time.deltaTime;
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

    void SwapModifiers(MultiplierModifier m, bool adding)
    {
        if (m == null) return;
        while (true)
        {
            var old = Volatile.Read(ref m_ModifyMultiply);
            MultiplierModifier[] next;
            if (adding)
            {
                next = new MultiplierModifier[old.Length + 1];
                Array.Copy(old, next, old.Length);
                next[old.Length] = m;
            }
            else
            {
                int i = Array.LastIndexOf(old, m);
                if (i < 0) return;
                next = new MultiplierModifier[old.Length - 1];
                Array.Copy(old, 0, next, 0, i);
                Array.Copy(old, i + 1, next, i, old.Length - i - 1);
            }
            if (Interlocked.CompareExchange(ref m_ModifyMultiply, next, old) == old) return;
        }
    }
}
