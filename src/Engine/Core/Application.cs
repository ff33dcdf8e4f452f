namespace HordeRunner.Engine;

/// <summary>Process-wide facts the host sets once at start-up.</summary>
public static class Application
{
    static string s_DataPath;

    /// <summary>The per-user data folder (save file, settings, logs, local service data).
    /// Defaults to $XDG_DATA_HOME/HordeRunner or ~/.local/share/HordeRunner.</summary>
    public static string persistentDataPath
    {
        get => s_DataPath ??= DefaultDataPath();
        set => s_DataPath = value;
    }

    /// <summary>Frames per second the game asks the host for; -1 leaves it to the host.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>The folder holding <c>content/</c>.</summary>
    public static string contentPath { get; set; } = FindContent();

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "HordeRunner");
    }

    /// <summary>content/ beside the executable, else the nearest one up the folder tree (running from the source tree).</summary>
    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "catalogue.json"))) return c;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
