using System.Collections.Concurrent;

namespace HordeRunner.Game.Replays;

/// <summary>A 64-bit FNV-1a hash of the content a run depends on: the catalogue, the main scene, the
/// run's and the app's templates, segments, themes, characters, obstacles, zombies, pickups and
/// power-ups (not the screens, sounds, the store or the service defaults: a new button leaves every
/// replay playable). Worked out once per content folder.</summary>
public static class ReplayContentHash
{
    static readonly string[] s_Folders = { "characters", "obstacles", "pickups", "powerups", "segments", "templates/app", "templates/run", "themes", "zombies" };
    static readonly string[] s_Files = { "catalogue.json", "scenes/Main.json" };
    static readonly ConcurrentDictionary<string, ulong> s_Known = new();

    public static ulong Of(ContentFolder content) => content == null ? 0 : Of(content.root);

    public static ulong Of(string contentRoot) => s_Known.GetOrAdd(Path.GetFullPath(contentRoot), Compute);

    static ulong Compute(string root)
    {
        var files = new List<string>();
        foreach (var file in s_Files)
            if (File.Exists(Path.Combine(root, file))) files.Add(Path.Combine(root, file));
        foreach (var folder in s_Folders)
        {
            var dir = Path.Combine(root, folder);
            if (Directory.Exists(dir)) files.AddRange(Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
        }
        // Sorted by their path inside the folder, with '/' between names, so every machine agrees.
        var named = files.Select(f => (name: Path.GetRelativePath(root, f).Replace('\\', '/'), path: f)).OrderBy(f => f.name, StringComparer.Ordinal);
        ulong h = 14695981039346656037UL;
        foreach (var (name, path) in named)
        {
            h = Mix(h, System.Text.Encoding.UTF8.GetBytes(name));
            h = Mix(h, File.ReadAllBytes(path));
        }
        return h;
    }

    static ulong Mix(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) { h ^= b; h *= 1099511628211UL; }
        // A separator, so moving a byte from one file to the next changes the hash.
        h ^= 0xFF; h *= 1099511628211UL;
        return h;
    }
}
