using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using HordeRunner.Server.Hosting;
using HordeRunner.Server.Verification;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace HordeRunner.Server.Tests.Support;

/// <summary>A server running in this process on a loopback port, on a fresh SQLite folder or a fresh
/// PostgreSQL database; <see cref="Another"/> starts a second process's worth of server on the same data.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public WebApplication app { get; private set; }
    public ServerOptions options { get; }
    public HttpClient http { get; }
    public string address { get; }
    public string backend { get; }
    readonly string m_DropDatabase;
    readonly List<TestServer> m_Others = new();
    readonly bool m_OwnsData;

    TestServer(WebApplication app, ServerOptions o, string backend, string dropDatabase, bool ownsData)
    {
        this.app = app;
        options = o;
        this.backend = backend;
        m_DropDatabase = dropDatabase;
        m_OwnsData = ownsData;
        address = ServerApp.Address(app);
        http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(60) };
    }

    public static async Task<TestServer> Start(string backend, IRunVerifier verifier, Action<ServerOptions> configure = null, TimeProvider clock = null)
    {
        var o = new ServerOptions
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "horde-server-test-" + Guid.NewGuid().ToString("N")),
            urls = "http://127.0.0.1:0",
            verifierThreads = 2,
            verifierPoll = TimeSpan.FromMilliseconds(50),
            requestsPerSecondPerAddress = 100000,
            requestsPerSecondPerPlayer = 100000,
            registrationsPerMinutePerAddress = 100000,
        };
        string drop = null;
        if (backend == Backends.Postgres)
        {
            var admin = Backends.PostgresAdmin ?? throw new InvalidOperationException(Backends.NoPostgres + " (CI must provide it)");
            string name = "horde_test_" + Guid.NewGuid().ToString("N")[..12];
            await using (var c = new NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand("CREATE DATABASE " + name, c);
                await cmd.ExecuteNonQueryAsync();
            }
            o.postgres = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
            drop = name;
        }
        configure?.Invoke(o);
        var app = await ServerApp.Build(o, verifier, clock, Quiet);
        await app.StartAsync();
        return new TestServer(app, o, backend, drop, ownsData: true);
    }

    /// <summary>A second server on the same database (as another process would be), with its own workers.</summary>
    public async Task<TestServer> Another(IRunVerifier verifier, Action<ServerOptions> configure = null)
    {
        var o = new ServerOptions
        {
            dataFolder = options.dataFolder, postgres = options.postgres, urls = "http://127.0.0.1:0",
            verifierThreads = options.verifierThreads, verifierPoll = options.verifierPoll, verifierLease = options.verifierLease,
            requestsPerSecondPerAddress = options.requestsPerSecondPerAddress, requestsPerSecondPerPlayer = options.requestsPerSecondPerPlayer,
            registrationsPerMinutePerAddress = options.registrationsPerMinutePerAddress, limits = options.limits,
        };
        configure?.Invoke(o);
        var app = await ServerApp.Build(o, verifier, logging: Quiet);
        await app.StartAsync();
        var s = new TestServer(app, o, backend, null, ownsData: false);
        m_Others.Add(s);
        return s;
    }

    static void Quiet(ILoggingBuilder b) => b.ClearProviders();

    /// <summary>Stops this server as a killed process would leave it: runs being verified stay claimed.</summary>
    public async Task Stop()
    {
        if (app == null) return;
        await app.StopAsync();
        await app.DisposeAsync();
        app = null;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var o in m_Others) await o.DisposeAsync();
        await Stop();
        http.Dispose();
        if (m_DropDatabase != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(Backends.PostgresAdmin);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("DROP DATABASE IF EXISTS " + m_DropDatabase + " WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
        if (m_OwnsData && Directory.Exists(options.dataFolder))
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(options.dataFolder, true); } catch (IOException) { }
        }
    }

    // ---- The API as the game uses it ----

    public sealed record Account(long playerId, string token, string name);

    public async Task<Account> SignUp(string name = null)
    {
        using var r = await http.PostAsJsonAsync("/v1/players", name == null ? new { } : (object)new { name });
        r.EnsureSuccessStatusCode();
        var j = await r.Content.ReadFromJsonAsync<JsonElement>();
        return new Account(j.GetProperty("playerId").GetInt64(), j.GetProperty("token").GetString(), j.GetProperty("name").GetString());
    }

    public HttpRequestMessage Signed(HttpMethod method, string path, Account who, object body = null)
    {
        var m = new HttpRequestMessage(method, path);
        if (who != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", who.token);
        if (body != null) m.Content = JsonContent.Create(body);
        return m;
    }

    public async Task<(int status, JsonElement body)> Send(HttpMethod method, string path, Account who, object body = null)
    {
        using var r = await http.SendAsync(Signed(method, path, who, body));
        var text = await r.Content.ReadAsStringAsync();
        return ((int)r.StatusCode, text.Length > 0 && text[0] is '{' or '[' ? JsonDocument.Parse(text).RootElement.Clone() : default);
    }

    public Task<(int status, JsonElement body)> Submit(Account who, byte[] replay, long score, long distance, long coins, string key = null, DateTimeOffset? playedAt = null) =>
        Send(HttpMethod.Post, "/v1/runs", who, new
        {
            key = key ?? Guid.NewGuid().ToString("N"),
            replay = Convert.ToBase64String(replay),
            claim = new { score, distance, coins, playedAt = (playedAt ?? DateTimeOffset.UtcNow).ToUnixTimeMilliseconds() },
        });

    /// <summary>Waits until the run has left "pending" and "verifying"; returns its status.</summary>
    public async Task<JsonElement> Settled(long runId, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(60));
        while (true)
        {
            var (status, body) = await Send(HttpMethod.Get, "/v1/runs/" + runId, null);
            Assert.Equal(200, status);
            var state = body.GetProperty("state").GetString();
            if (state is "verified" or "rejected") return body;
            if (DateTime.UtcNow > end) throw new TimeoutException($"run {runId} still {state}");
            await Task.Delay(20);
        }
    }
}
