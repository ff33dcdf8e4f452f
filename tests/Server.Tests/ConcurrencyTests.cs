using HordeRunner.Server.Tests.Support;

namespace HordeRunner.Server.Tests;

/// <summary>Several server processes on one database verify each run once, and a process that dies in the
/// middle of a verification loses no run.</summary>
public class ConcurrencyTests
{
    public static IEnumerable<object[]> Backend() => Backends.All();

    [Theory, MemberData(nameof(Backend))]
    public async Task Two_servers_racing_verify_every_run_once(string backend)
    {
        var v = new ScriptedVerifier();
        await using var s1 = await TestServer.Start(backend, v, o => o.verifierThreads = 4);
        var s2 = await s1.Another(v);
        var accounts = new[] { await s1.SignUp(), await s2.SignUp() };
        var ids = new System.Collections.Concurrent.ConcurrentBag<long>();
        await Parallel.ForEachAsync(Enumerable.Range(0, 60), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (i, _) =>
        {
            var s = i % 2 == 0 ? s1 : s2;
            var (status, body) = await s.Submit(accounts[i % 2], ScriptedVerifier.Replay(i, i, 0), i, i, 0);
            Assert.Equal(202, status);
            ids.Add(body.GetProperty("runId").GetInt64());
        });
        foreach (var id in ids) Assert.Equal("verified", (await s1.Settled(id)).GetProperty("state").GetString());
        Assert.Equal(60, v.plays.Count);
        Assert.All(v.plays.Values, n => Assert.Equal(1, n));
        var w1 = (HordeRunner.Server.Verification.VerificationWorkers)s1.app.Services.GetService(typeof(HordeRunner.Server.Verification.VerificationWorkers));
        var w2 = (HordeRunner.Server.Verification.VerificationWorkers)s2.app.Services.GetService(typeof(HordeRunner.Server.Verification.VerificationWorkers));
        Assert.Equal(60, w1.played + w2.played);
        Assert.True(w1.played > 0 && w2.played > 0, $"one server did all the work: {w1.played} and {w2.played}");
        var (_, board) = await s2.Send(HttpMethod.Get, "/v1/boards/score?top=100", null);
        Assert.Equal(60, board.GetProperty("entries").GetArrayLength());
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_server_stopped_mid_verification_loses_no_run(string backend)
    {
        var stuck = new ScriptedVerifier();
        // One verifier thread: its stuck play holds it, so no second thread of the same server claims the run
        // again once the short lease runs out (a loaded machine may let the test look only after that).
        await using var first = await TestServer.Start(backend, stuck, o => { o.verifierLease = TimeSpan.FromSeconds(1); o.verifierThreads = 1; });
        var a = await first.SignUp();
        var (_, body) = await first.Submit(a, ScriptedVerifier.Replay(77, 88, 9, mode: "block"), 77, 88, 9);
        long id = body.GetProperty("runId").GetInt64();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (stuck.blocked == 0 && DateTime.UtcNow < until) await Task.Delay(10);
        Assert.Equal(1, stuck.blocked);
        await first.Stop();

        // The replay is played again from the start by the next server, which lets it through.
        var fresh = new ScriptedVerifier();
        fresh.Release();
        var second = await first.Another(fresh);
        var done = await second.Settled(id);
        Assert.Equal("verified", done.GetProperty("state").GetString());
        Assert.Equal(77, done.GetProperty("score").GetInt64());
        Assert.Equal(1, fresh.plays.Values.Sum());
    }

    [PostgresFact]
    public void CI_provides_a_PostgreSQL() =>
        Assert.True(Backends.PostgresAdmin != null, "CI must start PostgreSQL (.ci/postgres) and pass it in " + Backends.Variable);
}
