using System.Text.Json;
using HordeRunner.Server.Security;
using HordeRunner.Server.Storage;
using Microsoft.AspNetCore.Http;

namespace HordeRunner.Server.Api;

/// <summary>What every endpoint needs from a request: its body read within a cap, the player its token
/// names, and errors as one JSON shape.</summary>
public static class Requests
{
    static readonly JsonDocumentOptions s_Json = new() { MaxDepth = 8 };

    public static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);
    public static IResult Unauthorized() => Error(401, "a valid player token is required (Authorization: Bearer ID.SECRET)");

    /// <summary>The JSON body, or an error result: too long (413), not JSON (400).</summary>
    public static async Task<(JsonDocument doc, IResult error)> ReadJson(HttpRequest request, int cap, CancellationToken ct)
    {
        if (request.ContentLength > cap) return (null, Error(413, $"the body is longer than {cap} bytes"));
        var buffer = new byte[Math.Min(cap + 1, (int?)request.ContentLength + 1 ?? cap + 1)];
        int total = 0;
        var grow = buffer;
        while (true)
        {
            if (total == grow.Length)
            {
                if (grow.Length > cap) break;
                Array.Resize(ref grow, Math.Min(cap + 1, grow.Length * 2));
            }
            int n = await request.Body.ReadAsync(grow.AsMemory(total, grow.Length - total), ct);
            if (n == 0) break;
            total += n;
            if (total > cap) return (null, Error(413, $"the body is longer than {cap} bytes"));
        }
        if (total == 0) return (null, Error(400, "a JSON body is required"));
        try { return (JsonDocument.Parse(grow.AsMemory(0, total), s_Json), null); }
        catch (JsonException) { return (null, Error(400, "the body is not valid JSON")); }
    }

    /// <summary>The signed-in player of the request, or null.</summary>
    public static async Task<Player> Player(HttpContext http, PlayerStore players)
    {
        var token = PlayerTokens.FromHeader(http.Request.Headers.Authorization);
        return token == null ? null : await players.Authenticate(token, http.RequestAborted);
    }

    /// <summary>The player id a request's token claims, unchecked: the rate limiter's partition.</summary>
    public static string ClaimedPlayer(HttpContext http)
    {
        var token = PlayerTokens.FromHeader(http.Request.Headers.Authorization);
        return PlayerTokens.TryParse(token, out long id, out _) ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    public static string String(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static long? Long(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : null;
}
