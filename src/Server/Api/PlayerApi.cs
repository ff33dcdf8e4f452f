using HordeRunner.Server.Security;
using HordeRunner.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace HordeRunner.Server.Api;

/// <summary>Anonymous players: sign-up hands out an id and a token once; the token signs every later request.</summary>
public static class PlayerApi
{
    public const int MaxBodyBytes = 1024;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/players", async (HttpContext http, PlayerStore players) =>
        {
            string name = null;
            if (http.Request.ContentLength is > 0 || http.Request.Headers.ContentType.Count > 0)
            {
                var (doc, error) = await Requests.ReadJson(http.Request, MaxBodyBytes, http.RequestAborted);
                if (error != null) return error;
                using (doc)
                {
                    var given = Requests.String(doc.RootElement, "name");
                    if (given != null)
                    {
                        name = DisplayNames.Check(given, out var problem);
                        if (name == null) return Requests.Error(400, problem);
                    }
                }
            }
            var (player, token) = await players.Create(name, http.RequestAborted);
            return Results.Json(new { playerId = player.id, token, name = player.displayName }, statusCode: 201);
        }).RequireRateLimiting(RateLimits.Registration);

        app.MapGet("/v1/players/me", async (HttpContext http, PlayerStore players) =>
        {
            var me = await Requests.Player(http, players);
            return me == null ? Requests.Unauthorized() : Results.Json(new { playerId = me.id, name = me.displayName });
        });

        app.MapPut("/v1/players/me/name", async (HttpContext http, PlayerStore players) =>
        {
            var me = await Requests.Player(http, players);
            if (me == null) return Requests.Unauthorized();
            var (doc, error) = await Requests.ReadJson(http.Request, MaxBodyBytes, http.RequestAborted);
            if (error != null) return error;
            using (doc)
            {
                var name = DisplayNames.Check(Requests.String(doc.RootElement, "name"), out var problem);
                if (name == null) return Requests.Error(400, problem);
                await players.Rename(me.id, name, http.RequestAborted);
                return Results.Json(new { playerId = me.id, name });
            }
        });

        app.MapGet("/v1/players/me/achievements", async (HttpContext http, PlayerStore players, RunStore runs) =>
        {
            var me = await Requests.Player(http, players);
            if (me == null) return Requests.Unauthorized();
            var list = await runs.Achievements(me.id, http.RequestAborted);
            return Results.Json(new
            {
                achievements = list.Select(a => new { id = a.id, runId = a.runId, unlockedAt = DateTimeOffset.FromUnixTimeMilliseconds(a.unlockedAt).ToString("O") }),
            });
        });
    }
}
