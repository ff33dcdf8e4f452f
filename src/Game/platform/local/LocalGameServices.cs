using System.Text.Json;
using HordeRunner.Engine;

namespace HordeRunner.Game.Local;

public sealed record LeaderboardEntry(string user, long value, string time);
public sealed record AchievementState(double percent, string unlockedAt);

/// <summary>Game services on this machine: the local user signs in; leaderboards and achievements are kept
/// in <c>leaderboards.json</c> and <c>achievements.json</c> in the data folder.</summary>
public sealed class LocalGameServices : IGameServices
{
    public const string LeaderboardsFile = "leaderboards.json";
    public const string AchievementsFile = "achievements.json";
    static readonly JsonSerializerOptions s_Json = new() { WriteIndented = true };

    readonly string m_Folder;
    readonly MainThreadQueue m_Main;
    Dictionary<string, List<LeaderboardEntry>> m_Boards;
    Dictionary<string, AchievementState> m_Achievements;
    bool m_Active;

    /// <summary>The name the sign-in uses; the operating system's user by default. Empty refuses the sign-in.</summary>
    public string userToSignIn { get; set; } = Environment.UserName ?? "";
    public bool debugLogging { get; set; }
    public bool isAuthenticated { get; private set; }
    public string localUserName { get; private set; } = "";
    public string defaultLeaderboard { get; private set; } = "";

    /// <summary>Raised when a built-in screen is asked for: "leaderboard" (with the default board) or "achievements".</summary>
    public event Action<string, string> screenRequested;

    public LocalGameServices(string dataFolder, MainThreadQueue mainThread)
    {
        m_Folder = dataFolder;
        m_Main = mainThread;
        m_Boards = Read<Dictionary<string, List<LeaderboardEntry>>>(LeaderboardsFile);
        m_Achievements = Read<Dictionary<string, AchievementState>>(AchievementsFile);
    }

    public void InitializeWithDefaultConfiguration() { }
    public void Activate() => m_Active = true;

    public void Authenticate(Action<bool> done)
    {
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
        m_Main.Post(() => done?.Invoke(ok));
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
        m_Main.Post(() => done?.Invoke(ok));
    }

    public void SetDefaultLeaderboardForUI(string leaderboardId) => defaultLeaderboard = leaderboardId ?? "";
    public void ShowLeaderboardUI() => screenRequested?.Invoke("leaderboard", defaultLeaderboard);
    public void ShowAchievementsUI() => screenRequested?.Invoke("achievements", defaultLeaderboard);

    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string id) =>
        m_Boards.TryGetValue(id ?? "", out var l) ? l : Array.Empty<LeaderboardEntry>();
    public IReadOnlyDictionary<string, AchievementState> achievements => m_Achievements;

    static string Stamp() => DateTime.UtcNow.ToString("O");

    T Read<T>(string file) where T : new()
    {
        var path = Path.Combine(m_Folder, file);
        try { return File.Exists(path) ? JsonSerializer.Deserialize<T>(File.ReadAllText(path)) ?? new T() : new T(); }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Warning("Game services file " + path + " is unreadable, starting empty: " + e.Message);
            return new T();
        }
    }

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
