using System.Text.Json;

namespace HordeRunner.Game.Platform.Local;

/// <summary>A JSON list read entry by entry: a null or malformed entry is skipped with a warning naming the
/// file and its place, and every good entry is still used. A file that is no list at all throws.</summary>
public static class JsonEntries
{
    /// <param name="problem">Why a read entry cannot be used (a required field empty), or null when it can.</param>
    public static List<T> Read<T>(string path, string json, JsonSerializerOptions options, Func<T, string> problem, out int skipped) where T : class
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.ReadCommentHandling,
        });
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the file holds no list");
        var list = new List<T>();
        skipped = 0;
        int index = 0;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            string why;
            T value = null;
            try
            {
                value = e.Deserialize<T>(options);
                why = value == null ? "it is null" : problem(value);
            }
            catch (Exception x) when (x is JsonException or NotSupportedException or InvalidOperationException) { why = x.Message; }
            if (why == null) list.Add(value);
            else
            {
                skipped++;
                Log.Warning($"{path}: entry {index} is skipped ({why}); the other entries are used.");
            }
            index++;
        }
        return list;
    }
}
