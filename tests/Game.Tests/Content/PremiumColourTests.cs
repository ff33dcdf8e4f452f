using System.Text.Json;

namespace HordeRunner.Game.Tests.Content;

public sealed class PremiumColourTests
{
    /// <summary>The premium currency looks the same on every screen: each star drawn for it (in a
    /// premium section, pill, button or banner) has the one colour.</summary>
    [Fact]
    public void Every_premium_star_in_the_shipped_screens_has_the_same_colour()
    {
        var colours = new Dictionary<string, List<string>>();
        foreach (var file in Directory.GetFiles(Application.contentPath, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement, Path.GetFileName(file), colours);
        }
        int stars = colours.Values.Sum(v => v.Count);
        // Without a floor, a scan that recognised one lone star would pass the colour check
        // trivially.
        Assert.True(stars >= 6, $"only {stars} premium stars found");
        Assert.True(colours.Count == 1, "premium stars in several colours: "
            + string.Join("; ", colours.Select(kv => kv.Key + ": " + string.Join(", ", kv.Value))));
    }

    static void Walk(JsonElement e, string path, Dictionary<string, List<string>> colours)
    {
        if (e.ValueKind == JsonValueKind.Array) { foreach (var v in e.EnumerateArray()) Walk(v, path, colours); return; }
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            string here = path + "/" + (e.TryGetProperty("name", out var n) ? n.GetString() : "?");
            foreach (var c in comps.EnumerateArray())
            {
                if (!c.TryGetProperty("type", out var t) || t.GetString() != "Image") continue;
                if (!c.TryGetProperty("sprite", out var s) || s.ValueKind != JsonValueKind.Object
                    || !s.TryGetProperty("shape", out var shape) || shape.GetString() != "Star") continue;
                // The whole path counts, file name included, so a star called "Icon" below an
                // object called "PremiumPill" is taken.
                if (!here.Contains("Premium", StringComparison.OrdinalIgnoreCase)) continue;
                // Lower-casing files "#FFAA00" and "#ffaa00" under one key; an Image with no
                // colour is filed as "white".
                var colour = c.TryGetProperty("color", out var col) ? col.GetString().ToLowerInvariant() : "white";
                if (!colours.TryGetValue(colour, out var list)) colours[colour] = list = new List<string>();
                list.Add(here);
            }
            if (e.TryGetProperty("children", out var children)) Walk(children, here, colours);
            return;
        }
        // An object without a components array adds nothing to the path; its property values are
        // searched in turn.
        foreach (var p in e.EnumerateObject()) Walk(p.Value, path, colours);
    }
}
