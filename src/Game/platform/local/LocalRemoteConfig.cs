using System.Globalization;
using System.Net.Http;
using System.Text.Json;

namespace HordeRunner.Game.Platform.Local;

/// <summary>Remote configuration read from a JSON object in a file of the data folder, or from an https
/// address. The fetch runs on a worker; its completion is raised on the main thread.</summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    readonly string m_DataFolder;
    readonly string m_Source;
    readonly float m_TimeoutSeconds;
    readonly MainThreadQueue m_Main;
    readonly string m_ShippedFile;
    // Replaced whole on the main thread only, so getters never see a half-applied fetch.
    Dictionary<string, JsonElement> m_Values = new();

    public event Action<RemoteFetchStatus> fetchCompleted;

    /// <param name="shippedFile">The configuration published with the game, served when the data
    /// folder holds no file of its own (the normal offline case).</param>
    public LocalRemoteConfig(string dataFolder, string source, float timeoutSeconds, MainThreadQueue mainThread, string shippedFile = null)
    {
        m_ShippedFile = shippedFile;
        m_DataFolder = dataFolder;
        m_Source = source ?? "";
        // Zero, a negative number and NaN all fail this comparison and become 10 seconds.
        m_TimeoutSeconds = timeoutSeconds > 0 ? timeoutSeconds : 10;
        m_Main = mainThread;
    }

    public void Fetch(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes)
    {
        Task.Run(async () =>
        {
            // Stays null when reading or parsing throws, which is how Complete tells failure from
            // success. An empty JSON object is a success with no values.
            Dictionary<string, JsonElement> values = null;
            try { values = Parse(await ReadSource().ConfigureAwait(false)); }
            // No local file is the normal offline case: the defaults stand, and nothing is wrong.
            catch (FileNotFoundException e) { Log.Info("Remote configuration: " + e.Message + "; using the defaults."); }
            catch (Exception e) { Log.Warning("Remote configuration from " + m_Source + " unavailable: " + e.Message); }
            // Posted after either outcome, so a caller waiting for fetchCompleted hears about a
            // failure too.
            m_Main.Post(() => Complete(values));
        });
    }

    /// <summary>
    /// A failed fetch leaves the values of an earlier one in force. The table is swapped before the
    /// event, so handlers that call the getters see the new values.
    /// </summary>
    void Complete(Dictionary<string, JsonElement> values)
    {
        if (values != null) m_Values = values;
        fetchCompleted?.Invoke(values != null ? RemoteFetchStatus.Success : RemoteFetchStatus.Failure);
    }

    async Task<string> ReadSource()
    {
        if (WebAddress.LooksLikeUrl(m_Source))
        {
            if (!WebAddress.IsAllowed(m_Source, out var uri)) throw new InvalidOperationException("only https addresses (or http on this machine) are fetched");
            using var http = CappedHttp.NewClient(m_TimeoutSeconds);
            // Redirects are not followed: a 3xx is a failure like any other status outside 2xx.
            var (status, body) = await CappedHttp.Get(http, uri, CappedHttp.ConfigBodyCap, m_TimeoutSeconds).ConfigureAwait(false);
            if (status < 200 || status > 299) throw new HttpRequestException("the server answered status " + status);
            return body;
        }
        // A plain file name inside the data folder, never a path that leaves it.
        if (m_Source.Length == 0 || Path.GetFileName(m_Source) != m_Source || m_Source == ".." || m_Source == ".")
            throw new InvalidOperationException("the source must be a file name in the data folder or an https address");
        var path = Path.Combine(m_DataFolder, m_Source);
        if (!File.Exists(path))
        {
            if (m_ShippedFile == null || !File.Exists(m_ShippedFile)) throw new FileNotFoundException("no file " + path);
            Log.Info("Remote configuration: no file " + path + "; serving the shipped " + m_ShippedFile + ".");
            path = m_ShippedFile;
        }
        return DataFile.ReadAllText(path, CappedHttp.ConfigBodyCap);
    }

    static Dictionary<string, JsonElement> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the remote configuration is not a JSON object");
        var d = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // Clone is needed because the elements point into the document's memory, which is released
        // when this method returns. A name that occurs twice keeps its last value, and names
        // differ by case.
        foreach (var p in doc.RootElement.EnumerateObject()) d[p.Name] = p.Value.Clone();
        return d;
    }

    /// <summary>
    /// Accepts a number or a string holding one. The string must use a point: "1.5" gives 1.5,
    /// while "1,5" gives the default.
    /// </summary>
    public float GetFloat(string key, float defaultValue)
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)) return (float)d;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var i)) return i;
            // Numbers that are not plain integers are cut towards zero: 3.7 gives 3 and -3.7 gives
            // -3. The range check comes before the cast, so 3000000000 gives the default and not a
            // meaningless integer.
            if (v.TryGetDouble(out var d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        // Strings are stricter than numbers here: "12" gives 12, but "3.7" gives the default.
        if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) return s;
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            // Any number but zero is true, so 0.5 counts as true.
            case JsonValueKind.Number: return v.TryGetDouble(out var d) ? d != 0 : defaultValue;
            case JsonValueKind.String:
                var s = v.GetString();
                // Takes "true" and "false" in any case. "1" and "0" are handled below because
                // bool.TryParse refuses them; other text such as "yes" gives the default.
                if (bool.TryParse(s, out var b)) return b;
                if (s == "1") return true;
                if (s == "0") return false;
                return defaultValue;
            default: return defaultValue;
        }
    }

    /// <summary>
    /// Numbers and booleans come back as written in the JSON, so 1.50 gives "1.50" and not "1.5". A
    /// null, an array or an object gives the default.
    /// </summary>
    public string GetString(string key, string defaultValue)
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => defaultValue,
        };
    }
}
