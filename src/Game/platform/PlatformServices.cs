namespace HordeRunner.Game;

/// <summary>The outside services the game reaches; the host installs them at start-up.
/// A service left unset is simply absent: the fronts then behave as offline.</summary>
public static class PlatformServices
{
    public static IAdMediationSdk ads { get; set; }
    public static IMobileAnalytics analytics { get; set; }
    public static IRemoteConfig remoteConfig { get; set; }
    public static IGameServices gameServices { get; set; }
    public static IWebClient web { get; set; }
    public static IPurchasingService purchasing { get; set; }
}
