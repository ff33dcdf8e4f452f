
namespace HordeRunner.Game.Platform.Local;

/// <summary>The bottom banner of the local ad network: shown and hidden as the network displays and
/// hides it; a click on it is the banner's click.</summary>
public sealed class LocalBannerView : Component
{
    /// <summary>The strip itself, active while the banner is displayed.</summary>
    public SceneObject strip;

    public bool isShowing => strip != null && strip.activeSelf;

    protected override void OnEnable() => Follow();
    protected override void FrameTick() => Follow();

    void Follow()
    {
        bool show = PlatformServices.ads is LocalAdNetwork net && net.bannerVisible;
        if (strip != null && strip.activeSelf != show) strip.SetActive(show);
    }

    /// <summary>The banner's button.</summary>
    public void Click() => (PlatformServices.ads as LocalAdNetwork)?.ClickBanner();
}
