using System.Text.Json;
using System.Text.Json.Nodes;

namespace HordeRunner.Game.App;

/// <summary>What the player chooses in the settings pop-up beyond sound: controls, display,
/// accessibility, the graphics quality and the language. Kept in three sections and the top-level
/// "graphicsQuality" and "language" of <c>settings.json</c> (beside the service settings, which are left as they
/// are) and written through a temporary file, so a crash never loses the file.</summary>
public sealed class PlayerSettings
{
    public Dictionary<string, List<string>> controls { get; set; }
    public DisplayOptions display { get; set; } = new();
    public AccessibilityOptions accessibility { get; set; } = new();
    /// <summary>"low", "medium" or "high" (see <see cref="GameSettings.graphicsQuality"/>).</summary>
    public string graphicsQuality { get; set; } = "medium";
    /// <summary>The best run races beside the player as a ghost ("ghost" in the settings file).</summary>
    public bool ghost { get; set; } = true;
    /// <summary>The language code the player chose ("de"); none until they choose, and the desktop's language is used.</summary>
    public string language { get; set; }
    /// <summary>The quality as the display backend takes it: 0 low, 1 medium, 2 high.</summary>
    public int graphicsQualityLevel => Math.Max(0, Array.IndexOf(GameSettings.GraphicsQualities, graphicsQuality));

    /// <summary>The settings in use (the current world's); the defaults until the host loads the file.</summary>
    public static PlayerSettings current
    {
        get => FrontDoor.Get<PlayerSettings>() ?? (current = new PlayerSettings());
        set => FrontDoor.Set(value);
    }
    /// <summary>Where <see cref="Save"/> writes; none means nothing is written (tests that do not ask for it).</summary>
    public static string folder { get => FrontDoor.State<Folder>().path; set => FrontDoor.State<Folder>().path = value; }
    sealed class Folder { public string path; }

    static readonly JsonSerializerOptions s_Options = new() { PropertyNameCaseInsensitive = true, WriteIndented = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads the three sections from the folder's settings file; missing or broken ones give defaults.</summary>
    public static PlayerSettings Load(string dataFolder)
    {
        var result = new PlayerSettings();
        var path = Path.Combine(dataFolder, GameSettings.FileName);
        if (!File.Exists(path)) return result;
        try
        {
            if (JsonNode.Parse(DataFile.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) is not JsonObject root) return result;
            result.controls = root["controls"]?.Deserialize<Dictionary<string, List<string>>>(s_Options);
            result.display = root["display"]?.Deserialize<DisplayOptions>(s_Options) ?? new DisplayOptions();
            result.accessibility = root["accessibility"]?.Deserialize<AccessibilityOptions>(s_Options) ?? new AccessibilityOptions();
            result.display.Sanitise();
            result.language = root["language"] is JsonValue l && l.TryGetValue(out string code) && !string.IsNullOrWhiteSpace(code) ? code.Trim() : null;
            result.graphicsQuality = GameSettings.SanitiseQuality(root["graphicsQuality"] is JsonValue q && q.TryGetValue(out string text) ? text : null);
            result.ghost = !(root["ghost"] is JsonValue g && g.TryGetValue(out bool on)) || on;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Settings file " + path + ": player settings unreadable, using the defaults: " + e.Message);
        }
        return result;
    }

    /// <summary>Writes the three sections into the settings file of <see cref="folder"/>, keeping its other entries.</summary>
    public void Save() { if (folder != null) Save(folder); }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, GameSettings.FileName);
        try
        {
            JsonObject root = null;
            if (File.Exists(path))
            {
                string problem = null;
                try { root = JsonNode.Parse(DataFile.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }) as JsonObject; }
                catch (Exception e) when (e is JsonException or IOException) { problem = e.Message; }
                // What the player wrote there (a server line, other keys) is kept beside the new file, not overwritten.
                if (root == null)
                {
                    var aside = HordeRunner.Game.Platform.Local.DamagedFile.MoveAside(path);
                    Log.Warning("Settings file " + path + " was " + (problem != null ? "malformed (" + problem + ")" : "not a JSON object") + "; it is rewritten with the player settings only"
                        + (aside != null ? ", the old one kept as " + Path.GetFileName(aside) : "") + ".");
                }
            }
            root ??= new JsonObject();
            root["controls"] = controls == null ? null : JsonSerializer.SerializeToNode(controls, s_Options);
            root["display"] = JsonSerializer.SerializeToNode(display, s_Options);
            root["accessibility"] = JsonSerializer.SerializeToNode(accessibility, s_Options);
            root["graphicsQuality"] = GameSettings.SanitiseQuality(graphicsQuality);
            root["ghost"] = ghost;
            if (language != null) root["language"] = language;
            AtomicFile.WriteAllText(path, root.ToJsonString(s_Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings file " + path + " could not be written: " + e.Message);
        }
    }
}

/// <summary>Window and frame pacing choices.</summary>
public sealed class DisplayOptions
{
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    public bool fullscreen { get; set; }
    public bool vsync { get; set; }
    /// <summary>Frames per second the game waits for: 30, 60, 120, or 0 for no cap.</summary>
    public int frameCap { get; set; } = 60;
    /// <summary>Window placement from the last session; a negative x means "let the system place it".</summary>
    public int windowX { get; set; } = -1;
    public int windowY { get; set; } = -1;
    public int windowWidth { get; set; }
    public int windowHeight { get; set; }

    internal void Sanitise()
    {
        if (Array.IndexOf(FrameCaps, frameCap) < 0)
        {
            Log.Warning($"Setting display.frameCap = {frameCap} is not one of 30, 60, 120 or 0; using the default 60.");
            frameCap = 60;
        }
        var d = new DisplayOptions();
        foreach (var r in s_Ranges) r.Apply(this, d);
        if (windowWidth < 320 || windowHeight < 240) windowWidth = windowHeight = 0;
    }

    // Every numeric choice but the frame cap (a set of values, above) has a line here; a test checks none is missing.
    // Sizes far beyond any screen make the window system fail; 0 means "not chosen".
    static readonly SettingRange<DisplayOptions>[] s_Ranges =
    {
        new("display.windowX", -16384, 16384, o => o.windowX, (o, v) => o.windowX = (int)v),
        new("display.windowY", -16384, 16384, o => o.windowY, (o, v) => o.windowY = (int)v),
        new("display.windowWidth", 0, 7680, o => o.windowWidth, (o, v) => o.windowWidth = (int)v),
        new("display.windowHeight", 0, 4320, o => o.windowHeight, (o, v) => o.windowHeight = (int)v),
    };

    /// <summary>The numeric choices that have a range (without the "display." prefix).</summary>
    public static IEnumerable<string> rangedSettings => s_Ranges.Select(r => r.name["display.".Length..]);
}

/// <summary>Comfort and readability choices.</summary>
public sealed class AccessibilityOptions
{
    /// <summary>No camera shake, no wobble in the world's bend, shorter interface slides.</summary>
    public bool reducedMotion { get; set; }
    /// <summary>HUD and lane warnings in colours told apart with any colour vision.</summary>
    public bool colourBlindPalette { get; set; }
    public bool largerText { get; set; }
    /// <summary>Short captions in a corner for sounds that carry meaning.</summary>
    public bool captions { get; set; }
}
