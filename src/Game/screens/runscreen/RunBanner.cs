namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The run's banner advert, with the HUD's lower rows and the camera making room for it. A new
/// player learns the game without one, and it never covers the pause menu.</summary>
public sealed class RunBanner : RunScreenPart
{
    [Dependency(optional = true)] readonly AdMediationController m_Ads;

    Vec3 m_PlainLookAtOffset;
    bool m_PlainLookAtKnown;

    public void Show(bool wanted)
    {
        var ads = m_Ads;
        bool shown = ads != null && ads.ShowBanner(wanted);
        float y = shown ? 170f : 10f;
        SetAnchoredY(screen.powerupZone, y);
        SetAnchoredY(screen.inventoryZone, y);
        FrameAboveBanner(shown);
    }

    public void Hide() => m_Ads?.ShowBanner(false);

    void FrameAboveBanner(bool banner)
    {
        var rig = trackManager != null ? trackManager.fallowCamera : null;
        if (rig == null) return;
        if (!m_PlainLookAtKnown)
        {
            m_PlainLookAtOffset = rig.lookAtOffset;
            m_PlainLookAtKnown = true;
        }
        rig.lookAtOffset = banner ? m_PlainLookAtOffset + screen.bannerLookAtShift : m_PlainLookAtOffset;
    }
}
