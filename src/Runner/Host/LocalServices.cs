
namespace HordeRunner.Runner.Host;

/// <summary>Wires the local stand-ins for ads, analytics, remote configuration, game services and
/// network time, all persisting under the data folder; over them the game server's, when one is named.</summary>
public static class LocalServices
{
    public static LocalPlatform platform { get; private set; }
    /// <summary>The game server's services when one is named, else null.</summary>
    public static OnlinePlatform online { get; private set; }

    public static void Install(World world, HostOptions options)
    {
        platform = LocalPlatform.FromDataFolder(Application.persistentDataPath, options.seed ?? 1);
        // In the window an advert waits for the player's close button; headless runs close it when watched.
        platform.advertsWaitForPlayer = !options.headless;
        // Headless nobody can answer a dialog: the store confirms unless told otherwise.
        var fallback = options.headless ? LocalStoreOutcome.Confirm : LocalStoreOutcome.Ask;
        platform.store.outcome = LocalPlatform.ParseOutcome(options.store, LocalPlatform.ParseOutcome(platform.settings.storeOutcome, fallback));
        platform.Install();
        online = OnlinePlatform.For(platform, options.server);
        online?.Install(world);
        platform.AttachTo(world);
    }
}
