
namespace HordeRunner.Game.Platform;

/// <summary>The outside services the game reaches; the host installs them at start-up into the
/// current world's registry. A service left unset is simply absent: the fronts then behave as offline.</summary>
public static class PlatformServices
{
    sealed class Slots
    {
        public IAdMediationSdk ads;
        public IMobileAnalytics analytics;
        public IRemoteConfig remoteConfig;
        public IGameServices gameServices;
        public IWebClient web;
        public IPurchasingService purchasing;
        public bool noneOnPurpose;
    }
    static Slots S => FrontDoor.State<Slots>();

    public static IAdMediationSdk ads { get => S.ads; set => S.ads = value; }
    public static IMobileAnalytics analytics { get => S.analytics; set => S.analytics = value; }
    public static IRemoteConfig remoteConfig { get => S.remoteConfig; set => S.remoteConfig = value; }
    public static IGameServices gameServices { get => S.gameServices; set => S.gameServices = value; }
    public static IWebClient web { get => S.web; set => S.web = value; }
    public static IPurchasingService purchasing { get => S.purchasing; set => S.purchasing = value; }

    /// <summary>The world has no outside services by design (a replay played again): the fronts stay
    /// offline without saying that a service is missing.</summary>
    public static bool noneOnPurpose { get => S.noneOnPurpose; set => S.noneOnPurpose = value; }
}
