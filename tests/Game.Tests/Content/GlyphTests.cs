using System.Text.Json;

namespace HordeRunner.Game.Tests.Content;

public sealed class GlyphTests
{
    /// <summary>Every character a shipped text can show has a glyph in the window's font; a missing one
    /// is drawn as "?".</summary>
    [Fact]
    public void Every_character_of_the_shipped_texts_is_loaded_in_the_font()
    {
        var loaded = RaylibFont.LoadedCodepoints().ToHashSet();
        var missing = new SortedSet<string>();
        int texts = 0;
        foreach (var file in Directory.GetFiles(Application.contentPath, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var text in Strings(doc.RootElement))
            {
                texts++;
                // A character outside the basic plane takes two chars, so the index moves by 2 and
                // ConvertToUtf32 sees the whole pair. Half a pair on its own makes it throw.
                for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                {
                    int cp = char.ConvertToUtf32(text, i);
                    // A line break is layout, not a glyph.
                    if (cp != '\n' && !loaded.Contains(cp)) missing.Add($"U+{cp:X4} in \"{text}\" ({Path.GetFileName(file)})");
                }
            }
        }
        // Without a lower limit the test would pass even if no files or texts had been found.
        Assert.True(texts > 500, $"only {texts} texts read");
        Assert.True(missing.Count == 0, "not in the font: " + string.Join("; ", missing));
    }

    /// <summary>
    /// Goes through objects and arrays recursively and yields values only: property names, numbers,
    /// booleans and nulls are left out. Strings that are keys or references are included, as
    /// nothing here tells them from visible text.
    /// </summary>
    static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString(); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) foreach (var s in Strings(p.Value)) yield return s;
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) foreach (var s in Strings(v)) yield return s;
                break;
        }
    }
}
