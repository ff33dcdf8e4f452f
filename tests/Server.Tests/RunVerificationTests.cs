using HordeRunner.Server.Tests.Support;
using HordeRunner.Server.Verification;

namespace HordeRunner.Server.Tests;

/// <summary>A run reaches the boards only as its replay reproduced it, once, whatever the client retries.</summary>
public class RunVerificationTests
{
    public static IEnumerable<object[]> Backend() => Backends.All();

    [Theory, MemberData(nameof(Backend))]
    public async Task A_retried_submission_is_one_run_verified_once(string backend)
    {
        var v = new ScriptedVerifier();
        await using var s = await TestServer.Start(backend, v);
        var a = await s.SignUp();
        var replay = ScriptedVerifier.Replay(1234, 456, 78);
        var (first, run) = await s.Submit(a, replay, 1234, 456, 78, key: "run-1");
        Assert.Equal(202, first);
        long id = run.GetProperty("runId").GetInt64();
        var (again, same) = await s.Submit(a, replay, 1234, 456, 78, key: "run-1");
        Assert.Equal(200, again);
        Assert.Equal(id, same.GetProperty("runId").GetInt64());
        // The same key for another replay is a client fault, not a second run.
        var (reused, _) = await s.Submit(a, ScriptedVerifier.Replay(1, 1, 1), 1, 1, 1, key: "run-1");
        Assert.Equal(409, reused);

        var done = await s.Settled(id);
        Assert.Equal("verified", done.GetProperty("state").GetString());
        Assert.Equal(1234, done.GetProperty("score").GetInt64());
        var (_, again2) = await s.Submit(a, replay, 1234, 456, 78, key: "run-1");
        Assert.Equal("verified", again2.GetProperty("state").GetString());
        Assert.Equal(1, v.plays.Values.Sum());

        var (_, board) = await s.Send(HttpMethod.Get, "/v1/boards/score", null);
        var entries = board.GetProperty("entries");
        Assert.Equal(1, entries.GetArrayLength());
        Assert.Equal(id, entries[0].GetProperty("runId").GetInt64());
        // Its replay can be fetched by the boards' link, byte for byte.
        var bytes = await s.http.GetByteArrayAsync(entries[0].GetProperty("replay").GetString());
        Assert.Equal(replay, bytes);
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Claims_the_replay_does_not_bear_out_are_rejected_with_their_reason(string backend)
    {
        var v = new ScriptedVerifier();
        await using var s = await TestServer.Start(backend, v, o => o.limits = new VerifyLimits(TimeSpan.FromSeconds(1), 3600));
        var a = await s.SignUp();
        var now = DateTimeOffset.UtcNow;
        var cases = new (string what, byte[] replay, long score, long distance, long coins, DateTimeOffset at, string reason)[]
        {
            ("score edited", ScriptedVerifier.Replay(500, 300, 20), 5000, 300, 20, now, "scores 500, not the claimed 5000"),
            ("distance edited", ScriptedVerifier.Replay(500, 300, 20), 500, 3000, 20, now, "runs 300 m, not the claimed 3000 m"),
            ("coins edited", ScriptedVerifier.Replay(500, 300, 20), 500, 300, 21, now, "collects 20 coins"),
            ("ends in the future", ScriptedVerifier.Replay(500, 300, 20), 500, 300, 20, now.AddHours(2), "future"),
            ("played months ago", ScriptedVerifier.Replay(500, 300, 20), 500, 300, 20, now.AddDays(-90), "older than 30 days"),
            ("daily run of another day", ScriptedVerifier.Replay(500, 300, 20, daily: 20200101), 500, 300, 20, now, "daily run of 20200101"),
            ("crashes the game's code", ScriptedVerifier.Replay(500, 300, 20, mode: "crash"), 500, 300, 20, now, "could not be played"),
            ("never ends", ScriptedVerifier.Replay(500, 300, 20, mode: "hang"), 500, 300, 20, now, "longer than 1 s"),
        };
        var ids = new List<long>();
        foreach (var c in cases)
        {
            var (status, body) = await s.Submit(a, c.replay, c.score, c.distance, c.coins, playedAt: c.at);
            Assert.Equal(202, status);
            ids.Add(body.GetProperty("runId").GetInt64());
        }
        for (int i = 0; i < cases.Length; i++)
        {
            var done = await s.Settled(ids[i]);
            Assert.True(done.GetProperty("state").GetString() == "rejected", cases[i].what);
            Assert.Contains(cases[i].reason, done.GetProperty("reason").GetString());
        }
        var (_, board) = await s.Send(HttpMethod.Get, "/v1/boards/score", null);
        Assert.Equal(0, board.GetProperty("entries").GetArrayLength());
        // The server is still well after a crash and a runaway replay.
        var (ok, fine) = await s.Submit(a, ScriptedVerifier.Replay(10, 10, 1), 10, 10, 1);
        Assert.Equal("verified", (await s.Settled(fine.GetProperty("runId").GetInt64())).GetProperty("state").GetString());
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_verified_run_unlocks_the_achievements_it_reached(string backend)
    {
        await using var s = await TestServer.Start(backend, new ScriptedVerifier());
        var a = await s.SignUp();
        var (_, r) = await s.Submit(a, ScriptedVerifier.Replay(9000, 1200, 600), 9000, 1200, 600);
        await s.Settled(r.GetProperty("runId").GetInt64());
        var (_, rejected) = await s.Submit(a, ScriptedVerifier.Replay(9000, 2000, 2000), 9000, 2000, 1999);
        await s.Settled(rejected.GetProperty("runId").GetInt64());
        var (_, got) = await s.Send(HttpMethod.Get, "/v1/players/me/achievements", a);
        var ids = got.GetProperty("achievements").EnumerateArray().Select(e => e.GetProperty("id").GetString()).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { "coins-100", "coins-250", "coins-500", "distance-100", "distance-1000", "distance-250", "distance-500", "distance-750" }, ids);
    }
}
