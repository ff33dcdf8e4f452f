using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using HordeRunner.EndToEnd.Support;
using HordeRunner.Tests.Shared;
using Npgsql;

namespace HordeRunner.EndToEnd;

/// <summary>Verification under load: two server processes sharing one database (PostgreSQL when
/// HORDE_TEST_POSTGRES names one, as in CI; SQLite otherwise) take a burst of real two-minute runs and
/// verify each once. The rate goes to the benchmark table; only a lost or doubled run fails.</summary>
[Trait("Category", "Load")]
public class ServerLoadTests
{
    const int Runs = 240;

    [Fact]
    public async Task Two_servers_verify_a_burst_of_two_minute_runs_each_once()
    {
        // One real run of about two minutes: the bot steers for 120 s, then the horde gets him.
        byte[] replay;
        long score, distance, coins;
        using (var first = ServerProcess.Start())
        using (var game = new GameProcess())
        {
            var (code, stdout, stderr) = game.Run(null, TimeSpan.FromSeconds(120),
                "--headless", "--autoplay", "--runs", "1", "--steer-seconds", "120", "--seed", "11", "--server", first.address);
            Assert.True(code == 0, stdout + stderr);
            var token = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.dataDir, "server-account.json"))).RootElement.GetProperty("token").GetString();
            JsonElement run = default;
            var until = DateTime.UtcNow.AddSeconds(120);
            while (DateTime.UtcNow < until)
            {
                var (status, body) = await first.Get("/v1/players/me/runs", token);
                if (status == 200 && body.GetProperty("runs").GetArrayLength() == 1 && body.GetProperty("runs")[0].GetProperty("state").GetString() == "verified")
                { run = body.GetProperty("runs")[0]; break; }
                await Task.Delay(200);
            }
            Assert.Equal(JsonValueKind.Object, run.ValueKind);
            replay = await first.http.GetByteArrayAsync($"/v1/runs/{run.GetProperty("runId").GetInt64()}/replay");
            (score, distance, coins) = (run.GetProperty("score").GetInt64(), run.GetProperty("distance").GetInt64(), run.GetProperty("coins").GetInt64());
        }
        double seconds = ReplayFormat.Read(replay, out _).result.frames / 60.0;

        string backend = "SQLite";
        string[] db = Array.Empty<string>();
        string drop = null, admin = Environment.GetEnvironmentVariable("HORDE_TEST_POSTGRES");
        if (!string.IsNullOrEmpty(admin))
        {
            backend = "PostgreSQL";
            drop = "horde_load_" + Guid.NewGuid().ToString("N")[..10];
            await using (var c = new NpgsqlConnection(admin)) { await c.OpenAsync(); await new NpgsqlCommand("CREATE DATABASE " + drop, c).ExecuteNonQueryAsync(); }
            db = new[] { "--postgres", new NpgsqlConnectionStringBuilder(admin) { Database = drop }.ConnectionString };
        }
        else Assert.False(string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase), "CI must pass HORDE_TEST_POSTGRES");
        try
        {
            string threads = Math.Max(1, Environment.ProcessorCount / 2).ToString();
            var options = db.Concat(new[] { "--verifier-threads", threads }).ToArray();
            using var a = ServerProcess.Start(options);
            using var b = db.Length > 0 ? ServerProcess.Start(options) : ServerProcess.Sharing(a, options);
            var servers = new[] { a, b };
            // Players enough that each sends about within his own rate (sign-ups: 10 a minute per process and address).
            var tokens = new string[20];
            for (int i = 0; i < tokens.Length; i++) tokens[i] = await servers[i % 2].SignUp();

            var clock = Stopwatch.StartNew();
            var ids = new long[Runs];
            await Parallel.ForEachAsync(Enumerable.Range(0, Runs), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            {
                // Each player sends to both servers (a process counts a player's rate on its own).
                var (status, body) = await servers[i % 2].Submit(tokens[i / 2 % tokens.Length], replay, score, distance, coins);
                Assert.Equal(202, status);
                ids[i] = body.GetProperty("runId").GetInt64();
            });
            double submitted = clock.Elapsed.TotalSeconds;
            foreach (var id in ids) Assert.Equal("verified", (await a.Settled(id, TimeSpan.FromMinutes(5))).GetProperty("state").GetString());
            double elapsed = clock.Elapsed.TotalSeconds;

            // Each run was verified by exactly one of the two processes.
            var verdicts = servers.SelectMany(s => Regex.Matches(s.output, @"Run (\d+) verified").Select(m => long.Parse(m.Groups[1].Value))).ToList();
            foreach (var id in ids) Assert.Equal(1, verdicts.Count(v => v == id));
            Assert.All(servers, s => Assert.Contains(ids, id => Regex.IsMatch(s.output, $@"Run {id} verified")));

            string test = $"server verification, {backend}, 2 processes";
            BenchTable.Add(test, $"verified {seconds:0}-s runs per second", Runs / elapsed, $"/s on {Environment.ProcessorCount} cores (goal 50)");
            Console.WriteLine($"{test}: {Runs} runs of {seconds:0.0} s verified in {elapsed:0.00} s = {Runs / elapsed:0.0}/s on {Environment.ProcessorCount} cores (all submitted after {submitted:0.00} s)");
        }
        finally
        {
            if (drop != null)
            {
                NpgsqlConnection.ClearAllPools();
                await using var c = new NpgsqlConnection(admin);
                await c.OpenAsync();
                await new NpgsqlCommand("DROP DATABASE IF EXISTS " + drop + " WITH (FORCE)", c).ExecuteNonQueryAsync();
            }
        }
    }
}
