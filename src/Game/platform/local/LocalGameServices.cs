using System.Text.Json;

namespace HordeRunner.Game.Platform.Local;

/// <summary>One line of a board. <paramref name="rank"/> is the server's (0: the line's place in the list).</summary>
public sealed record LeaderboardEntry(string user, long value, string time, long rank = 0, bool own = false);
public sealed record AchievementState(double percent, string unlockedAt);

/// <summary>Game services on this machine: the local user signs in; leaderboards and achievements are kept
/// in <c>leaderboards.json</c> and <c>achievements.json</c> in the data folder.</summary>
public sealed class LocalGameServices : IGameServices, IGameServicesScreens
{
    public const string LeaderboardsFile = "leaderboards.json";
    public const string AchievementsFile = "achievements.json";
    static readonly JsonSerializerOptions s_Json = new() { WriteIndented = true };

    readonly string m_Folder;
    readonly MainThreadQueue m_Main;
    /// <summary>
    /// Board id to scores. ReportScore keeps a board sorted highest first; a board just loaded has
    /// the order of its file until a score is reported to it.
    /// </summary>
    Dictionary<string, List<LeaderboardEntry>> m_Boards;
    Dictionary<string, AchievementState> m_Achievements;
    /// <summary>
    /// Read when the queued sign-in runs, not when Authenticate is called.
    /// </summary>
    bool m_Active;

    /// <summary>The name the sign-in uses; the operating system's user by default. Empty refuses the sign-in.</summary>
    public string userToSignIn { get; set; } = Environment.UserName ?? "";
    public bool debugLogging { get; set; }
    public bool isAuthenticated { get; private set; }
    public string localUserName { get; private set; } = "";
    public string defaultLeaderboard { get; private set; } = "";

    /// <summary>Raised when a built-in screen is asked for: "leaderboard" (with the default board) or "achievements".</summary>
    public event Action<string, string> screenRequested;
    public event Action<string, string> dataChanged;

    public LocalGameServices(string dataFolder, MainThreadQueue mainThread)
    {
        m_Folder = dataFolder;
        m_Main = mainThread;
        m_Boards = Read<Dictionary<string, List<LeaderboardEntry>>>(LeaderboardsFile, CleanBoards);
        m_Achievements = Read<Dictionary<string, AchievementState>>(AchievementsFile, CleanAchievements);
    }

    // JSON can hold null where a board, an entry or an achievement belongs; such a file counts as damaged.
    static bool CleanBoards(Dictionary<string, List<LeaderboardEntry>> boards)
    {
        // False means something was dropped, not that the table is useless: the cleaning is done
        // in place, so Read can set the file aside and still use the rest. The keys are copied
        // first because boards are removed inside the loop.
        bool clean = true;
        foreach (var key in boards.Keys.ToArray())
        {
            var list = boards[key];
            if (list == null) { boards.Remove(key); clean = false; continue; }
            if (list.RemoveAll(e => e == null || e.user == null) > 0) clean = false;
        }
        return clean;
    }

    static bool CleanAchievements(Dictionary<string, AchievementState> achievements)
    {
        bool clean = true;
        foreach (var key in achievements.Keys.ToArray())
        {
            var a = achievements[key];
            // The serializer cannot write an infinite or NaN number with these options, so such an
            // entry, if kept, would make later saves of the whole table fail.
            if (a != null && double.IsFinite(a.percent)) continue;
            achievements.Remove(key);
            clean = false;
        }
        return clean;
    }

    public void InitializeWithDefaultConfiguration() { }
    public void Activate() => m_Active = true;

    public void Authenticate(Action<bool> done)
    {
        // The name is taken at the call, so changing userToSignIn before the queue is drained does
        // not affect this attempt.
        var user = userToSignIn;
        m_Main.Post(() =>
        {
            bool ok = m_Active && !string.IsNullOrWhiteSpace(user);
            isAuthenticated = ok;
            if (ok) localUserName = user;
            if (debugLogging) Log.Debug(ok ? "Game services: signed in as " + user : "Game services: sign-in refused");
            done?.Invoke(ok);
        });
    }

