namespace HordeRunner.Engine.Core;

/// <summary>Facts the host sets at start-up: the data folder and frame rate belong to the current
/// world (tests run worlds on folders of their own side by side); the content folder is the process's.</summary>
public static class Application
{
    sealed class Facts
    {
        public string dataPath;
        public string dataPathProblem;
        public int targetFrameRate = -1;
    }

    static Facts Current => WorldServices.current.GetOrAdd<Facts>();

    /// <summary>The per-user data folder (save file, settings, logs, local service data).
    /// Defaults to $XDG_DATA_HOME/HordeRunner or ~/.local/share/HordeRunner.</summary>
    public static string persistentDataPath
    {
        get => Current.dataPath ??= DefaultDataPath();
        set => Current.dataPath = value;
    }

    /// <summary>Why nothing can be written to the data folder (a read-only disk, no permission), or null
    /// when it can: the game plays on, and tells the player that progress is not kept.</summary>
    public static string dataPathProblem { get => Current.dataPathProblem; set => Current.dataPathProblem = value; }

    /// <summary>Frames per second the game asks the host for; -1 leaves it to the host.</summary>
    public static int targetFrameRate { get => Current.targetFrameRate; set => Current.targetFrameRate = value; }

    /// <summary>The folder holding <c>content/</c>, found once beside the executable.</summary>
    public static string contentPath { get; } = FindContent();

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
