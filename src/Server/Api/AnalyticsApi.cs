using System.Text.Json;
using HordeRunner.Server.Hosting;
using HordeRunner.Server.Security;
using HordeRunner.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace HordeRunner.Server.Api;

/// <summary>Analytics batches: {"batch": KEY, "events": [{"name", "time" (unix ms), "params": [{"name", "value"}]}]}.
/// A batch is stored once per key, so a client may resend one it is unsure about.</summary>
public static class AnalyticsApi
{
    public const int MaxParams = 20, MaxNameLength = 64, MaxTextLength = 256;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/analytics", async (HttpContext http, PlayerStore players, AnalyticsStore store, ServerOptions options) =>
        {
            var me = await Requests.Player(http, players);
            if (me == null) return Requests.Unauthorized();
            var (doc, error) = await Requests.ReadJson(http.Request, options.maxAnalyticsBytes, http.RequestAborted);
            if (error != null) return error;
            using (doc)
            {
                var root = doc.RootElement;
                var key = Requests.String(root, "batch");
                if (!IsKey(key)) return Requests.Error(400, "\"batch\" must be a key of 1 to 64 letters, digits, '-' or '_'");
                if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                    return Requests.Error(400, "\"events\" must be an array");
                if (events.GetArrayLength() > options.maxAnalyticsEvents)
                    return Requests.Error(413, $"a batch holds at most {options.maxAnalyticsEvents} events");
                var list = new List<AnalyticsEvent>();
                foreach (var e in events.EnumerateArray())
                {
                    var parsed = Event(e, out var problem);
                    if (parsed == null) return Requests.Error(400, $"event {list.Count}: {problem}");
                    list.Add(parsed);
                }
                bool fresh = await store.Add(me.id, key, list, http.RequestAborted);
                return Results.Json(new { stored = fresh ? list.Count : 0, duplicate = !fresh });
            }
        }).RequireRateLimiting(RateLimits.Writes);
    }

    public static bool IsKey(string key) =>
        !string.IsNullOrEmpty(key) && key.Length <= 64 && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    static bool IsName(string s) => !string.IsNullOrEmpty(s) && s.Length <= MaxNameLength && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    static AnalyticsEvent Event(JsonElement e, out string problem)
    {
        problem = null;
        var name = Requests.String(e, "name");
        if (!IsName(name)) { problem = "\"name\" must be 1 to 64 letters, digits or '_'"; return null; }
        long? time = Requests.Long(e, "time");
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            if (e.TryGetProperty("params", out var ps))
            {
                if (ps.ValueKind != JsonValueKind.Array || ps.GetArrayLength() > MaxParams) { problem = $"\"params\" must be an array of at most {MaxParams}"; return null; }
                foreach (var p in ps.EnumerateArray())
                {
                    var pn = Requests.String(p, "name");
                    if (!IsName(pn) || !p.TryGetProperty("value", out var v)) { problem = "each parameter needs a \"name\" and a \"value\""; return null; }
                    w.WriteStartObject();
                    w.WriteString("name", pn);
                    switch (v.ValueKind)
                    {
                        case JsonValueKind.String when v.GetString().Length <= MaxTextLength: w.WriteString("value", v.GetString()); break;
                        case JsonValueKind.Number: w.WritePropertyName("value"); v.WriteTo(w); break;
                        case JsonValueKind.True or JsonValueKind.False: w.WriteBoolean("value", v.GetBoolean()); break;
                        default: problem = $"parameter \"{pn}\" must be a text of at most {MaxTextLength} characters, a number or true/false"; return null;
                    }
                    w.WriteEndObject();
                }
            }
            w.WriteEndArray();
        }
        return new AnalyticsEvent(name, time, System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}