    public void SignOut()
    {
        isAuthenticated = false;
        localUserName = "";
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> done)
    {
        bool ok = isAuthenticated && !string.IsNullOrEmpty(leaderboardId);
        if (ok)
        {
            if (!m_Boards.TryGetValue(leaderboardId, out var list)) m_Boards[leaderboardId] = list = new List<LeaderboardEntry>();
            int i = list.FindIndex(e => e.user == localUserName);
            if (i < 0) list.Add(new LeaderboardEntry(localUserName, value, Stamp()));
            else if (list[i].value < value) list[i] = new LeaderboardEntry(localUserName, value, Stamp());
            list.Sort((a, b) => b.value.CompareTo(a.value));
            ok = Write(LeaderboardsFile, m_Boards);
        }
        m_Main.Post(() =>
        {
            if (ok) dataChanged?.Invoke("leaderboard", leaderboardId);
            done?.Invoke(ok);
        });
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        bool ok = isAuthenticated && !string.IsNullOrEmpty(achievementId);
        if (ok)
        {
            m_Achievements.TryGetValue(achievementId, out var old);
            double p = Math.Clamp(Math.Max(percent, old?.percent ?? 0), 0, 100);
            string unlocked = old?.unlockedAt ?? (p >= 100 ? Stamp() : null);
            m_Achievements[achievementId] = new AchievementState(p, unlocked);
            ok = Write(AchievementsFile, m_Achievements);
        }
        m_Main.Post(() =>
        {
            if (ok) dataChanged?.Invoke("achievements", null);
            done?.Invoke(ok);
        });
    }

    public void SetDefaultLeaderboardForUI(string leaderboardId) => defaultLeaderboard = leaderboardId ?? "";
    public void ShowLeaderboardUI() => screenRequested?.Invoke("leaderboard", defaultLeaderboard);
    public void ShowAchievementsUI() => screenRequested?.Invoke("achievements", defaultLeaderboard);

    /// <summary>
    /// Hands out the stored list itself, which later reports change and re-sort, so a caller that
    /// needs its own order must copy it. An unknown or null id gives an empty list.
    /// </summary>
    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string id) =>
        m_Boards.TryGetValue(id ?? "", out var l) ? l : Array.Empty<LeaderboardEntry>();
    public IReadOnlyDictionary<string, AchievementState> achievements => m_Achievements;

    /// <summary>
    /// UTC in the round-trip format, which does not depend on the machine's culture.
    /// </summary>
    static string Stamp() => DateTime.UtcNow.ToString("O");

    /// <summary>Reads a service file; one that cannot be read (or held nulls) is kept aside with a warning and
    /// the service starts from what could be used.</summary>
    T Read<T>(string file, Func<T, bool> clean) where T : new()
    {
        var path = Path.Combine(m_Folder, file);
        string problem;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return new T();
            var value = JsonSerializer.Deserialize<T>(DataFile.ReadAllText(path));
            if (value != null && clean(value)) return value;
            problem = value == null ? "it holds no object" : "it holds empty entries";
            if (value != null) { KeepAside(path, problem); return value; }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
        }
        KeepAside(path, problem);
        return new T();
    }

    static void KeepAside(string path, string problem)
    {
        var aside = DamagedFile.MoveAside(path);
        Log.Warning("Game services file " + path + " is unreadable (" + problem + "), starting from what could be used"
            + (aside != null ? "; the original is kept as " + aside : "") + ".");
    }

    /// <summary>
    /// Turns a file failure into a warning and false, which the report methods pass on to their
    /// callers.
    /// </summary>
    bool Write<T>(string file, T value)
    {
        var path = Path.Combine(m_Folder, file);
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(value, s_Json)); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot write " + path + ": " + e.Message);
            return false;
        }
    }
}
