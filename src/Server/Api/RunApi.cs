using System.Globalization;
using HordeRunner.Server.Hosting;
using HordeRunner.Server.Security;
using HordeRunner.Server.Storage;
using HordeRunner.Server.Verification;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace HordeRunner.Server.Api;

/// <summary>Run submission: {"key": KEY, "replay": BASE64, "claim": {"score", "distance", "coins", "playedAt"}}.
/// Stored at once (202) and verified later by any server process; a retry with the same key gets the same run.</summary>
public static class RunApi
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/runs", async (HttpContext http, PlayerStore players, RunStore runs, VerificationWorkers workers, ServerOptions options) =>
        {
            var me = await Requests.Player(http, players);
            if (me == null) return Requests.Unauthorized();
            // Base64 is a third longer than the replay, plus room for the claim.
            int cap = options.maxReplayBytes / 3 * 4 + 4096;
            var (doc, error) = await Requests.ReadJson(http.Request, cap, http.RequestAborted);
            if (error != null) return error;
            using (doc)
            {
                var root = doc.RootElement;
                var key = Requests.String(root, "key");
                if (!AnalyticsApi.IsKey(key)) return Requests.Error(400, "\"key\" must be 1 to 64 letters, digits, '-' or '_'");
                var text = Requests.String(root, "replay");
                byte[] replay;
                try { replay = text == null ? null : Convert.FromBase64String(text); }
                catch (FormatException) { replay = null; }
                if (replay == null || replay.Length == 0) return Requests.Error(400, "\"replay\" must be the replay file in base64");
                if (replay.Length > options.maxReplayBytes) return Requests.Error(413, $"a replay is at most {options.maxReplayBytes} bytes");
                if (!root.TryGetProperty("claim", out var c)) return Requests.Error(400, "\"claim\" is required");
                long? score = Requests.Long(c, "score"), distance = Requests.Long(c, "distance"), coins = Requests.Long(c, "coins"), at = Requests.Long(c, "playedAt");
                if (score is not >= 0 || distance is not >= 0 || coins is not >= 0 || at is not > 0)
                    return Requests.Error(400, "\"claim\" needs whole numbers \"score\", \"distance\", \"coins\" (0 or more) and \"playedAt\" (unix ms)");
                var (result, id) = await runs.Submit(me.id, key, replay, new RunClaim(score.Value, distance.Value, coins.Value, at.Value), http.RequestAborted);
                if (result == SubmitResult.KeyReused) return Requests.Error(409, "this key was used for another run");
                if (result == SubmitResult.Created) workers.Wake();
                var status = await runs.Status(id, http.RequestAborted);
                return Results.Json(Describe(status), statusCode: result == SubmitResult.Created ? 202 : 200);
            }
        }).RequireRateLimiting(RateLimits.Writes);

        app.MapGet("/v1/players/me/runs", async (HttpContext http, PlayerStore players, RunStore runs) =>
        {
            var me = await Requests.Player(http, players);
            if (me == null) return Requests.Unauthorized();
            int count = int.TryParse(http.Request.Query["count"], out var n) ? Math.Clamp(n, 1, 500) : 50;
            return Results.Json(new { runs = (await runs.OfPlayer(me.id, count, http.RequestAborted)).Select(Describe) });
        });

        app.MapGet("/v1/runs/{id:long}", async (long id, HttpContext http, RunStore runs) =>
        {
            var status = await runs.Status(id, http.RequestAborted);
            return status == null ? Requests.Error(404, "no such run") : Results.Json(Describe(status));
        });

        app.MapGet("/v1/runs/{id:long}/replay", async (long id, HttpContext http, RunStore runs) =>
        {
            var bytes = await runs.VerifiedReplay(id, http.RequestAborted);
            if (bytes == null) return Requests.Error(404, "no verified run with that id");
            // The file name is made here from the number alone.
            return Results.File(bytes, "application/octet-stream", "run-" + id.ToString(CultureInfo.InvariantCulture) + ".replay");
        });
    }

    public static object Describe(RunStatus s) => new
    {
        runId = s.id,
        playerId = s.playerId,
        state = s.state,
        reason = s.reason,
        score = s.score,
        distance = s.distance,
        coins = s.coins,
        day = s.day.HasValue ? RunJudge.DayText(s.day.Value) : null,
    };
}
