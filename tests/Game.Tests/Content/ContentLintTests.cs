
namespace HordeRunner.Game.Tests.Content;

/// <summary>Every shipped content file must read without a single problem: known component types,
/// known fields, resolvable "#path" and "@key" references, and no file left out of the catalogue.</summary>
public class ContentLintTests
{
    static ContentFolder Load(string root = null)
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        return new ContentFolder(root ?? Application.contentPath);
    }

    /// <summary>Reads every catalogue entry and builds every scene of <paramref name="root"/>; the problems found.</summary>
    public static List<string> Lint(string root)
    {
        var content = Load(root);
        foreach (var e in content.catalogue.entries)
        {
            // Templates and assets have separate loaders. The loaded objects are dropped, since
            // only the problems recorded on the way matter here.
            if (content.IsTemplate(e.key)) content.LoadTemplate(e.key);
            else content.LoadAsset(e.key, typeof(Asset));
        }
        foreach (var file in Directory.GetFiles(Path.Combine(content.root, "scenes"), "*.json"))
        {
            // Build hands back an enumerator and does its work as that is advanced, so it has to
            // be run to the end before the problems are complete.
            var it = content.Build(Path.GetFileNameWithoutExtension(file), new List<SceneObject>());
            while (it.MoveNext()) { }
        }
        return content.problems;
    }

    [Fact]
    public void Every_catalogue_entry_reads_cleanly()
    {
        var content = Load();
        Assert.NotEmpty(content.catalogue.entries);
        foreach (var e in content.catalogue.entries)
        {
            Assert.True(File.Exists(content.catalogue.PathOf(e)), $"{e.key}: file {e.file} is missing");
            if (content.IsTemplate(e.key)) Assert.NotNull(content.LoadTemplate(e.key));
            else Assert.NotNull(content.LoadAsset(e.key, typeof(Asset)));
        }
        Assert.True(content.problems.Count == 0, string.Join("\n", content.problems));
    }

    [Fact]
    public void Every_scene_builds_cleanly()
    {
        var content = Load();
        var scenes = Directory.GetFiles(Path.Combine(content.root, "scenes"), "*.json");
        Assert.NotEmpty(scenes);
        foreach (var file in scenes)
        {
            var roots = new List<SceneObject>();
            var it = content.Build(Path.GetFileNameWithoutExtension(file), roots);
            while (it.MoveNext()) { }
            Assert.NotEmpty(roots);
        }
        Assert.True(content.problems.Count == 0, string.Join("\n", content.problems));
    }

    [Fact]
    public void Every_sound_recipe_reads_and_renders()
    {
        // The capture starts before loading, so warnings and errors from both reading and
        // rendering are counted at the end.
        using var log = Log.StartCapture();
        var library = AudioLibrary.Load(Path.Combine(Application.contentPath, "audio"));
        library.RenderAll();
        Assert.Equal(0, library.fileErrors);
        Assert.NotEmpty(library.clipNames);
        // A missing clip makes the comparison null > 0, which is false, so it fails just as an
        // empty one does.
        foreach (var name in library.clipNames) Assert.True(library.GetClip(name)?.samples > 0, $"sound {name} is empty");
        Assert.Equal(0, log.Count(LogLevel.Error) + log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Every_json_file_is_reachable_from_the_catalogue_or_is_a_scene()
    {
        var content = Load();
        var root = Path.GetFullPath(content.root);
        var known = content.catalogue.entries.Select(e => Path.GetFullPath(content.catalogue.PathOf(e))).ToHashSet();
        known.Add(Path.Combine(root, "catalogue.json"));
        var strays = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(Path.GetFullPath)
            .Where(f => !known.Contains(f)
                && !f.StartsWith(Path.Combine(root, "scenes") + Path.DirectorySeparatorChar)
                && !f.StartsWith(Path.Combine(root, "audio") + Path.DirectorySeparatorChar)
                // The shipped answers of the local outside services, read by them rather than the catalogue.
                && !f.StartsWith(Path.Combine(root, "services") + Path.DirectorySeparatorChar)
                // The string tables, read by the language choice (and checked by their own lint).
                && !f.StartsWith(Path.Combine(root, Localization.Folder) + Path.DirectorySeparatorChar))
            .Select(f => Path.GetRelativePath(root, f))
            .ToList();
        Assert.True(strays.Count == 0, "not in the catalogue: " + string.Join(", ", strays));
    }
}
