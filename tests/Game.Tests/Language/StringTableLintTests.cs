using System.Text.Json;
using System.Text.RegularExpressions;
using HordeRunner.Engine;
using HordeRunner.Game.Tests.Support;
using HordeRunner.Runner.Raylib;

namespace HordeRunner.Game.Tests.Language;

/// <summary>The shipped string tables: complete in every language, each key used somewhere, each
/// translation taking the same values as the English, and every text a screen authors going through them.</summary>
public sealed partial class StringTableLintTests
{
    static readonly Localization s_Shipped = new();
    /// <summary>The source tree (the tests run from their build folder).</summary>
    static string Source
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Runner.slnx"))) return Path.Combine(dir.FullName, "src");
            throw new Xunit.Sdk.XunitException("the source tree is not above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void Six_languages_ship_with_every_key_and_the_english_placeholders()
    {
        Assert.Equal(new[] { "en", "de", "fr", "es", "pt-BR", "ru" }, s_Shipped.languages);
        var english = s_Shipped.Table("en");
        var faults = new List<string>();
        foreach (var code in s_Shipped.languages)
        {
            var table = s_Shipped.Table(code);
            foreach (var key in english.keys)
            {
                english.TryGet(key, out var en);
                if (!table.TryGet(key, out var text)) { faults.Add($"{code}: no \"{key}\""); continue; }
                if (string.IsNullOrWhiteSpace(text)) faults.Add($"{code}: \"{key}\" is empty");
                var want = Placeholders(en);
                var got = Placeholders(text);
                if (!want.SequenceEqual(got)) faults.Add($"{code}: \"{key}\" takes {{{string.Join(",", got)}}}, English {{{string.Join(",", want)}}}");
            }
            foreach (var key in table.keys) if (!english.TryGet(key, out _)) faults.Add($"{code}: \"{key}\" is not an English key");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The lint's own checks catch what they are for: a table made with each fault is reported.</summary>
    [Fact]
    public void The_placeholder_check_tells_a_changed_or_missing_value_from_a_moved_one()
    {
        Assert.Equal(new[] { 0, 1 }, Placeholders("{1} of {0}"));
        Assert.NotEqual(Placeholders("{0} coins"), Placeholders("coins"));
        Assert.NotEqual(Placeholders("{0}/{1}"), Placeholders("{0}/{0}"));
    }

    [Fact]
    public void Every_key_is_used_by_a_screen_or_the_code()
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Source, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Literal().Matches(File.ReadAllText(file))) used.Add(m.Groups[1].Value);
        foreach (var file in Directory.GetFiles(Application.contentPath, "*.json", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + Localization.Folder + Path.DirectorySeparatorChar)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var s in Strings(doc.RootElement)) used.Add(s);
        }
        var unused = s_Shipped.Table("en").keys.Where(k => !used.Contains(k)).OrderBy(k => k).ToList();
        Assert.True(unused.Count == 0, "keys no screen uses: " + string.Join(", ", unused));
    }

