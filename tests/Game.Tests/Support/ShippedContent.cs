namespace HordeRunner.Game.Tests;

/// <summary>The content folder the game ships, found above the test binaries.</summary>
public static class ShippedContent
{
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "catalogue.json"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/catalogue.json");
    }
}
