using System.Collections;

namespace HordeRunner.Game.Run;

/// <summary>Changes the score multiplier: takes the current value and returns the new one.</summary>
public delegate int MultiplierModifier(int current);

/// <summary>Runs a run: the run's state and its public face. The work is done by its pieces, each with its
/// own state: <see cref="LevelLoader"/> builds the level, <see cref="TrackLayout"/> lays and passes the
/// segments, <see cref="ZoneCursor"/> walks the theme's zones, <see cref="TrackSpawner"/> fills segments,
/// <see cref="TrackPools"/> keeps the copies, <see cref="RunProgress"/> turns distance into score and
/// speed, <see cref="RunCountdown"/> counts a run in, and <see cref="TrackScenery"/> handles the clouds,
/// fog, curtain and music.</summary>
[WorldService]
public partial class TrackManager : Component
{
    [Dependency] readonly PlayerData m_Profile;
    [Dependency] readonly SharedRandom m_Random;
    // All kept across scenes or beside it in the main scene; small test worlds go without them.
    [Dependency(optional = true)] readonly GameManager m_GameManager;
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly MusicPlayer m_Music;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    public const float k_FloatingOriginThreshold = 10000f;
    public const float k_CountdownToStartLength = 5f;
    public const float k_CountdownSpeed = 1.5f;
    public const float k_StartingSegmentDistance = 2f;
    public const int k_StartingSafeSegments = 2;
    public const int k_StartingCoinPoolSize = 256;
    public const int k_DesiredSegmentCount = 10;
    public const float k_SegmentRemovalDistance = -40f;

    public static TrackManager instance => FrontDoor.Get<TrackManager>();

    readonly RunProgress m_Progress = new();
    readonly ZoneCursor m_Zones = new();
    readonly TemplateCache m_Templates;
    readonly TrackPools m_Pools;
    readonly TrackSpawner m_Spawner;
    readonly TrackLayout m_Layout;
    readonly TrackScenery m_Scenery;
    readonly LevelLoader m_Level;
    readonly RunCountdown m_Countdown;

    public TrackManager()
    {
        m_Templates = new TemplateCache(this);
        m_Pools = new TrackPools(this);
        m_Spawner = new TrackSpawner(this, m_Zones, m_Templates, m_Pools);
        m_Layout = new TrackLayout(this, m_Zones, m_Templates, m_Pools, m_Spawner);
        m_Scenery = new TrackScenery(this);
        m_Level = new LevelLoader(this, m_Zones, m_Templates, m_Pools, m_Layout, m_Spawner, m_Scenery);
        m_Countdown = new RunCountdown(this, m_Zones, m_Scenery);
    }

    public event MultiplierModifier modifyMultiply
    {
        add => m_Progress.SwapModifiers(value, adding: true);
        remove => m_Progress.SwapModifiers(value, adding: false);
    }

    // The scene's values. Public fields because the scene content sets them by these names and the test
    // worlds that build a track in code set them the same way; the code only reads them, apart from the
    // remote speeds (ApplyRemoteSpeeds).
    [Required] public VirtualCamera fallowCamera;
    [Required] public CharacterInputController characterController;
    public float minSpeed = 5.0f;
    public float maxSpeed = 12.0f;
    public float speedStep = 10.0f;
    public float acceleration = 0.01f;
    public float laneOffset = 1.0f;
    public float minObstacleDistance = 10.0f;
    public float maxObstacleDistance = 30.0f;
    public int scoreMultiply = 1;
    public bool invincible;
    [Required] public ConsumableDatabase consumableDatabase;
    public MeshRenderer skyMeshFilter;
    public SceneObject parallaxRoot;
    public float parallaxRatio = 0.5f;
    public ThemeData tutorialThemeData;
    // Set by the in-run state for its tutorial, which follows the track as it is laid and passed.
    public Action<TrackSegment> newSegmentCreated;
    public Action<TrackSegment> currentSegementChanged;

    [Authored] bool m_IsPaused;
    [Authored] bool m_IsLoaded;
    [Authored] bool m_FirstObstacle;
    [Authored] int m_TrackSeed = -1;
    bool m_initialized;
    bool m_gameStarted;
    bool m_IsMoving;
    bool m_Rerun;
    bool m_IsTutorial;
    HighscoreEntry m_bestDistanceHighScore;
    Vec3 previousCharacterPosition;
    Vec3 m_CharacterControllerOriginalPos;

    // Read-write, as the screens that start, pause, revive and end runs set them: the seed to play, a run
    // that continues after a revive, the tutorial, the pause, and the tutorial's first barricade.
    public int trackSeed { get => m_TrackSeed; set => m_TrackSeed = value; }
    public bool isRerun { get => m_Rerun; set => m_Rerun = value; }
    public bool isTutorial { get => m_IsTutorial; set => m_IsTutorial = value; }
    public bool isPaused { get => m_IsPaused; set => m_IsPaused = value; }
    public bool isLoaded { get => m_IsLoaded; set => m_IsLoaded = value; }
    public bool firstObstacle { get => m_FirstObstacle; set => m_FirstObstacle = value; }

    public float timeToStart => m_Countdown.timeToStart;
    public bool gameStarted => m_gameStarted;
    public bool initialized => m_initialized;
    public bool isMoving => m_IsMoving;
    public HighscoreEntry bestWorldDistance => m_bestDistanceHighScore;