    /// <summary>A label authored with words and no key would stay English in every language.</summary>
    [Fact]
    public void Every_authored_label_with_words_has_a_key_that_exists()
    {
        var faults = new List<string>();
        foreach (var file in Directory.GetFiles(Application.contentPath, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var label in Labels(doc.RootElement))
            {
                string text = label.TryGetProperty("m_Text", out var t) ? t.GetString() : "";
                string key = label.TryGetProperty("key", out var k) ? k.GetString() : null;
                if (key != null && !s_Shipped.Has(key)) faults.Add($"{Path.GetFileName(file)}: key \"{key}\" is in no table");
                // One letter is a symbol ("X" closes); longer words are language.
                if (key == null && text.Count(char.IsLetter) > 1) faults.Add($"{Path.GetFileName(file)}: \"{text}\" has no key");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Code that writes a word straight into a label would show English in every language: a
    /// text a player reads goes through a key. (Names, numbers and other systems' texts are values, not literals.)</summary>
    [Fact]
    public void No_code_writes_a_literal_word_into_a_label()
    {
        var faults = new List<string>();
        foreach (var folder in new[] { "Game", "Runner" })
            foreach (var file in Directory.GetFiles(Path.Combine(Source, folder), "*.cs", SearchOption.AllDirectories))
            {
                // The window backend's own demo screens are a developer's tool, not the game.
                if (file.Contains(Path.Combine("Runner", "Raylib"))) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (LiteralIntoLabel().IsMatch(lines[i])) faults.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Matches(LiteralIntoLabel(), "label.text = \"Loading...\";");
        Assert.Matches(LiteralIntoLabel(), "row.SetNumber(count, null, \" coins\");");
        Assert.DoesNotMatch(LiteralIntoLabel(), "label.SetKey(\"title.loading\");");
    }

    /// <summary>The window draws from a glyph atlas of the loaded codepoints rasterised from DejaVu Sans:
    /// every character of every table must be in both (accented capitals, Cyrillic, typographic quotes).</summary>
    [Fact]
    public void Every_character_of_every_language_is_in_the_atlas_and_in_the_font_file()
    {
        var atlas = RaylibFont.LoadedCodepoints().ToHashSet();
        var regular = FontMetrics.Regular.Value;
        var bold = FontMetrics.Bold.Value;
        var faults = new SortedSet<string>();
        foreach (var code in s_Shipped.languages)
        {
            var table = s_Shipped.Table(code);
            foreach (var key in table.keys)
            {
                table.TryGet(key, out var text);
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value == '\n') continue;
                    if (!atlas.Contains(rune.Value)) faults.Add($"U+{rune.Value:X4} of {code} \"{key}\" is not in the atlas");
                    if (!regular.Has(rune.Value) || !bold.Has(rune.Value)) faults.Add($"U+{rune.Value:X4} of {code} \"{key}\" has no glyph in DejaVu Sans");
                }
            }
        }
        foreach (var cp in new[] { 'Ä', 'Ö', 'Ü', 'É', 'È', 'Ç', 'Ñ', 'Á', 'Í', 'Ó', 'Ú', 'Ê', 'Ã', 'Õ', 'ß', 'Ё', 'Ж', 'Щ', 'Я', 'ё', 'я', '¡', '¿', '«', '»', '„', '“' })
            if (!atlas.Contains(cp)) faults.Add($"{cp} is not in the atlas");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    internal static int[] Placeholders(string text) =>
        Placeholder().Matches(text).Select(m => m.Groups[1].Value[0] - '0').Distinct().OrderBy(i => i).ToArray();

    [GeneratedRegex(@"\{([0-9])\}")] private static partial Regex Placeholder();
    [GeneratedRegex("\\.text\\s*=\\s*\\$?\"[^\"]*[A-Za-z]{2,}|SetText\\(\\$?\"[^\"]*[A-Za-z]{2,}|SetNumbers?\\([^;]*\"[^\"]*[A-Za-z]{2,}[^\"]*\"|UiBuild\\.(Label|Button)\\([^;]*\"[^\"]*[a-z]{2,}[^\"]*\", [0-9]")]
    private static partial Regex LiteralIntoLabel();
    [GeneratedRegex("\"([a-z][a-z0-9_]*\\.[a-z0-9_.]+)\"")] private static partial Regex Literal();

    static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString(); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) foreach (var s in Strings(p.Value)) yield return s; break;
            case JsonValueKind.Array: foreach (var v in e.EnumerateArray()) foreach (var s in Strings(v)) yield return s; break;
        }
    }

    static IEnumerable<JsonElement> Labels(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == "Label") yield return e;
            foreach (var p in e.EnumerateObject()) foreach (var l in Labels(p.Value)) yield return l;
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var v in e.EnumerateArray()) foreach (var l in Labels(v)) yield return l;
    }
}
