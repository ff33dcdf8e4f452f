using System.Globalization;
using System.Text.Json;

namespace HordeRunner.Engine.Text;

/// <summary>One language's texts by key, with the way that language writes numbers. Read from
/// <c>content/strings/CODE.json</c>; never changed after reading, so worlds share it.</summary>
public sealed class StringTable
{
    public string code { get; }
    /// <summary>The language's own name for itself ("Deutsch"), shown on the settings row.</summary>
    public string name { get; }
    public NumberFormatInfo numbers { get; }
    readonly Dictionary<string, string> m_Texts;

    public StringTable(string code, string name, string groupSeparator, string decimalSeparator, Dictionary<string, string> texts)
    {
        this.code = code;
        this.name = name;
        var n = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        n.NumberGroupSeparator = groupSeparator ?? ",";
        n.NumberDecimalSeparator = decimalSeparator ?? ".";
        numbers = NumberFormatInfo.ReadOnly(n);
        m_Texts = texts;
    }

    public int count => m_Texts.Count;
    public IEnumerable<string> keys => m_Texts.Keys;
    public bool TryGet(string key, out string text) => m_Texts.TryGetValue(key, out text);

    /// <summary>Reads one table file; a broken file throws with its path in the message.</summary>
    public static StringTable Read(string path)
    {
        var code = Path.GetFileNameWithoutExtension(path);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) throw new JsonException($"\"{p.Name}\" is not a text");
                    texts[p.Name] = p.Value.GetString();
                }
            return new StringTable(code, Text(root, "language") ?? code, Text(root, "groupSeparator"), Text(root, "decimalSeparator"), texts);
        }
        catch (JsonException e) { throw new InvalidDataException($"{path}: {e.Message}", e); }
    }

    static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
