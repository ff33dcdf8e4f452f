using System.Net.Http;
using System.Text.Json;

namespace HordeRunner.Game.Platform.Online;

/// <summary>Game services from the game server: sign-in as this data folder's anonymous player, the
/// boards and achievements the server verified. The local services run beneath: they keep the local
/// boards as before and stand in whenever the server cannot be reached. Scores reach the server with
/// their run's replay (see <see cref="OnlineRuns"/>), never as bare numbers.</summary>
public sealed class OnlineGameServices : IGameServices, IGameServicesScreens
{
    public const int BoardRows = 8;
    readonly LocalGameServices m_Local;
    readonly ServerConnection m_Server;
    readonly MainThreadQueue m_Main;
    readonly Dictionary<string, List<LeaderboardEntry>> m_Boards = new();
    readonly Dictionary<string, AchievementState> m_Achievements = new();
    bool m_Online;

    public event Action<string, string> screenRequested;
    /// <summary>Raised on the main thread when a board or the achievements came from the server.</summary>
    public event Action<string, string> dataChanged;

    public OnlineGameServices(LocalGameServices local, ServerConnection server, MainThreadQueue mainThread)
    {
        m_Local = local;
        m_Server = server;
        m_Main = mainThread;
        m_Local.screenRequested += (kind, board) => screenRequested?.Invoke(kind, board);
        m_Local.dataChanged += (kind, board) => dataChanged?.Invoke(kind, board);
    }

    public bool debugLogging { get => m_Local.debugLogging; set => m_Local.debugLogging = value; }
    public bool isAuthenticated => m_Online || m_Local.isAuthenticated;
    public string localUserName => m_Online ? m_Server.account?.name ?? "" : m_Local.localUserName;
    /// <summary>Signed in on the server (not only locally).</summary>
    public bool online => m_Online;

    public void InitializeWithDefaultConfiguration() => m_Local.InitializeWithDefaultConfiguration();
    public void Activate() => m_Local.Activate();

    public void Authenticate(Action<bool> done)
    {
        Task.Run(async () =>
        {
            var account = await m_Server.EnsureAccount().ConfigureAwait(false);
            m_Main.Post(() =>
            {
                if (account == null)
                {
                    Log.Info("Game server " + m_Server.baseAddress + " unreachable; signing in locally.");
                    m_Local.Authenticate(done);
                    return;
                }
                m_Online = true;
                // The local boards go on beside the server's, under the server's name.
                m_Local.userToSignIn = account.name;
                m_Local.Authenticate(_ => done?.Invoke(true));
            });
        });
    }

    public void SignOut()
    {
        m_Online = false;
        m_Local.SignOut();
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> done) => m_Local.ReportScore(value, leaderboardId, done);
    public void ReportProgress(string achievementId, double percent, Action<bool> done) => m_Local.ReportProgress(achievementId, percent, done);
    public void SetDefaultLeaderboardForUI(string leaderboardId) => m_Local.SetDefaultLeaderboardForUI(leaderboardId);

    /// <summary>Opens the screen at once with what is known; the server's boards fill it in when they arrive.</summary>
    public void ShowLeaderboardUI()
    {
        m_Local.ShowLeaderboardUI();
        var front = GoogleServicesManager.instance;
        if (front == null) return;
        // Both boards, so the screen's other tab shows the server's too.
        string score = front.scoreLeaderboardId, distance = front.distanceLeaderboardId;
        Task.Run(() => FetchBoard(score, "score"));
        Task.Run(() => FetchBoard(distance, "distance"));
    }

    public void ShowAchievementsUI()
    {
        m_Local.ShowAchievementsUI();
        Task.Run(FetchAchievements);
    }

    public IReadOnlyList<LeaderboardEntry> GetLeaderboard(string id) =>
        m_Boards.TryGetValue(id ?? "", out var l) ? l : m_Local.GetLeaderboard(id);

    public IReadOnlyDictionary<string, AchievementState> achievements
    {
        get
        {
            if (m_Achievements.Count == 0) return m_Local.achievements;
            var merged = new Dictionary<string, AchievementState>(m_Local.achievements);
            foreach (var (k, v) in m_Achievements) merged[k] = v;
            return merged;
        }
    }

    /// <summary>The top of the board, with the player's own best run as the last line when it is below the top.</summary>
    public async Task FetchBoard(string id, string board)
    {
        var top = await m_Server.Send(HttpMethod.Get, $"v1/boards/{board}?top={BoardRows}", null, signed: false).ConfigureAwait(false);
        if (!top.ok) return;
        var me = m_Server.account != null ? await m_Server.Send(HttpMethod.Get, $"v1/boards/{board}/me?around=0", null, signed: true).ConfigureAwait(false) : default;
        long myId = m_Server.account?.playerId ?? 0;
        var list = new List<LeaderboardEntry>();
        foreach (var e in top.body.GetProperty("entries").EnumerateArray()) list.Add(Entry(e, board, myId));
        if (me.ok && me.body.GetProperty("entry") is { ValueKind: JsonValueKind.Object } mine && mine.GetProperty("rank").GetInt64() > list.Count)
        {
            if (list.Count == BoardRows) list.RemoveAt(list.Count - 1);
            list.Add(Entry(mine, board, myId));
        }
        m_Main.Post(() =>
        {
            m_Boards[id ?? ""] = list;
            // Not a new request for the screen: the player may have closed it or turned to the other tab meanwhile.
            dataChanged?.Invoke("leaderboard", id);
        });
    }

    static LeaderboardEntry Entry(JsonElement e, string board, long me) => new(
        e.GetProperty("name").GetString(), e.GetProperty(board == "distance" ? "distance" : "score").GetInt64(),
        e.GetProperty("day").GetString(), e.GetProperty("rank").GetInt64(), e.GetProperty("playerId").GetInt64() == me);

    public async Task FetchAchievements()
    {
        if (await m_Server.EnsureAccount().ConfigureAwait(false) == null) return;
        var r = await m_Server.Send(HttpMethod.Get, "v1/players/me/achievements", null, signed: true).ConfigureAwait(false);
        if (!r.ok) return;
        var unlocked = new List<(string, string)>();
        foreach (var a in r.body.GetProperty("achievements").EnumerateArray())
            unlocked.Add((a.GetProperty("id").GetString(), a.GetProperty("unlockedAt").GetString()));
        m_Main.Post(() =>
        {
            var front = GoogleServicesManager.instance;
            if (front == null) return;
            foreach (var (serverId, at) in unlocked)
                if (GameId(front, serverId) is string id) m_Achievements[id] = new AchievementState(100, at);
            dataChanged?.Invoke("achievements", null);
        });
    }

    /// <summary>The game's identifier of a server achievement ("distance-500", "coins-100").</summary>
    static string GameId(GoogleServicesManager front, string serverId)
    {
        int dash = serverId.IndexOf('-');
        if (dash < 0 || !int.TryParse(serverId.AsSpan(dash + 1), out int threshold)) return null;
        int i = Array.IndexOf(GoogleServicesManager.AchievementThresholds, threshold);
        var ids = serverId[..dash] switch { "distance" => front.distanceAchievementIds, "coins" => front.coinAchievementIds, _ => null };
        return ids != null && i >= 0 && i < ids.Length ? ids[i] : null;
    }
}
