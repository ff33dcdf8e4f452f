
namespace HordeRunner.Game.Replays;

/// <summary>Records the run in progress of one world as a <see cref="RunReplay"/>: the start when
/// the track is seeded, each input as it is acted on, the outcome when the run ends. Frames count
/// from the seeding frame; the world steps at a fixed rate, so a frame is a simulation step.</summary>
public sealed class RunRecorder
{
    World m_World;
    RunReplay m_Replay;
    int m_StartFrame;

    public static RunRecorder Of(World world) => world.services.GetOrAdd<RunRecorder>();

    /// <summary>The seed the level behind the menu was laid with (its first segment is part of the run).</summary>
    public int levelSeed { get; set; }
    public bool recording => m_Replay != null;
    /// <summary>The run's frame: 0 on the frame its track was seeded.</summary>
    public int frame => m_World == null ? 0 : m_World.time.frameCount - m_StartFrame;
    public RunReplay current => m_Replay;
    /// <summary>The last run recorded to its end.</summary>
    public RunReplay lastFinished { get; private set; }

    /// <summary>Raised with each run recorded to its end.</summary>
    public event Action<RunReplay> finished;

    /// <summary>A run starts: its track was just seeded with <paramref name="seed"/>.</summary>
    public void BeginRun(World world, TrackManager track, int seed)
    {
        m_World = world;
        // Begun between frames (a replay starting its run), the run's first frame is the next one.
        m_StartFrame = world.stepping ? world.time.frameCount : world.time.frameCount + 1;
        var profile = world.services.Get<PlayerData>();
        var c = track.characterController;
        var replay = new RunReplay { gameVersion = ReplayVerifier.GameVersion, contentHash = ReplayContentHash.Of(world.content) };
        var s = replay.start;
        s.seed = seed;
        s.levelSeed = levelSeed;
        s.character = c.character != null ? c.character.characterName : profile.characters[profile.usedCharacter];
        int accessory = RunRules.Accessory(world, profile);
        s.accessory = c.character != null && accessory >= 0 && accessory < c.character.accessories.Length ? accessory : -1;
        s.theme = track.currentTheme?.themeName ?? "";
        s.powerupTakenIn = c.inventory != null ? c.inventory.GetConsumableType() : Consumable.ConsumableType.NONE;
        for (int i = 1; i < s.upgradeLevels.Length; i++) s.upgradeLevels[i] = (byte)Math.Clamp(RunRules.Level(world, profile, (Consumable.ConsumableType)i), 0, 255);
        s.rank = RunRules.Rank(world, profile);
        s.minSpeed = track.minSpeed; s.maxSpeed = track.maxSpeed; s.acceleration = track.acceleration;
        s.lives = c.maxLife;
        s.daily = RunRules.daily(world);
        m_Replay = replay;
    }

    /// <summary>An input acted on in this frame of the run.</summary>
    public void Add(ReplayEventKind kind)
    {
        if (m_Replay == null || ReplayPlayback.Of(m_World) != null) return;
        m_Replay.events.Add(new ReplayEvent(frame, kind));
    }

    /// <summary>The run ended: its outcome closes the recording.</summary>
    public RunReplay Finish(TrackManager track, string cause)
    {
        if (m_Replay == null) return null;
        var c = track.characterController;
        m_Replay.result = new RunOutcome(frame, track.worldDistance, track.score, c.coins, c.premium, c.killedZombie, cause ?? "");
        var done = m_Replay;
        m_Replay = null;
        lastFinished = done;
        finished?.Invoke(done);
        return done;
    }

    /// <summary>A run left without an end (the world closed): nothing is kept.</summary>
    public void Drop() => m_Replay = null;
}
