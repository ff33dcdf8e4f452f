using System.Text.Json;
using HordeRunner.Server.Tests.Support;

namespace HordeRunner.Server.Tests;

/// <summary>Boards order verified runs (earlier first on a tie), all time, per day and for the daily run,
/// and tell a player his rank with the runs around it.</summary>
public class BoardTests
{
    public static IEnumerable<object[]> Backend() => Backends.All();

    static long[] Scores(JsonElement board) => board.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("score").GetInt64()).ToArray();

    [Theory, MemberData(nameof(Backend))]
    public async Task Boards_rank_verified_runs_by_day_and_kind(string backend)
    {
        var clock = new ShiftedClock { shift = TimeSpan.FromDays(-1) };
        await using var s = await TestServer.Start(backend, new ScriptedVerifier(), clock: clock);
        var players = new List<TestServer.Account>();
        for (int i = 0; i < 6; i++) players.Add(await s.SignUp("Player " + i));
        // (player, score, distance, yesterday, daily) — player 5 has two runs; 200 is tied between players 1 and 2.
        var runs = new (int p, long score, long distance, bool yesterday, bool daily)[]
        {
            (3, 400, 100, true, false), (5, 500, 70, true, true),
            (0, 100, 900, false, false), (1, 200, 800, false, true), (2, 200, 700, false, false), (4, 300, 50, false, true), (5, 50, 60, false, false),
        };
        var ids = new List<long>();
        foreach (var r in runs)
        {
            clock.shift = r.yesterday ? TimeSpan.FromDays(-1) : TimeSpan.Zero;
            var at = clock.GetUtcNow();
            var (_, body) = await s.Submit(players[r.p], ScriptedVerifier.Replay(r.score, r.distance, 0, seconds: 1, daily: r.daily ? Day(at) : 0),
                r.score, r.distance, 0, playedAt: at);
            ids.Add(body.GetProperty("runId").GetInt64());
            // One at a time, so the tie between the 200s is decided by submission order.
            Assert.Equal("verified", (await s.Settled(ids[^1])).GetProperty("state").GetString());
        }
        var today = clock.GetUtcNow();
        string todayText = today.UtcDateTime.ToString("yyyy-MM-dd"), yesterdayText = today.AddDays(-1).UtcDateTime.ToString("yyyy-MM-dd");

        var (_, all) = await s.Send(HttpMethod.Get, "/v1/boards/score?top=5", null);
        Assert.Equal(new long[] { 500, 400, 300, 200, 200 }, Scores(all));
        Assert.Equal(new[] { 1L, 2, 3, 4, 5 }, all.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()));
        Assert.Equal(ids[3], all.GetProperty("entries")[3].GetProperty("runId").GetInt64());
        Assert.Equal("Player 1", all.GetProperty("entries")[3].GetProperty("name").GetString());

        var (_, distance) = await s.Send(HttpMethod.Get, "/v1/boards/distance?top=3", null);
        Assert.Equal(new long[] { 900, 800, 700 }, distance.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("distance").GetInt64()));

        var (_, daily) = await s.Send(HttpMethod.Get, "/v1/boards/daily", null);
        Assert.Equal(todayText, daily.GetProperty("day").GetString());
        Assert.Equal(new long[] { 300, 200 }, Scores(daily));

        var (_, day) = await s.Send(HttpMethod.Get, "/v1/boards/score?day=" + todayText, null);
        Assert.Equal(new long[] { 300, 200, 200, 100, 50 }, Scores(day));
        var (_, before) = await s.Send(HttpMethod.Get, "/v1/boards/score?day=" + yesterdayText, null);
        Assert.Equal(new long[] { 500, 400 }, Scores(before));
        var (_, dailyBefore) = await s.Send(HttpMethod.Get, "/v1/boards/daily?day=" + yesterdayText, null);
        Assert.Equal(new long[] { 500 }, Scores(dailyBefore));
        var (_, empty) = await s.Send(HttpMethod.Get, "/v1/boards/score?day=2001-01-01", null);
        Assert.Equal(0, empty.GetProperty("entries").GetArrayLength());
        var (bad, _) = await s.Send(HttpMethod.Get, "/v1/boards/score?day=yesterday", null);
        Assert.Equal(400, bad);
        var (none, _) = await s.Send(HttpMethod.Get, "/v1/boards/../players/me", null);
        Assert.NotEqual(200, none);

        // Player 2 (score 200, the later of the tie) is fifth; around 1 shows fourth to sixth.
        var (_, me) = await s.Send(HttpMethod.Get, "/v1/boards/score/me?around=1", players[2]);
        Assert.Equal(5, me.GetProperty("rank").GetInt64());
        Assert.Equal(new long[] { 200, 200, 100 }, me.GetProperty("around").EnumerateArray().Select(e => e.GetProperty("score").GetInt64()));
        Assert.Equal(new long[] { 4, 5, 6 }, me.GetProperty("around").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()));
        // Player 5's rank is his best run's.
        var (_, best) = await s.Send(HttpMethod.Get, "/v1/boards/score/me?around=0", players[5]);
        Assert.Equal(1, best.GetProperty("rank").GetInt64());
        // A player with no run on a board has no rank there.
        var fresh = await s.SignUp();
        var (_, nothing) = await s.Send(HttpMethod.Get, "/v1/boards/daily/me", fresh);
        Assert.Equal(JsonValueKind.Null, nothing.GetProperty("rank").ValueKind);
    }

    static int Day(DateTimeOffset t) => int.Parse(t.UtcDateTime.ToString("yyyyMMdd"));
}
