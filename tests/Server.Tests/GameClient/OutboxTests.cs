using System.Net.Http.Json;
using System.Text.Json;
using HordeRunner.Game.Platform;
using HordeRunner.Game.Platform.Local;
using HordeRunner.Game.Platform.Online;
using HordeRunner.Server.Tests.Support;

namespace HordeRunner.Server.Tests.GameClient;

/// <summary>The game's queue to the server: what is made offline waits in the data folder, goes once the
/// server answers, and a resend after a crash is counted once.</summary>
public class OutboxTests
{
    static string NewFolder() => Directory.CreateTempSubdirectory("horde-client-").FullName;

    [Fact]
    public async Task Runs_and_events_made_offline_reach_the_server_once()
    {
        var v = new ScriptedVerifier();
        await using var s = await TestServer.Start(Backends.Sqlite, v);
        var data = NewFolder();
        var log = new JsonlAnalyticsLog(data);

        // Offline: a server address nobody listens on.
        using (var down = ServerConnection.For("http://127.0.0.1:9/", data, 2))
        using (var outbox = new ServerOutbox(down, log, data))
        {
            outbox.AddRun(ScriptedVerifier.Replay(321, 123, 12), 321, 123, 12, DateTimeOffset.UtcNow);
            log.Append("mobile", "level_start", new[] { AnalyticsParam.Text("username", "Zed"), AnalyticsParam.Int("coins", 5) });
            log.Append("mobile", "shop_open", Array.Empty<AnalyticsParam>());
            Assert.False(await outbox.SendAll(default));
            Assert.Equal(2, Directory.GetFiles(outbox.folder).Count(f => f.EndsWith(".run") || f.EndsWith(".batch")));
        }
        Assert.False(File.Exists(Path.Combine(data, ServerAccount.FileName)));

        // The game starts again with the server up; the copy of the run's file stands for a crash between
        // the server's answer and the file's removal.
        string runFile = Directory.GetFiles(Path.Combine(data, ServerOutbox.Folder), "*.run").Single();
        string runCopy = File.ReadAllText(runFile);
        string batchFile = Directory.GetFiles(Path.Combine(data, ServerOutbox.Folder), "*.batch").Single();
        string batchCopy = File.ReadAllText(batchFile);
        using (var up = ServerConnection.For(s.address, data, 5))
        using (var outbox = new ServerOutbox(up, log, data))
        {
            Assert.True(await outbox.SendAll(default));
            Assert.Equal(2, outbox.sent);
            Assert.True(outbox.idle);
            File.WriteAllText(runFile, runCopy);
            File.WriteAllText(batchFile, batchCopy);
            Assert.True(await outbox.SendAll(default));
            Assert.Empty(Directory.GetFiles(outbox.folder, "*.run"));
        }
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, ServerAccount.FileName)));

        var account = ServerAccount.Load(data, new Uri(s.address + "/").AbsoluteUri);
        Assert.NotNull(account);
        var board = await WaitForBoard(s, 1);
        Assert.Equal(321, board[0].GetProperty("score").GetInt64());
        Assert.Equal(account.playerId, board[0].GetProperty("playerId").GetInt64());
        Assert.Equal(1, v.plays.Values.Sum());

        var exported = new StringWriter();
        var store = (HordeRunner.Server.Storage.AnalyticsStore)s.app.Services.GetService(typeof(HordeRunner.Server.Storage.AnalyticsStore));
        Assert.Equal(2, await store.Export(exported, 0, default));
        Assert.Contains("\"name\":\"level_start\"", exported.ToString());
        Assert.Contains("{\"name\":\"coins\",\"value\":5}", exported.ToString());
    }

    [Fact]
    public async Task A_run_the_server_refuses_is_kept_aside_not_lost()
    {
        await using var s = await TestServer.Start(Backends.Sqlite, new ScriptedVerifier(), o => o.maxReplayBytes = 64);
        var data = NewFolder();
        using var up = ServerConnection.For(s.address, data, 5);
        using var outbox = new ServerOutbox(up, new JsonlAnalyticsLog(data), data);
        outbox.AddRun(new byte[200], 1, 1, 1, DateTimeOffset.UtcNow);
        Assert.True(await outbox.SendAll(default));
        Assert.Equal(1, outbox.refused);
        Assert.Single(Directory.GetFiles(Path.Combine(outbox.folder, "refused"), "*.run"));
    }

    static async Task<JsonElement[]> WaitForBoard(TestServer s, int count)
    {
        var end = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            var board = await s.http.GetFromJsonAsync<JsonElement>("/v1/boards/score");
            var entries = board.GetProperty("entries").EnumerateArray().ToArray();
            if (entries.Length >= count || DateTime.UtcNow > end) return entries;
            await Task.Delay(20);
        }
    }
}
