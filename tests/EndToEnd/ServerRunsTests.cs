using System.Text.Json;
using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>The game against its server, both as shipped processes: the bot's runs reach the board
/// verified, tampered replays do not, and neither a killed game nor a killed server loses or doubles a run.</summary>
public class ServerRunsTests
{
    static readonly TimeSpan s_Settle = TimeSpan.FromSeconds(120);

    static string[] Bot(string server, int runs) => new[]
    {
        "--headless", "--autoplay", "--runs", runs.ToString(), "--after-run", "again", "--steer-seconds", "20", "--seed", "5", "--server", server,
    };

    static string Token(GameProcess game) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(game.dataDir, "server-account.json"))).RootElement.GetProperty("token").GetString();

    static async Task<JsonElement[]> Board(ServerProcess s) =>
        (await s.Get("/v1/boards/score?top=100")).body.GetProperty("entries").EnumerateArray().ToArray();

    /// <summary>The player's runs once none waits for verification any more.</summary>
    static async Task<JsonElement[]> Settled(ServerProcess s, string token)
    {
        var end = DateTime.UtcNow + s_Settle;
        while (true)
        {
            // The test asks as the game's own player: slowly, so it does not spend the game's rate (429).
            var (status, body) = await s.Get("/v1/players/me/runs?count=500", token);
            var runs = status == 200 ? body.GetProperty("runs").EnumerateArray().ToArray() : null;
            if (runs != null && runs.All(r => r.GetProperty("state").GetString() is "verified" or "rejected")) return runs;
            if (DateTime.UtcNow > end) throw new Xunit.Sdk.XunitException($"runs still waiting ({status}):\n" + s.output);
            await Task.Delay(300);
        }
    }

    static void AllVerified(JsonElement[] runs) => Assert.All(runs, r => Assert.Equal("verified", r.GetProperty("state").GetString()));

    [Fact]
    public async Task The_bots_three_runs_are_on_the_board_verified_and_tampered_replays_are_not()
    {
        using var server = ServerProcess.Start();
        using var game = new GameProcess();
        var report = Path.Combine(game.dataDir, "r.json");
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromSeconds(60), Bot(server.address, 3).Concat(new[] { "--report", report }).ToArray());
        Assert.True(code == 0, stdout + stderr);

        var runs = await Settled(server, Token(game));
        Assert.Equal(3, runs.Length);
        AllVerified(runs);
        using var played = new Report(report);
        var expected = played.runs.Select(r => (r.GetProperty("score").GetInt64(), (long)r.GetProperty("distance").GetSingle(), r.GetProperty("coins").GetInt64()))
            .OrderBy(x => x).ToArray();
        Assert.Equal(3, expected.Length);
        var board = await Board(server);
        Assert.Equal(expected, board.Select(e => (e.GetProperty("score").GetInt64(), e.GetProperty("distance").GetInt64(), e.GetProperty("coins").GetInt64())).OrderBy(x => x).ToArray());
        Assert.Single(board.Select(e => e.GetProperty("playerId").GetInt64()).Distinct());
        Assert.Empty(Directory.GetFiles(Path.Combine(game.dataDir, "outbox"), "*.run"));

        // The same player sends altered copies of his best run: the score edited, one input moved.
        string token = Token(game);
        var best = board[0];
        var bytes = await server.http.GetByteArrayAsync(best.GetProperty("replay").GetString());
        var original = ReplayFormat.Read(bytes, out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var edited = ReplayFormat.Read(bytes, out _);
        edited.result = edited.result with { score = edited.result.score + 5000 };
        // Not every moved input changes a run; the first one that does (as the game plays it here) is sent.
        RunReplay moved = null;
        for (int k = original.events.Count - 1; k >= 0 && moved == null; k--)
        {
            if (original.events[k].kind is not (ReplayEventKind.Left or ReplayEventKind.Right or ReplayEventKind.Jump or ReplayEventKind.Slide)) continue;
            var candidate = ReplayFormat.Read(bytes, out _);
            candidate.events[k] = candidate.events[k] with { frame = Math.Max(0, candidate.events[k].frame - 20) };
            if (ReplayVerifier.Verify(ReplayFormat.Write(candidate), ReplayContent.Shipped).status == ReplayStatus.Mismatch) moved = candidate;
        }
        Assert.True(moved != null, "no input of the best run changes it when moved");
        var r = original.result;
        foreach (var (what, replay, score) in new[] { ("score edited", edited, (long)r.score + 5000), ("input moved", moved, (long)r.score) })
        {
            var (status, body) = await server.Submit(token, ReplayFormat.Write(replay), score, (long)r.distance, r.coins);
            Assert.Equal(202, status);
            var done = await server.Settled(body.GetProperty("runId").GetInt64(), s_Settle);
            Assert.True(done.GetProperty("state").GetString() == "rejected", what + ": " + done);
            Assert.False(string.IsNullOrEmpty(done.GetProperty("reason").GetString()));
        }
        Assert.Equal(3, (await Board(server)).Length);
        // The page shows the same three, with their replays linked.
        var page = await server.http.GetStringAsync("/");
        Assert.Equal(3, System.Text.RegularExpressions.Regex.Matches(page.Split("Best distances")[0], "/replay\"").Count);
    }

    [Fact]
    public async Task A_game_that_dies_after_submitting_posts_each_run_once()
    {
        using var server = ServerProcess.Start();
        string address = server.address;
        server.Kill();
        using var game = new GameProcess();
        // Offline: the three runs wait in the outbox.
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromSeconds(60), Bot(address, 3));
        Assert.True(code == 0, stdout + stderr);
        var outbox = Path.Combine(game.dataDir, "outbox");
        var queued = Directory.GetFiles(outbox, "*.run").ToDictionary(f => f, File.ReadAllBytes);
        Assert.Equal(3, queued.Count);

        server.Restart();
        (code, stdout, stderr) = game.Run(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "60", "--server", address);
        Assert.True(code == 0, stdout + stderr);
        Assert.Empty(Directory.GetFiles(outbox, "*.run"));
        string token = Token(game);
        var first = await Settled(server, token);
        Assert.Equal(3, first.Length);
        AllVerified(first);

        // As if the game had died between the server's answer and removing the files: they are sent again.
        foreach (var (file, content) in queued) File.WriteAllBytes(file, content);
        (code, stdout, stderr) = game.Run(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "60", "--server", address);
        Assert.True(code == 0, stdout + stderr);
        Assert.Empty(Directory.GetFiles(outbox, "*.run"));
        Assert.Equal(3, (await Settled(server, token)).Length);

        // And a real kill in the middle of a session, then a start: nothing doubled, nothing left behind.
        using var p = game.Start(null, Bot(address, 12));
        var output = Task.WhenAll(p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
        var until = DateTime.UtcNow.AddSeconds(120);
        while (DateTime.UtcNow < until)
        {
            var (status, body) = await server.Get("/v1/players/me/runs", token);
            if (status == 200 && body.GetProperty("runs").GetArrayLength() >= 5) break;
            await Task.Delay(300);
        }
        var log = Path.Combine(game.dataDir, "game.log");
        p.Kill(entireProcessTree: true);
        p.WaitForExit(10_000);
        await output;
        // Every run the game's log says ended, in all its sessions (one that ended as it died may not be logged).
        int ended = File.ReadAllLines(log).Count(l => l.Contains("autoplay: run ") && l.Contains(" ended at "));
        // Started again (as often as it takes: each start sends for a few seconds), the queue empties.
        for (int start = 0; start < 10 && Directory.GetFiles(outbox, "*.run").Length > 0; start++)
        {
            (code, stdout, stderr) = game.Run(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "300", "--server", address);
            Assert.True(code == 0, stdout + stderr);
        }
        Assert.Empty(Directory.GetFiles(outbox, "*.run"));
        var all = await Settled(server, token);
        AllVerified(all);
        Assert.InRange(all.Length, ended, ended + 1);
        Assert.True(all.Length >= 5);
        var board = await Board(server);
        Assert.Equal(all.Length, board.Length);
        var replays = new HashSet<string>();
        foreach (var e in board) Assert.True(replays.Add(Convert.ToBase64String(await server.http.GetByteArrayAsync(e.GetProperty("replay").GetString()))), "a run posted twice");
    }

    [Fact]
    public async Task A_server_killed_mid_verification_loses_no_run()
    {
        using var server = ServerProcess.Start("--verifier-threads", "1", "--verifier-lease", "2");
        using var game = new GameProcess();
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromSeconds(60), Bot(server.address, 3));
        Assert.True(code == 0, stdout + stderr);
        string token = Token(game);
        var three = await Settled(server, token);
        Assert.Equal(3, three.Length);
        var replays = new List<(byte[] bytes, long score, long distance, long coins)>();
        foreach (var run in three)
            replays.Add((await server.http.GetByteArrayAsync($"/v1/runs/{run.GetProperty("runId").GetInt64()}/replay"),
                run.GetProperty("score").GetInt64(), run.GetProperty("distance").GetInt64(), run.GetProperty("coins").GetInt64()));

        // A queue for the one verifier thread (sent by three players, within each one's rate), then the
        // server dies while it is playing one of them.
        var senders = new[] { await server.SignUp(), await server.SignUp(), await server.SignUp() };
        var ids = new List<long>();
        for (int i = 0; i < 30; i++)
        {
            var (b, s, d, c) = replays[i % 3];
            var (status, body) = await server.Submit(senders[i % 3], b, s, d, c);
            Assert.Equal(202, status);
            ids.Add(body.GetProperty("runId").GetInt64());
        }
        var until = DateTime.UtcNow.AddSeconds(60);
        bool caught = false;
        while (!caught && DateTime.UtcNow < until)
        {
            foreach (var id in ids)
            {
                var (status, body) = await server.Get("/v1/runs/" + id);
                if (status == 200 && body.GetProperty("state").GetString() == "verifying") { caught = true; break; }
            }
            await Task.Delay(5);
        }
        Assert.True(caught, "no run was seen being verified");
        server.Kill();
        server.Restart();

        foreach (var id in ids) Assert.Equal("verified", (await server.Settled(id, s_Settle)).GetProperty("state").GetString());
        Assert.Equal(33, (await Board(server)).Length);
    }
}
