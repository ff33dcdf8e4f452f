using System.Text.Json;

namespace HordeRunner.Game.Platform.Online;

/// <summary>Turns a line of the analytics log into an event as the server takes it, clipped to the server's
/// limits (names of letters, digits and '_', 20 parameters, texts of 256 characters).</summary>
public static class ServerEvents
{
    public static object FromLogLine(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var name = Clean(root.GetProperty("name").GetString());
            if (name == null) return null;
            long? time = root.TryGetProperty("time", out var t) && DateTimeOffset.TryParse(t.GetString(), out var when) ? when.ToUnixTimeMilliseconds() : null;
            var ps = new List<object>();
            if (root.TryGetProperty("parameters", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var p in list.EnumerateArray())
                {
                    if (ps.Count == 20) break;
                    var pn = Clean(p.GetProperty("name").GetString());
                    if (pn == null || !p.TryGetProperty("value", out var v)) continue;
                    object value = v.ValueKind switch
                    {
                        JsonValueKind.Number => v.TryGetInt64(out var l) ? l : v.GetDouble(),
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        JsonValueKind.String => Clip(v.GetString()),
                        _ => null,
                    };
                    if (value != null) ps.Add(new { name = pn, value });
                }
            return new { name, time, @params = ps };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // A line cut short by a crash: the rest of the batch still goes.
            return null;
        }
    }

    static string Clip(string s) => s.Length <= 256 ? s : s[..256];

    static string Clean(string s)
    {
        if (string.IsNullOrEmpty(s)) return null;
        var chars = s.Select(c => char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '_').Take(64).ToArray();
        return new string(chars);
    }
}
