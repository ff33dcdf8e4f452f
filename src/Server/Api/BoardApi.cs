using HordeRunner.Server.Storage;
using HordeRunner.Server.Verification;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace HordeRunner.Server.Api;

/// <summary>Boards of verified runs: "score", "distance" and "daily" (the shared daily track), all time or
/// for one UTC day (?day=yyyy-mm-dd; the daily board is always for one day, today by default).</summary>
public static class BoardApi
{
    public const int MaxTop = 100, MaxAround = 25;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/boards/{board}", async (string board, HttpContext http, BoardStore boards, TimeProvider clock) =>
        {
            if (!Parse(board, http, clock, out var kind, out var day, out var error)) return error;
            int top = Math.Clamp(Int(http, "top", 10), 1, MaxTop);
            var list = await boards.Top(kind, day, top, http.RequestAborted);
            return Results.Json(new { board = kind.name, day = day.HasValue ? RunJudge.DayText(day.Value) : null, entries = list.Select(Entry) });
        });

        app.MapGet("/v1/boards/{board}/me", async (string board, HttpContext http, BoardStore boards, PlayerStore players, TimeProvider clock) =>
        {
            if (!Parse(board, http, clock, out var kind, out var day, out var error)) return error;
            var me = await Requests.Player(http, players);
            if (me == null) return Requests.Unauthorized();
            int around = Math.Clamp(Int(http, "around", 3), 0, MaxAround);
            var found = await boards.Around(kind, day, me.id, around, http.RequestAborted);
            return Results.Json(new
            {
                board = kind.name,
                day = day.HasValue ? RunJudge.DayText(day.Value) : null,
                rank = found?.me.rank,
                entry = found == null ? null : Entry(found.Value.me),
                around = found?.around.Select(Entry) ?? Enumerable.Empty<object>(),
            });
        });
    }

    static bool Parse(string board, HttpContext http, TimeProvider clock, out BoardKind kind, out int? day, out IResult error)
    {
        error = null;
        day = null;
        kind = BoardKind.Named(board);
        if (kind == null) { error = Requests.Error(404, "no such board (score, distance, daily)"); return false; }
        string text = http.Request.Query["day"];
        if (!string.IsNullOrEmpty(text))
        {
            if (!RunJudge.TryParseDay(text, out var d)) { error = Requests.Error(400, "\"day\" must be yyyy-mm-dd"); return false; }
            day = d;
        }
        else if (kind.dailyOnly) day = RunJudge.Day(clock.GetUtcNow().ToUnixTimeMilliseconds());
        return true;
    }

    static int Int(HttpContext http, string name, int fallback) =>
        int.TryParse(http.Request.Query[name], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    static object Entry(BoardEntry e) => new
    {
        rank = e.rank,
        runId = e.runId,
        playerId = e.playerId,
        name = e.name,
        score = e.score,
        distance = e.distance,
        coins = e.coins,
        day = RunJudge.DayText(e.day),
        replay = "/v1/runs/" + e.runId + "/replay",
    };
}
