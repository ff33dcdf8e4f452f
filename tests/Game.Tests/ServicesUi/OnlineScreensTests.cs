using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using HordeRunner.Server.Hosting;
using HordeRunner.Server.Verification;
using HordeRunner.Game.Tests.Support;
using Microsoft.Extensions.Logging;

namespace HordeRunner.Game.Tests.ServicesUi;

/// <summary>The shipped leaderboard and achievement screens with a game server: the server's board with the
/// player's own rank below its top, names exactly as players chose them, and the achievements the
/// server unlocked from verified runs.</summary>
public sealed class OnlineScreensTests : IDisposable
{
    // Made in the test's own thread: a world belongs to the thread that made it.
    ServicesUiHost m_Ui;
    Microsoft.AspNetCore.Builder.WebApplication m_Server;
    readonly HttpClient m_Http = new();
    readonly string m_ServerData = Directory.CreateTempSubdirectory("horde-online-ui-").FullName;

    /// <summary>Takes a replay's claim at its word: these tests are about the screens, not verification.</summary>
    sealed class ClaimVerifier : IRunVerifier
    {
        public ReplayOutcome Play(byte[] replay, VerifyLimits limits, CancellationToken ct)
        {
            var r = JsonDocument.Parse(replay).RootElement;
            return new ReplayOutcome(true, null, r.GetProperty("s").GetInt64(), r.GetProperty("d").GetInt64(), r.GetProperty("c").GetInt64(), 0, 0, 1);
        }
    }

    public OnlineScreensTests()
    {
        var o = new ServerOptions { dataFolder = m_ServerData, urls = "http://127.0.0.1:0", verifierThreads = 1, verifierPoll = TimeSpan.FromMilliseconds(20) };
        m_Server = Task.Run(() => ServerApp.Build(o, new ClaimVerifier(), logging: b => b.ClearProviders())).GetAwaiter().GetResult();
        Task.Run(() => m_Server.StartAsync()).GetAwaiter().GetResult();
        m_Http.BaseAddress = new Uri(ServerApp.Address(m_Server));
    }

    public void Dispose()
    {
        m_Ui?.Dispose();
        Task.Run(async () => { await m_Server.StopAsync(); await m_Server.DisposeAsync(); }).GetAwaiter().GetResult();
        m_Http.Dispose();
        try { Directory.Delete(m_ServerData, true); } catch (IOException) { }
    }

    // Off the test's thread, so the world's thread never changes under it.
    static T Sync<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    long Post(string token, long score, long distance, long coins) => Sync(() => PostAsync(token, score, distance, coins));

    async Task<long> PostAsync(string token, long score, long distance, long coins)
    {
        var replay = JsonSerializer.SerializeToUtf8Bytes(new { s = score, d = distance, c = coins, k = Guid.NewGuid() });
        using var m = new HttpRequestMessage(HttpMethod.Post, "/v1/runs")
        {
            Content = JsonContent.Create(new { key = Guid.NewGuid().ToString("N"), replay = Convert.ToBase64String(replay), claim = new { score, distance, coins, playedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() } }),
        };
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var r = await m_Http.SendAsync(m);
        r.EnsureSuccessStatusCode();
        long id = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("runId").GetInt64();
        // The verifier works on its own thread: its pace is the machine's, so only a hang ends the wait.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < RealTime.HangSeconds)
        {
            var s = await m_Http.GetFromJsonAsync<JsonElement>("/v1/runs/" + id);
            if (s.GetProperty("state").GetString() == "verified") return id;
            await Task.Delay(10);
        }
        throw new TimeoutException("run " + id + " not verified");
    }

    /// <summary>Steps frames until <paramref name="done"/>: the server answers on its own clock, not the game's.</summary>
    void StepUntilAnswered(Func<bool> done, string what) => RealTime.StepUntil(done, () => m_Ui.host.Step(), "the server's answer for " + what);

    static string Text(SceneObject row, string child) => row.Find(child).GetComponent<Label>().text;

