using System.Globalization;
using HordeRunner.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace HordeRunner.Server.Api;

/// <summary>The network time at the path and in the text form the game already reads, and the remote
/// configuration with its version as an entity tag.</summary>
public static class TimeAndConfigApi
{
    public const string TimeFormat = "MM-dd-yyyy HH:mm:ss";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/utils/gettime.php", (TimeProvider clock) =>
            Results.Text(clock.GetUtcNow().UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture), "text/plain; charset=utf-8"));

        app.MapGet("/v1/time", (TimeProvider clock) =>
        {
            var now = clock.GetUtcNow();
            return Results.Json(new { utc = now.ToString("O"), unixMs = now.ToUnixTimeMilliseconds() });
        });

        app.MapGet("/v1/config", async (HttpContext http, RemoteConfigStore config) =>
        {
            var (version, body) = await config.Current(http.RequestAborted);
            string tag = "\"" + version.ToString(CultureInfo.InvariantCulture) + "\"";
            http.Response.Headers.ETag = tag;
            http.Response.Headers.CacheControl = "no-cache";
            if (http.Request.Headers.IfNoneMatch.Contains(tag)) return Results.StatusCode(304);
            return Results.Text("{\"version\":" + version.ToString(CultureInfo.InvariantCulture) + ",\"values\":" + body + "}", "application/json");
        });
    }
}
