using System.Text.Json;
using System.Text.Json.Serialization;
using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Machine-local settings read from <c>settings.json</c> in the data folder. Every value has a
/// default that works offline; unknown keys are ignored.</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Base address of the game's web server for network time ("" = no server, use the device clock).</summary>
    public string timeServer { get; set; } = "";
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

    public int windowWidth { get; set; } = 1280;
    public int windowHeight { get; set; } = 720;
    /// <summary>"low" (a blob under the runner), "medium" (shadows flattened on the ground) or "high"
    /// (a shadow map from the sun, dearer in software rendering).</summary>
    public string graphicsQuality { get; set; } = "medium";
    public static readonly string[] GraphicsQualities = { "low", "medium", "high" };

    static GameSettings s_Current;
    /// <summary>The settings in use; the defaults until the host loads the file.</summary>
    public static GameSettings current { get => s_Current ??= new GameSettings(); set => s_Current = value; }

    static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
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
            var s = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), s_Options);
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

    /// <summary>Keeps values inside the ranges the code relies on.</summary>
    void Sanitise()
    {
        var d = new GameSettings();
        timeServer ??= d.timeServer;
        remoteConfigSource ??= d.remoteConfigSource;
        adAppKey ??= d.adAppKey;
        adProvider ??= d.adProvider;
        rewardedFillRate = Math.Clamp(rewardedFillRate, 0f, 1f);
        interstitialFillRate = Math.Clamp(interstitialFillRate, 0f, 1f);
        bannerFillRate = Math.Clamp(bannerFillRate, 0f, 1f);
        if (!(adLoadDelaySeconds >= 0)) adLoadDelaySeconds = d.adLoadDelaySeconds;
        if (!(rewardedAdSeconds > 0)) rewardedAdSeconds = d.rewardedAdSeconds;
        if (!(interstitialSeconds > 0)) interstitialSeconds = d.interstitialSeconds;
        if (!(webTimeoutSeconds > 0)) webTimeoutSeconds = d.webTimeoutSeconds;
        if (interstitialCap < 0) interstitialCap = 0;
        if (windowWidth < 320) windowWidth = d.windowWidth;
        if (windowHeight < 240) windowHeight = d.windowHeight;
        graphicsQuality = graphicsQuality?.Trim().ToLowerInvariant();
        if (Array.IndexOf(GraphicsQualities, graphicsQuality) < 0) graphicsQuality = d.graphicsQuality;
    }
}
