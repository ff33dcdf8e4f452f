using System.Globalization;

namespace HordeRunner.Game.Replays;

/// <summary>Keeps finished runs as replay files in the data folder's <c>replays/</c>: the last
/// <see cref="KeptRuns"/> runs, the best by score, the best by distance and each day's best daily
/// run (older days go), and in <see cref="DailyFolder"/> the replay of each run on the day's board.
/// Each file is written through a temporary one flushed to disk, then moved over the old; a file that
/// cannot be written is logged and the game goes on.</summary>
public sealed class ReplayStore
{
    public const int KeptRuns = 20;
    public const string FolderName = "replays";
    public const string BestScore = "best-score.hrr";
    public const string BestDistance = "best-distance.hrr";
    /// <summary>Under the replays folder: the replays of the day's board, one a run.</summary>
    public const string DailyFolder = "daily";
    const string k_RunPrefix = "run-";
    const string k_DailyPrefix = "daily-";
    const string k_Extension = ".hrr";

    public readonly string folder;
    int m_Written;

    public ReplayStore(string dataFolder) => folder = Path.Combine(dataFolder, FolderName);

    /// <summary>The store of this world's data folder, listening to its runs; none for a world that plays a replay.</summary>
    public static ReplayStore Attach(World world)
    {
        if (world.services.Get<ReplayStore>() is { } known) return known;
        var store = new ReplayStore(Application.persistentDataPath);
        world.services.Set(store);
        RunRecorder.Of(world).finished += replay => { if (ReplayPlayback.Of(world) == null) store.Keep(replay); };
        return store;
    }

    public static ReplayStore Of(World world) => world.services.Get<ReplayStore>();

    public string bestScorePath => Path.Combine(folder, BestScore);
    public string bestDistancePath => Path.Combine(folder, BestDistance);
    public string DailyPath(DateTime utcDay) => Path.Combine(folder, k_DailyPrefix + utcDay.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + k_Extension);

    public string dailyFolder => Path.Combine(folder, DailyFolder);

    /// <summary>Where the replay of a run on the day's board is kept; null when the entry has none.</summary>
    public string PathOf(DailyBoard.Entry entry) => entry?.replay != null && IsPlainFileName(entry.replay) ? Path.Combine(dailyFolder, entry.replay) : null;

    /// <summary>A replay's own name, nothing that leads to another folder.</summary>
    public static bool IsPlainFileName(string name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 80 && name.EndsWith(k_Extension, StringComparison.Ordinal)
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(new[] { '/', '\\' }) < 0 && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>The newest kept runs first.</summary>
    public IEnumerable<string> lastRuns => Directory.Exists(folder)
        ? Directory.GetFiles(folder, k_RunPrefix + "*" + k_Extension).OrderByDescending(f => f, StringComparer.Ordinal)
        : Enumerable.Empty<string>();

    /// <summary>Keeps <paramref name="replay"/> as the last run and as a best where it beats the one kept.</summary>
    public void Keep(RunReplay replay)
    {
        if (replay.result.cause == "quit") return;
        try
        {
            var bytes = ReplayFormat.Write(replay);
            Directory.CreateDirectory(folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            Write(Path.Combine(folder, $"{k_RunPrefix}{stamp}-{m_Written++:000}{k_Extension}"), bytes);
            DropOldRuns();
            if (Beats(replay, bestScorePath, o => o.score)) Write(bestScorePath, bytes);
            if (Beats(replay, bestDistancePath, o => o.distance)) Write(bestDistancePath, bytes);
            if (replay.start.daily)
            {
                var day = DailyRun.DayOf(replay.start.seed);
                var path = DailyPath(day);
                if (Beats(replay, path, o => o.score)) Write(path, bytes);
                DropOldDailies(path);
                KeepOnBoard(replay, bytes, day, stamp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not keep the run's replay in " + folder + ": " + e.Message);
        }
    }

    /// <summary>The replay kept at <paramref name="path"/>, or null when there is none or it cannot be read.</summary>
    public static RunReplay Load(string path, out string error)
    {
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "no such replay"; return null; }
            if (info.Length > ReplayFormat.MaxFileBytes) { error = $"the file is larger than {ReplayFormat.MaxFileBytes / 1024} KB"; return null; }
            return ReplayFormat.Read(File.ReadAllBytes(path), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The run joins the day's board with a replay of its own; the replays of runs it pushed off go.</summary>
    void KeepOnBoard(RunReplay replay, byte[] bytes, DateTime day, string stamp)
    {
        var name = $"{stamp}-{m_Written:000}{k_Extension}";
        Directory.CreateDirectory(dailyFolder);
        Write(Path.Combine(dailyFolder, name), bytes);
        var entry = new DailyBoard.Entry(replay.result.score, replay.result.distance, replay.result.coins, TimeUtils.utcNow, name);
        var dropped = new DailyBoard(Path.GetDirectoryName(folder)!).Add(day, entry);
        foreach (var gone in dropped)
            if (PathOf(gone) is { } file && File.Exists(file)) File.Delete(file);
    }

    static bool Beats(RunReplay replay, string path, Func<RunOutcome, float> figure)
    {
        var kept = Load(path, out _);
        return kept == null || figure(replay.result) > figure(kept.result);
    }

    void DropOldRuns()
    {
        foreach (var old in lastRuns.Skip(KeptRuns)) File.Delete(old);
    }

    void DropOldDailies(string keep)
    {
        foreach (var f in Directory.GetFiles(folder, k_DailyPrefix + "*" + k_Extension))
            if (!string.Equals(f, keep, StringComparison.Ordinal)) File.Delete(f);
    }

    static void Write(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
