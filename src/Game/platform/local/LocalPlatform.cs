
namespace HordeRunner.Game.Platform.Local;

/// <summary>All the local stand-ins for the outside services, made from the settings of one data folder.</summary>
public sealed class LocalPlatform
{
    public string dataFolder { get; }
    public GameSettings settings { get; }
    public MainThreadQueue mainThread { get; } = new();
    public JsonlAnalyticsLog analyticsLog { get; }
    public LocalAdNetwork ads { get; }
    public LocalMobileAnalytics analytics { get; }
    public LocalEngineAnalytics engineAnalytics { get; }
    public LocalRemoteConfig remoteConfig { get; }
    public LocalGameServices gameServices { get; }
    public HttpWebClient web { get; }
    public LocalStore store { get; }

    public LocalPlatform(string dataFolder, GameSettings settings, int seed = 1)
    {
        this.dataFolder = dataFolder;
        this.settings = settings ?? new GameSettings();
        Directory.CreateDirectory(dataFolder);
        analyticsLog = new JsonlAnalyticsLog(dataFolder);
        ads = new LocalAdNetwork(this.settings, seed);
        analytics = new LocalMobileAnalytics(analyticsLog);
        engineAnalytics = new LocalEngineAnalytics(analyticsLog);
        remoteConfig = new LocalRemoteConfig(dataFolder, this.settings.remoteConfigSource, this.settings.webTimeoutSeconds, mainThread,
            Path.Combine(Application.contentPath, "services", "remote-config.json"));
        gameServices = new LocalGameServices(dataFolder, mainThread);
        web = new HttpWebClient(this.settings.webTimeoutSeconds);
        store = new LocalStore(dataFolder, ParseOutcome(this.settings.storeOutcome, LocalStoreOutcome.Ask));
    }

    /// <summary>"ask", "confirm", "cancel" or "fail" (any case); anything else gives <paramref name="fallback"/>.</summary>
    public static LocalStoreOutcome ParseOutcome(string text, LocalStoreOutcome fallback) =>
        Enum.TryParse<LocalStoreOutcome>(text, ignoreCase: true, out var o) && Enum.IsDefined(o) ? o : fallback;

    /// <summary>Reads the settings of <paramref name="dataFolder"/> and builds the services from them.</summary>
    public static LocalPlatform FromDataFolder(string dataFolder, int seed = 1)
    {
        var s = GameSettings.Load(dataFolder);
        return new LocalPlatform(dataFolder, s, seed);
    }

    /// <summary>In a window adverts wait on screen for the player's close button; headless runs and the bot
    /// leave this off so a watched advert closes by itself.</summary>
    public bool advertsWaitForPlayer
    {
        get => !ads.autoClose;
        set => ads.autoClose = !value;
    }

    /// <summary>Makes these the services the game reaches, and these settings the current ones.</summary>
    public void Install()
    {
        GameSettings.current = settings;
        PlatformServices.ads = ads;
        PlatformServices.analytics = analytics;
        PlatformServices.remoteConfig = remoteConfig;
        PlatformServices.gameServices = gameServices;
        PlatformServices.web = web;
        PlatformServices.purchasing = store;
        EngineAnalytics.service = engineAnalytics;
        TimeUtils.SetServer(settings.timeServer);
    }

    /// <summary>One main-thread frame: completions from workers, then the ad network.</summary>
    public void Tick(float dt)
    {
        mainThread.Drain();
        ads.Tick(dt);
        store.Tick();
    }

    /// <summary>Puts a driver on a new object kept across scenes, so the services tick every frame.</summary>
    public LocalPlatformDriver AttachTo(World world)
    {
        var so = world.CreateObject("LocalPlatform");
        world.KeepAcrossScenes(so);
        var d = so.AddComponent<LocalPlatformDriver>();
        d.platform = this;
        return d;
    }
}

/// <summary>Ticks the local services from the frame loop, on unscaled time (adverts run while the game is paused).</summary>
public sealed class LocalPlatformDriver : Component
{
    public LocalPlatform platform;
    protected override void FrameTick() => platform?.Tick(Time.unscaledDeltaTime);
}
