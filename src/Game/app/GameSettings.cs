using System.Text.Json;
using System.Text.Json.Serialization;

namespace HordeRunner.Game.App;

/// <summary>Machine-local settings read from <c>settings.json</c> in the data folder. Every value has a
/// default that works offline; unknown keys are ignored.</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Base address of the game's web server for network time ("" = no server, use the device clock).</summary>
    public string timeServer { get; set; } = "";
    /// <summary>The game server (sign-in, verified boards, remote configuration, analytics and time), e.g.
    /// "http://127.0.0.1:5080"; "" plays with the local stand-ins only.</summary>
    public string server { get; set; } = "";
    /// <summary>Remote configuration: a file name in the data folder, or an https address.</summary>
    public string remoteConfigSource { get; set; } = "remote-config.json";
    /// <summary>Seconds before a web request gives up.</summary>
    public float webTimeoutSeconds { get; set; } = 10f;

    /// <summary>The ad-mediation application key and provider name (configuration of the ad service).</summary>
    public string adAppKey { get; set; } = "0000000a";
    public string adProvider { get; set; } = "LocalAds";
    /// <summary>Share of ad loads that get an advert, 0 to 1.</summary>
    public float rewardedFillRate { get; set; } = 1f;
    public float interstitialFillRate { get; set; } = 1f;
    public float bannerFillRate { get; set; } = 1f;
    /// <summary>Seconds an ad takes to load.</summary>
    public float adLoadDelaySeconds { get; set; } = 1f;
    public float rewardedAdSeconds { get; set; } = 5f;
    public float interstitialSeconds { get; set; } = 3f;
    /// <summary>Interstitials shown per session before the placement counts as capped (0 = no cap).</summary>
    public int interstitialCap { get; set; } = 0;
    public bool bannerEnabled { get; set; } = true;
    /// <summary>How the local store answers a purchase: "ask" (a dialog), "confirm", "cancel" or "fail";
    /// empty asks in the window and confirms headless.</summary>
    public string storeOutcome { get; set; } = "";

    public int windowWidth { get; set; } = 1280;
    public int windowHeight { get; set; } = 720;
    /// <summary>"low" (a blob under the runner), "medium" (shadows flattened on the ground) or "high"
    /// (a shadow map from the sun, dearer in software rendering).</summary>
    public string graphicsQuality { get; set; } = "medium";
    public static readonly string[] GraphicsQualities = { "low", "medium", "high" };

    /// <summary>The settings in use (the current world's); the defaults until the host loads the file.</summary>
    public static GameSettings current
    {
        get => FrontDoor.Get<GameSettings>() ?? (current = new GameSettings());
        set => FrontDoor.Set(value);
    }

    static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = true,
    };

    /// <summary>Reads <c>settings.json</c> from <paramref name="dataFolder"/>. A missing file gives the defaults;
    /// a malformed one gives the defaults and one log line naming the file and the error.</summary>
    public static GameSettings Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            var s = JsonSerializer.Deserialize<GameSettings>(DataFile.ReadAllText(path), s_Options);
            if (s == null) throw new JsonException("the file holds no settings object");
            s.Sanitise();
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("Settings file " + path + " is malformed, using the defaults: " + e.Message);
            return new GameSettings();
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_Options);

    /// <summary>Keeps values inside the ranges the code relies on: a text left out takes its default, and a
    /// number outside its range (or not finite) is logged once and takes its default.</summary>
    void Sanitise()
    {
        var d = new GameSettings();
        timeServer ??= d.timeServer;
        server ??= d.server;
        remoteConfigSource ??= d.remoteConfigSource;
        adAppKey ??= d.adAppKey;
        adProvider ??= d.adProvider;
        storeOutcome ??= d.storeOutcome;
        foreach (var r in s_Ranges) r.Apply(this, d);
        graphicsQuality = SanitiseQuality(graphicsQuality);
    }

    /// <summary>One of <see cref="GraphicsQualities"/> (any case, spaces around); anything else is "medium".</summary>
    public static string SanitiseQuality(string value)
    {
        value = value?.Trim().ToLowerInvariant();
        return Array.IndexOf(GraphicsQualities, value) < 0 ? "medium" : value;
    }

    // Every numeric setting has a line here (a test checks that none is missing).
    static readonly SettingRange<GameSettings>[] s_Ranges =
    {
        new(nameof(webTimeoutSeconds), 0.1, 300, s => s.webTimeoutSeconds, (s, v) => s.webTimeoutSeconds = (float)v),
        new(nameof(rewardedFillRate), 0, 1, s => s.rewardedFillRate, (s, v) => s.rewardedFillRate = (float)v),
        new(nameof(interstitialFillRate), 0, 1, s => s.interstitialFillRate, (s, v) => s.interstitialFillRate = (float)v),
        new(nameof(bannerFillRate), 0, 1, s => s.bannerFillRate, (s, v) => s.bannerFillRate = (float)v),
        new(nameof(adLoadDelaySeconds), 0, 60, s => s.adLoadDelaySeconds, (s, v) => s.adLoadDelaySeconds = (float)v),
        new(nameof(rewardedAdSeconds), 0.1, 120, s => s.rewardedAdSeconds, (s, v) => s.rewardedAdSeconds = (float)v),
        new(nameof(interstitialSeconds), 0.1, 120, s => s.interstitialSeconds, (s, v) => s.interstitialSeconds = (float)v),
        new(nameof(interstitialCap), 0, 1000, s => s.interstitialCap, (s, v) => s.interstitialCap = (int)v),
        // The window system refuses (or crashes on) sizes far beyond any real screen.
        new(nameof(windowWidth), 320, 7680, s => s.windowWidth, (s, v) => s.windowWidth = (int)v),
        new(nameof(windowHeight), 240, 4320, s => s.windowHeight, (s, v) => s.windowHeight = (int)v),
    };

    /// <summary>The names of the numeric settings that have a range.</summary>
    public static IEnumerable<string> rangedSettings => s_Ranges.Select(r => r.name);
}
