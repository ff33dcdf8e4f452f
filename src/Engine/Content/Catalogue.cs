using System.Text.Json;

namespace HordeRunner.Engine.Content;

/// <summary>content/catalogue.json: asset key → file, with labels for loading groups.</summary>
public sealed class Catalogue
{
    public sealed record Entry(string key, string file, string[] labels);

    readonly Dictionary<string, Entry> m_Entries = new();
    readonly List<Entry> m_Order = new();
    public string root { get; }

    public Catalogue(string contentRoot)
    {
        root = contentRoot;
        var path = Path.Combine(contentRoot, "catalogue.json");
        if (!File.Exists(path)) { error = $"no content catalogue at {path}"; Log.Warning($"No content catalogue at {path}."); return; }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.GetProperty("assets").EnumerateObject())
            {
                // An entry is a bare path or an object with "file" and optional "labels", so "a":
                // "x.json" gives file x.json and no labels. An object without "file" throws
                // KeyNotFoundException, which ends the read for the entries after it too.
                string file = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetProperty("file").GetString();
                string[] labels = Array.Empty<string>();
                if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("labels", out var l))
                    labels = l.EnumerateArray().Select(x => x.GetString()).ToArray();
                var e = new Entry(p.Name, file, labels);
                if (m_Entries.TryAdd(p.Name, e)) m_Order.Add(e);
                else Log.Warning($"catalogue.json: key '{p.Name}' appears twice; the first stands.");
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error = $"catalogue.json could not be read: {ex.Message}";
            Log.Error(error);
        }
    }

    /// <summary>Why the catalogue could not be read, or null.</summary>
    public string error { get; }

    public bool Contains(string key) => m_Entries.ContainsKey(key);
    public Entry Get(string key) => m_Entries.TryGetValue(key, out var e) ? e : null;
    public IReadOnlyList<Entry> entries => m_Order;
    /// <summary>
    /// Labels match by exact, case-sensitive text; an unknown label gives an empty sequence. The
    /// filter runs each time the result is enumerated.
    /// </summary>
    public IEnumerable<Entry> WithLabel(string label) => m_Order.Where(e => Array.IndexOf(e.labels, label) >= 0);
    public string PathOf(Entry e) => Path.Combine(root, e.file);
}
