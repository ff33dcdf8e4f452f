using System.Diagnostics;

namespace HordeRunner.Game.Replays;

/// <summary>Plays a replay file again with this game's code, in a world of its own on the calling
/// thread, and says what the run came to. Safe to call from many threads at once (one world per
/// call, sharing nothing but the read-only content hash); nothing is written anywhere. A file is
/// refused when it cannot be read, was made by another game version or with other content, or is
/// longer than the limits allow; a play that runs out of its frames or its time stops there.</summary>
public static class ReplayVerifier
{
    /// <summary>The game's version as replays carry it.</summary>
    public static string GameVersion { get; } = typeof(ReplayVerifier).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";


    /// <summary>Reads, checks and plays <paramref name="file"/>; see <see cref="ReplayVerdict"/>.</summary>
    public static ReplayVerdict Verify(ReadOnlySpan<byte> file, ReplayContent content, ReplayLimits limits = null)
    {
        limits ??= ReplayLimits.Default;
        if (file.Length > limits.maxBytes) return ReplayVerdict.Rejected($"the replay is larger than {limits.maxBytes} bytes", null);
        var replay = ReplayFormat.Read(file, out string error);
        if (replay == null) return ReplayVerdict.Rejected("unreadable replay: " + error, null);
        return Verify(replay, content, limits);
    }

    /// <summary>Checks and plays a replay already read.</summary>
    public static ReplayVerdict Verify(RunReplay replay, ReplayContent content, ReplayLimits limits = null)
    {
        limits ??= ReplayLimits.Default;
        var refused = Check(replay, content, limits);
        return refused != null ? ReplayVerdict.Rejected(refused, replay) : Play(replay, content, limits);
    }

    /// <summary>Why this game cannot play <paramref name="replay"/> (another version, other content,
    /// too long), or null when it can.</summary>
    public static string Check(RunReplay replay, ReplayContent content, ReplayLimits limits = null)
    {
        limits ??= ReplayLimits.Default;
        if (replay.gameVersion != GameVersion)
            return $"the replay was made by game version {replay.gameVersion}; this is version {GameVersion}";
        if (replay.contentHash != content.hash)
            return $"the replay was made with other game content ({replay.contentHash:x16}, not {content.hash:x16})";
        if (replay.result.frames > limits.maxFrames)
            return $"the replay claims {replay.result.frames} frames; at most {limits.maxFrames} are played";
        return null;
    }

    static ReplayVerdict Play(RunReplay replay, ReplayContent content, ReplayLimits limits)
    {
        var previous = World.Current;
        var world = new World(new Backends { audio = new HeadlessAudio(), input = new NullInput(), unwatched = true }, new WorldServices());
        var clock = Stopwatch.StartNew();
        try
        {
            var setUp = ReplayWorld.Prepare(world, replay, content);
            if (setUp != null) return ReplayVerdict.Rejected(setUp, replay);
            var run = new ReplayRun(world, replay);
            while (!run.over)
            {
                if (clock.Elapsed > limits.maxTime) return ReplayVerdict.Rejected($"the replay took longer than {limits.maxTime.TotalSeconds:0} s to play", replay);
                if (world.fatalError != null) return ReplayVerdict.Rejected("the game could not play the replay: " + world.fatalError, replay);
                run.Step(draw: false);
            }
            return ReplayVerdict.Played(replay, run.outcome, world.time.frameCount);
        }
        finally
        {
            world.Close();
            if (previous != null) previous.MakeCurrent();
            else World.LeaveThread();
        }
    }
}

/// <summary>The content a replay is played with, and its hash. Its files are read once, by the first
/// play, and every later play (on any thread) copies from what that read.</summary>
public sealed class ReplayContent
{
    public readonly string root;
    public readonly ulong hash;
    public readonly SharedContent shared;

    public ReplayContent(string contentRoot) : this(new SharedContent(Path.GetFullPath(contentRoot))) { }

    /// <summary>Plays over content a world of the game already reads (the ghost's world shares the game's).</summary>
    public ReplayContent(SharedContent content)
    {
        shared = content;
        root = content.root;
        hash = ReplayContentHash.Of(root);
    }

    /// <summary>The content beside the game.</summary>
    public static ReplayContent Shipped => s_Shipped ??= new ReplayContent(Application.contentPath);

    /// <summary>The content <paramref name="world"/> reads, for a replay played beside it (the ghost's run, a run
    /// watched): what the game already read is not read again.</summary>
    public static ReplayContent Of(World world) =>
        world.content.shared != null ? new ReplayContent(world.content.shared) : new ReplayContent(world.content.root);
    static ReplayContent s_Shipped;
}

/// <summary>What one play of a replay may take.</summary>
public sealed class ReplayLimits
{
    public int maxBytes = ReplayFormat.MaxFileBytes;
    /// <summary>Frames of the run (60 a second).</summary>
    public int maxFrames = ReplayFormat.MaxFrames;
    public TimeSpan maxTime = TimeSpan.FromMinutes(2);
    public static readonly ReplayLimits Default = new();
}

public enum ReplayStatus
{
    /// <summary>Played again to exactly the outcome the file claims.</summary>
    Verified,
    /// <summary>Played again, to another outcome than the file claims (see <see cref="ReplayVerdict.reproduced"/>).</summary>
    Mismatch,
    /// <summary>Not played: see <see cref="ReplayVerdict.reason"/>.</summary>
    Rejected,
}

/// <summary>What a replay came to. <see cref="reproduced"/> is what the game's code made of it, the
/// only figures to trust; <see cref="claimed"/> is what the file says.</summary>
public sealed class ReplayVerdict
{
    public ReplayStatus status { get; private init; }
    public string reason { get; private init; }
    public RunReplay replay { get; private init; }
    public RunOutcome claimed => replay?.result ?? default;
    public RunOutcome reproduced { get; private init; }
    /// <summary>World frames stepped, the set-up included.</summary>
    public int framesStepped { get; private init; }
    public bool verified => status == ReplayStatus.Verified;

    internal static ReplayVerdict Rejected(string why, RunReplay replay) => new() { status = ReplayStatus.Rejected, reason = why, replay = replay };

    internal static ReplayVerdict Played(RunReplay replay, RunOutcome outcome, int frames)
    {
        bool same = outcome.SameAs(replay.result);
        return new()
        {
            status = same ? ReplayStatus.Verified : ReplayStatus.Mismatch,
            reason = same ? null : $"the replay plays to {outcome}; the file claims {replay.result}",
            replay = replay,
            reproduced = outcome,
            framesStepped = frames,
        };
    }
}
