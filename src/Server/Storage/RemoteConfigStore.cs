using System.Text.Json;
using System.Text.Json.Nodes;

namespace HordeRunner.Server.Storage;

/// <summary>The remote configuration the game reads at start: one JSON object of known keys, with a
/// version that goes up on every change so clients fetch it again only then.</summary>
public sealed class RemoteConfigStore
{
    /// <summary>The keys the game reads, with their type and a value for those the game ships none of.</summary>
    public static readonly (string key, JsonValueKind kind, JsonNode value)[] Keys =
    {
        ("MinSpeed", JsonValueKind.Number, 0),
        ("MaxSpeed", JsonValueKind.Number, 0),
        ("SpeedAcc", JsonValueKind.Number, 0),
        ("Version", JsonValueKind.String, ""),
        ("VersionLog", JsonValueKind.String, ""),
        ("HideBanner", JsonValueKind.True, false),
        ("HideIntersitial", JsonValueKind.True, false),
        ("RewardedAdReward", JsonValueKind.Number, 0),
        ("DailySpinMaxCount", JsonValueKind.Number, 0),
        ("WaitingToSpinSeconds", JsonValueKind.Number, 0),
        ("FirstInterstitialAfterSeconds", JsonValueKind.Number, 0),
    };
    static readonly HashSet<string> s_Integers = new() { "RewardedAdReward", "DailySpinMaxCount", "WaitingToSpinSeconds", "FirstInterstitialAfterSeconds" };
    public const int MaxBodyBytes = 16 * 1024;

    readonly Database m_Db;
    readonly TimeProvider m_Clock;

    public RemoteConfigStore(Database db, TimeProvider clock)
    {
        m_Db = db;
        m_Clock = clock;
    }

    /// <summary>Every key at the value a server nobody configured serves: the game's own shipped
    /// configuration (it decides a new player's first hour of adverts) over the values above.</summary>
    public static string Defaults() => s_Defaults.Value;

    static readonly Lazy<string> s_Defaults = new(() => WithShipped(Path.Combine(HordeRunner.Engine.Core.Application.contentPath, "services", "remote-config.json")));

    /// <summary>The values above, each replaced by the one <paramref name="shippedFile"/> gives it when
    /// that one has the key's type; a missing or unreadable file leaves them as they are.</summary>
    public static string WithShipped(string shippedFile)
    {
        var o = new JsonObject();
        foreach (var (key, _, value) in Keys) o[key] = value.DeepClone();
        JsonObject shipped = null;
        try { if (File.Exists(shippedFile)) shipped = JsonNode.Parse(File.ReadAllText(shippedFile), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })?.AsObject(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException) { shipped = null; }
        if (shipped == null) return o.ToJsonString();
        foreach (var (key, kind, _) in Keys)
            if (shipped[key] is JsonNode v && Fits(key, kind, v)) o[key] = v.DeepClone();
        return o.ToJsonString();
    }

    static bool Fits(string name, JsonValueKind want, JsonNode value)
    {
        var kind = value?.GetValueKind() ?? JsonValueKind.Null;
        bool fits = want == JsonValueKind.True ? kind is JsonValueKind.True or JsonValueKind.False : kind == want;
        return fits && (!s_Integers.Contains(name) || (value.AsValue().TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue));
    }

    /// <summary>Checks an operator's configuration: a JSON object of known keys with values of their type.
    /// Returns it in a canonical form (every key, the missing ones at their defaults), or null with the problem.</summary>
    public static string Validate(string json, out string problem)
    {
        problem = null;
        JsonNode node;
        try { node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 4 }); }
        catch (JsonException e) { problem = "not JSON: " + e.Message; return null; }
        if (node is not JsonObject given) { problem = "the configuration must be a JSON object"; return null; }
        var result = JsonNode.Parse(Defaults()).AsObject();
        foreach (var (name, value) in given)
        {
            int i = Array.FindIndex(Keys, k => k.key == name);
            if (i < 0) { problem = $"unknown key \"{name}\" (known: {string.Join(", ", Keys.Select(k => k.key))})"; return null; }
            var want = Keys[i].kind;
            if (!Fits(name, want, value)) { problem = $"\"{name}\" must be {(want == JsonValueKind.True ? "true or false" : s_Integers.Contains(name) ? "a whole number" : want.ToString().ToLowerInvariant())}"; return null; }
            result[name] = value.DeepClone();
        }
        var text = result.ToJsonString();
        if (text.Length > MaxBodyBytes) { problem = "the configuration is too long"; return null; }
        return text;
    }

    public async Task<(long version, string body)> Current(CancellationToken ct)
    {
        await using var c = await m_Db.Open(ct);
        await using var r = await Database.Command(c, "SELECT version, body FROM remote_config WHERE id = 1").ExecuteReaderAsync(ct);
        if (await r.ReadAsync(ct)) return (r.GetInt64(0), r.GetString(1));
        return (0, Defaults());
    }

    /// <summary>Stores a checked configuration; the version goes up only when the text changed.</summary>
    public async Task<long> Set(string canonical, CancellationToken ct)
    {
        var (version, body) = await Current(ct);
        if (version > 0 && body == canonical) return version;
        await using var c = await m_Db.Open(ct);
        var v = await Database.Command(c,
            @"INSERT INTO remote_config (id, version, body, updated_at) VALUES (1, 1, @b, @t)
              ON CONFLICT (id) DO UPDATE SET version = remote_config.version + 1, body = @b, updated_at = @t
              RETURNING version",
            ("b", canonical), ("t", m_Clock.GetUtcNow().ToUnixTimeMilliseconds())).ExecuteScalarAsync(ct);
        return Convert.ToInt64(v);
    }
}