    [Fact]
    public void The_screens_show_the_servers_board_with_the_players_rank_and_his_achievements()
    {
        string[] names = { "<b>Mira</b>", "Kofi", "Zed", "Ünïcödé", "Ada", "Bo", "Cy", "Di", "Ed" };
        for (int i = 0; i < names.Length; i++)
        {
            var token = Sync(async () =>
            {
                using var r = await m_Http.PostAsJsonAsync("/v1/players", new { name = names[i] });
                return (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString();
            });
            Post(token, 10_000 - i * 100, 3000 - i * 10, 5);
        }
        m_Ui = new ServicesUiHost();
        m_Ui.Start(server: m_Http.BaseAddress.AbsoluteUri);
        StepUntilAnswered(() => m_Ui.online.gameServices.online, "the sign-in");
        var account = m_Ui.online.server.account;
        Assert.Equal(account.name, m_Ui.online.gameServices.localUserName);
        Post(account.token, 500, 600, 120);

        var front = GoogleServicesManager.instance;
        var games = m_Ui.online.gameServices;
        var screen = m_Ui.Screen<LocalLeaderboardScreen>();
        front.OpenHighScoreLeaderboard();
        Assert.True(screen.isOpen);
        // The player turns to the distance tab before the server has answered: its board fills in there,
        // and the score board arriving after it does not take him back to the other tab.
        m_Ui.host.Click("Services/LeaderboardScreen/Screen/Panel/DistanceTab");
        StepUntilAnswered(() => games.GetLeaderboard(front.scoreLeaderboardId).Count == 8
            && games.GetLeaderboard(front.distanceLeaderboardId).Count == 8, "both boards");
        m_Ui.host.Step();
        Assert.Equal(front.distanceLeaderboardId, screen.shownLeaderboard);
        Assert.Equal(8, screen.shownRows);
        Assert.Equal(("1", "<b>Mira</b>", "3,000 m"), (Text(screen.rows[0], "Rank"), Text(screen.rows[0], "Name"), Text(screen.rows[0], "Value")));
        Assert.Equal(("10", account.name, "600 m"), (Text(screen.rows[7], "Rank"), Text(screen.rows[7], "Name"), Text(screen.rows[7], "Value")));

        m_Ui.host.Click("Services/LeaderboardScreen/Screen/Panel/ScoreTab");
        Assert.Equal(front.scoreLeaderboardId, screen.shownLeaderboard);
        Assert.Equal(8, screen.shownRows);
        var rows = screen.rows.Take(8).Select(r => (Text(r, "Rank"), Text(r, "Name"), Text(r, "Value"))).ToArray();
        Assert.Equal(("1", "<b>Mira</b>", "10,000"), rows[0]);
        Assert.Equal(("7", "Cy", "9,400"), rows[6]);
        // Below the top seven, the player's own best run with its rank on the server.
        Assert.Equal(("10", account.name, "500"), rows[7]);
        Assert.Equal(screen.ownRowColor, screen.rows[7].Find("Name").GetComponent<Label>().color);
        Assert.Equal(screen.rowColor, screen.rows[0].Find("Name").GetComponent<Label>().color);

        m_Ui.host.Click("Services/LeaderboardScreen/Screen/Panel/Close");
        var achievements = m_Ui.Screen<LocalAchievementScreen>();
        front.OpenAchievement();
        // 600 m and 120 coins: three distance achievements and one coin achievement, from the server.
        StepUntilAnswered(() => achievements.unlockedCount == 4, "the achievements");

        // Closed before the server answers, the board stays closed when the answer comes.
        m_Ui.host.Click("Services/AchievementScreen/Screen/Panel/Close");
        Post(account.token, 20_000, 700, 5);
        front.OpenHighScoreLeaderboard();
        m_Ui.host.Click("Services/LeaderboardScreen/Screen/Panel/Close");
        StepUntilAnswered(() => games.GetLeaderboard(front.scoreLeaderboardId) is { Count: > 0 } b && b[0].own, "the new top of the board");
        m_Ui.host.Step();
        Assert.False(screen.isOpen, "the server's answer opened the closed board again");
        Assert.False(achievements.isOpen);
    }
}