    public int score => m_Progress.score;
    // Set from outside only by the missions' and power-ups' fixtures (a run at a given multiplier or distance).
    public int multiplier { get => m_Progress.multiplier; internal set => m_Progress.multiplier = value; }
    public float worldDistance { get => m_Progress.worldDistance; internal set => m_Progress.worldDistance = value; }
    public float speed => m_Progress.speed;
    public float speedRatio => maxSpeed > minSpeed ? (m_Progress.speed - minSpeed) / (maxSpeed - minSpeed) : 0f;

    public int currentZone => m_Zones.currentZone;
    public ThemeData currentTheme => m_Zones.theme;

    public TrackSegment currentSegment => m_Layout.segments[0];
    public List<TrackSegment> segments => m_Layout.segments;
    public List<TrackSegment> pastSegments => m_Layout.pastSegments;
    public float currentSegmentDistance => m_Layout.currentSegmentDistance;
    public float totalSegmentsDistance => m_Layout.totalSegmentsDistance;
    public int spawnedSegments => m_Layout.spawnedSegments;
    public bool previousLoaded => m_Layout.previousLoaded;
    public float lastObstaclePosition => m_Spawner.lastObstaclePosition;

    /// <summary>Passed segments waiting to be laid again.</summary>
    public SegmentPool segmentPool => m_Pools.segmentPool;
    /// <summary>Obstacles, zombies, pickups and effects laid on the track come from here and go back
    /// when their segment is passed or they are done, so laying a segment makes no new objects.</summary>
    public ObjectPool objectPool => m_Pools.objectPool;
    /// <summary>Off, everything is copied fresh from its template again (for comparing the two).</summary>
    public bool usePools { get => m_Pools.usePools; set => m_Pools.usePools = value; }

    // What the pieces reach beyond the track: the loading curtain, the music, the remote settings.
    internal SceneController sceneController => m_SceneController;
    /// <summary>The world's draws: the layout, the spawns and the obstacles all take theirs from it.</summary>
    internal SharedRandom random => m_Random;
    internal MusicPlayer music => m_Music;
    internal GoogleServicesManager gameServices => m_GameServices;

    // The pieces, for the tests that pin their rules.
    internal RunProgress progress => m_Progress;
    internal ZoneCursor zones => m_Zones;
    internal TrackLayout layout => m_Layout;
    internal TrackSpawner spawner => m_Spawner;
    internal TrackScenery scenery => m_Scenery;

    protected override void OnCreate() => world.services.Set(this);

    protected override void OnDestroyed() => world.services.Clear(this);

    /// <summary>Builds the level for the profile's character and theme, behind the loading curtain.</summary>
    public IEnumerator LoadLevel() => m_Level.LoadLevel(m_Profile);

    public void ApplyRemoteSpeeds(float remoteMin, float remoteMax, float remoteAcc)
    {
        if (remoteMin != 0) minSpeed = remoteMin;
        if (remoteMax != 0) maxSpeed = remoteMax;
        // The acceleration is tied to the minimum: a configuration sets both or neither.
        if (remoteMin != 0) acceleration = remoteAcc;
        // A remote minimum above the maximum would leave no speed range at all.
        if (maxSpeed < minSpeed) maxSpeed = minSpeed;
    }

    internal void StopCountdown() => m_Countdown.Stop();

    internal void LevelUnloaded()
    {
        m_gameStarted = false;
        m_initialized = false;
    }

    internal void LevelReady() => m_initialized = true;

    // The fixtures that tick a track without loading a level or beginning a run.
    internal void SetLoadedForTests(bool initialized, bool started)
    {
        m_initialized = initialized;
        m_gameStarted = started;
    }
    internal void SetBestForTests(HighscoreEntry best) => m_bestDistanceHighScore = best;
    internal void SetMovingForTests(bool moving) => m_IsMoving = moving;

    public void StartMove(bool isRestart = true)
    {
        characterController.StartMoving();
        m_IsMoving = true;
        m_Progress.StartMoving(isRestart, minSpeed);
    }

    /// <summary>
    /// PhysicsTick then does nothing, while FrameTick goes on.
    /// </summary>
    public void StopMove() => m_IsMoving = false;

    public void EndAttack() => characterController.EndAttack();

    public void AddScore(int amount) => m_Progress.AddScore(amount);

    public void PowerupSpawnUpdate() => m_Spawner.CountTime(world.time.deltaTime);

    public void ChangeZone() => m_Zones.ChangeZone();

    public IEnumerator SpawnNewSegment(int zone, int segmentInZone) => m_Layout.SpawnNewSegment(zone, segmentInZone);

    public IEnumerator SpawnObstacle(TrackSegment segment, int zone, float startSegmentDistance, float endSegmentDistance) =>
        m_Spawner.SpawnObstacle(segment, zone, startSegmentDistance, endSegmentDistance);

    public IEnumerator SpawnFromAssetReference(AssetReference reference, TrackSegment segment, float pos, float obstaclePosition) =>
        m_Spawner.SpawnFromAssetReference(reference, segment, pos, obstaclePosition);

    public IEnumerator SpawnCoinAndPowerup(TrackSegment segment) => m_Spawner.SpawnCoinAndPowerup(segment);

    public IEnumerator SpawnFlag(TrackSegment segment, float startSegmentDistance, HighscoreEntry highscoreEntry) =>
        m_Spawner.SpawnFlag(segment, startSegmentDistance, highscoreEntry);

    /// <summary>Chance per coin position of a pickup after <paramref name="seconds"/> without one.</summary>
    public static float PickupChance(float seconds) => TrackSpawner.PickupChance(seconds);
}
