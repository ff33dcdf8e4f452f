
namespace HordeRunner.Runner.Tools;

/// <summary>The save inspector: <c>profile show|migrate|new [--data-dir DIR]</c>.</summary>
public static class ProfileCommand
{
    const string k_Usage =
        "usage: profile show [--data-dir DIR]     print the save file as JSON\n" +
        "       profile migrate [--data-dir DIR]  read the save file and write it again in the current format\n" +
        "       profile new [--data-dir DIR]      reset the profile to a new game and write it";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The profile is read and written through the game's own code, as before a world exists.
        WorldServices.BeginSetUp();
        int i = args.Length > 0 && args[0] == "profile" ? 1 : 0;
        string sub = i < args.Length ? args[i++] : null;
        string dataDir = null;
        for (; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) dataDir = args[++i];
            else { stderr.WriteLine("unknown argument " + args[i]); stderr.WriteLine(k_Usage); return 2; }
        }
        if (dataDir != null) Application.persistentDataPath = Path.GetFullPath(dataDir);
        string path = Application.persistentDataPath + "/save.bin";

        switch (sub)
        {
            case "show": return Show(path, stdout, stderr);
            case "migrate": return Migrate(path, stdout, stderr);
            case "new": return New(path, stdout, stderr);
            default:
                stderr.WriteLine(k_Usage);
                return 2;
        }
    }

    /// <summary>Prints what the game would load: the save file, else (as the game does) its backup, saying so.</summary>
    static int Show(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(path)) { stderr.WriteLine("No save file at " + path + "."); return 1; }
        string problem = TryRead(path, out var data, out int version);
        if (problem == null) { stdout.WriteLine(ProfileJson.Write(data, version)); return 0; }

        string bak = path + ".bak";
        string bakProblem = File.Exists(bak) ? TryRead(bak, out data, out version) : "there is none";
        if (bakProblem == null)
        {
            stderr.WriteLine("The save file " + path + " cannot be read (" + problem + "); shown is its backup " + bak
                + ", which the game loads in its place.");
            stdout.WriteLine(ProfileJson.Write(data, version));
            return 0;
        }
        stderr.WriteLine("The save file " + path + " cannot be read (" + problem + "), nor its backup " + bak + " (" + bakProblem
            + "); the game would start a new profile.");
        return 1;
    }

    // Null when the file reads as a profile the game would load, else why not.
    static string TryRead(string path, out PlayerData data, out int version)
    {
        data = null;
        version = 0;
        try { data = PlayerData.ReadFile(path, out version); }
        catch (InvalidDataException e) { return e.Message; }
        return version <= 5 ? "version " + version + ", too old to read" : null;
    }

    static int Migrate(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!File.Exists(path)) { stderr.WriteLine("No save file at " + path + "."); return 1; }
        string problem = null;
        try
        {
            // Reads the file once just to judge it, because the load in Create falls back without
            // telling this method.
            PlayerData.ReadFile(path, out int version);
            if (version <= 5) problem = "version " + version + " is too old to read";
        }
        catch (InvalidDataException e) { problem = e.Message; }
        if (problem == null)
        {
            PlayerData.Create();
            if (!PlayerData.instance.TrySave()) { stderr.WriteLine("Unable to write " + path + "."); return 1; }
            stdout.WriteLine("Saved " + path + " as version 16.");
            return 0;
        }
        // The game's own load decides (the backup, else a new profile); say what it did.
        using (var log = Log.StartCapture())
        {
            PlayerData.Create();
            foreach (var l in log.Lines)
                if (l.Level >= LogLevel.Warning) stderr.WriteLine(l.Text);
        }
        // Still a failure even if Create recovered a profile, because the file itself was not
        // converted.
        stderr.WriteLine("The save file " + path + " could not be migrated as it was (" + problem + ").");
        return 1;
    }

    static int New(string path, TextWriter stdout, TextWriter stderr)
    {
        // Load first, so the reset keeps what a reset keeps (high scores, tutorial, terms, volumes).
        PlayerData.Create();
        bool saved = false;
        // The event tells whether NewSave really wrote the file. It is static, so the handler is
        // removed even after an exception; otherwise each call would leave one behind.
        Action onSaved = () => saved = true;
        PlayerData.OnSaved += onSaved;
        try { PlayerData.NewSave(); }
        finally { PlayerData.OnSaved -= onSaved; }
        if (!saved) { stderr.WriteLine("Unable to write " + path + "."); return 1; }
        stdout.WriteLine("Wrote a new profile to " + path + ".");
        return 0;
    }
}
