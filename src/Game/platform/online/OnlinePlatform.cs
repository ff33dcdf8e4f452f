namespace HordeRunner.Game.Platform.Online;

/// <summary>The game server's services, put in the platform slots over the local ones they fall back on:
/// sign-in, boards and achievements, remote configuration, network time, and the queue that carries
/// finished runs and analytics to the server.</summary>
public sealed class OnlinePlatform : IDisposable
{
    public LocalPlatform local { get; }
    public ServerConnection server { get; }
    public ServerOutbox outbox { get; }
    public OnlineGameServices gameServices { get; }
    public OnlineRemoteConfig remoteConfig { get; }

    OnlinePlatform(LocalPlatform local, ServerConnection server)
    {
        this.local = local;
        this.server = server;
        outbox = new ServerOutbox(server, local.analyticsLog, local.dataFolder);
        gameServices = new OnlineGameServices(local.gameServices, server, local.mainThread);
        remoteConfig = new OnlineRemoteConfig(server, local.dataFolder, local.remoteConfig, local.settings.webTimeoutSeconds, local.mainThread);
    }

    /// <summary>The online services for <paramref name="serverAddress"/> (the settings' "server" unless
    /// given), or null when no usable server is named.</summary>
    public static OnlinePlatform For(LocalPlatform local, string serverAddress = null)
    {
        var address = string.IsNullOrWhiteSpace(serverAddress) ? local.settings.server : serverAddress;
        var connection = ServerConnection.For(address, local.dataFolder, local.settings.webTimeoutSeconds);
        return connection == null ? null : new OnlinePlatform(local, connection);
    }

    /// <summary>Call after the local platform's own Install: these take the slots they serve.</summary>
    public void Install(World world)
    {
        // Every run recorded to its end goes to the server with its replay; the server posts what it reproduces.
        // A replay being watched ends like a run too, but it is not a new one.
        RunRecorder.Of(world).finished += run => { if (ReplayPlayback.Of(world) == null) Submit(run); };
        PlatformServices.gameServices = gameServices;
        PlatformServices.remoteConfig = remoteConfig;
        TimeUtils.SetServer(server.baseAddress.AbsoluteUri);
        FrontDoor.Set(this);
        outbox.Start();
        Log.Info("Game server: " + server.baseAddress + (server.account != null ? ", player " + server.account.playerId : ", no account yet") + ".");
    }

    void Submit(RunReplay run)
    {
        var r = run.result;
        outbox.AddRun(ReplayFormat.Write(run), r.score, (long)r.distance, r.coins, DateTimeOffset.UtcNow);
    }

    /// <summary>The online services of the current world, or null when playing without a server.</summary>
    public static OnlinePlatform current => FrontDoor.Get<OnlinePlatform>();

    /// <summary>Sends what is queued, waiting at most <paramref name="limit"/>; what is left goes at the next start.</summary>
    public void Flush(TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try { outbox.SendAll(cts.Token).Wait(limit); }
        catch (AggregateException) { }
    }

    public void Dispose()
    {
        outbox.Dispose();
        server.Dispose();
    }
}
