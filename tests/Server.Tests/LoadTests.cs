using System.Net.Http.Headers;
using HordeRunner.Server.Tests.Support;
using HordeRunner.Tests.Shared;

namespace HordeRunner.Server.Tests;

[CollectionDefinition("Load", DisableParallelization = true)]
public sealed class LoadCollection { }

/// <summary>Board reads under load on the loopback, on SQLite and PostgreSQL. The figures go to the
/// benchmark table; only failed requests fail the test.</summary>
[Collection("Load"), Trait("Category", "Load")]
public class LoadTests
{
    public static IEnumerable<object[]> Backend() => Backends.All();

    [Theory, MemberData(nameof(Backend))]
    public async Task Board_reads_under_load(string backend)
    {
        var v = new ScriptedVerifier();
        await using var s = await TestServer.Start(backend, v, o => o.verifierThreads = 4);
        var players = new TestServer.Account[200];
        for (int i = 0; i < players.Length; i++) players[i] = await s.SignUp();
        var ids = new System.Collections.Concurrent.ConcurrentBag<long>();
        await Parallel.ForEachAsync(Enumerable.Range(0, 2000), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            long score = (i * 7919) % 100_000;
            var (_, r) = await s.Submit(players[i % players.Length], ScriptedVerifier.Replay(score, score / 10, 5), score, score / 10, 5);
            ids.Add(r.GetProperty("runId").GetInt64());
        });
        foreach (var id in ids) await s.Settled(id);

        var tokens = players.Select(p => new AuthenticationHeaderValue("Bearer", p.token)).ToArray();
        string[] tops = { "/v1/boards/score?top=10", "/v1/boards/distance?top=10", "/v1/boards/daily", "/v1/boards/score?top=10&day=" + DateTime.UtcNow.ToString("yyyy-MM-dd") };
        async Task<bool> Read(HttpClient http, int n)
        {
            using var m = new HttpRequestMessage(HttpMethod.Get, n % 5 == 4 ? "/v1/boards/score/me?around=3" : tops[n % tops.Length]);
            if (n % 5 == 4) m.Headers.Authorization = tokens[n % tokens.Length];
            using var r = await http.SendAsync(m);
            await r.Content.ReadAsByteArrayAsync();
            return r.IsSuccessStatusCode;
        }
        // Warm the server (JIT, pools), then measure.
        await LoadGenerator.Run(16, TimeSpan.FromSeconds(1), Read, s.http.BaseAddress);
        var f = await LoadGenerator.Run(32, TimeSpan.FromSeconds(4), Read, s.http.BaseAddress);
        string test = "server board reads, " + backend;
        BenchTable.Add(test, "reads per second (32 clients)", f.perSecond, "/s (goal 5000)");
        BenchTable.Add(test, "p50 latency", f.p50Ms, "ms");
        BenchTable.Add(test, "p99 latency", f.p99Ms, "ms (goal 20)");
        Console.WriteLine($"{test}: {f.perSecond:0} reads/s, p50 {f.p50Ms:0.00} ms, p99 {f.p99Ms:0.00} ms, {f.failures} failed of {f.requests}");
        Assert.Equal(0, f.failures);
        Assert.True(f.requests > 0);
    }
}
