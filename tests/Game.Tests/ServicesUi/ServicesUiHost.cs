using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.ServicesUi;

/// <summary>The shipped services object over the real local ad network and local game services
/// (analytics and remote configuration stay the test fakes).</summary>
public sealed class ServicesUiHost : IDisposable
{
    public readonly GameTestHost host = new();
    public LocalPlatform platform;
    /// <summary>The game server's services, when started with one.</summary>
    public OnlinePlatform online;
    public SceneObject services;
    public readonly List<(string type, bool rewarded)> outcomes = new();
    readonly Action<string, bool> m_OnClosed;

    public ServicesUiHost() => m_OnClosed = (t, r) => outcomes.Add((t, r));

    public LocalAdNetwork ads => platform.ads;
    public LocalGameServices games => platform.gameServices;
    public World world => host.world;

    /// <summary>Files to place in the data folder before the services read it.</summary>
    public void WriteData(string file, string json) => File.WriteAllText(Path.Combine(host.dataDir, file), json);

    public ServicesUiHost Start(bool waitForPlayer = true, string user = "ada", string server = null)
    {
        // The game server's answers must arrive however loaded the machine: a timeout it can reach would sign in locally.
        platform = new LocalPlatform(host.dataDir, new GameSettings
        {
            adLoadDelaySeconds = 0.5f, rewardedAdSeconds = 3f, interstitialSeconds = 2f, webTimeoutSeconds = RealTime.WebTimeoutSeconds,
        });
        platform.advertsWaitForPlayer = waitForPlayer;
        platform.gameServices.userToSignIn = user;
        PlatformServices.ads = platform.ads;
        PlatformServices.gameServices = platform.gameServices;
        if (server != null)
        {
            online = OnlinePlatform.For(platform, server);
            online.Install(world);
        }
        platform.AttachTo(world);
        services = world.Instantiate(world.content.LoadTemplate("services"));
        AdMediationController.OnAdClosed += m_OnClosed;
        host.AnalyticsReady();
        host.Step(2);
        return this;
    }

    public T Screen<T>() where T : Component => services.GetComponentInChildren<T>(true);

    public void Dispose()
    {
        online?.Dispose();
        AdMediationController.OnAdClosed -= m_OnClosed;
        host.Dispose();
    }
}
