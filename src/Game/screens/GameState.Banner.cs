
namespace HordeRunner.Game.Screens;

public partial class GameState
{
    /// <summary>Where the follow camera aims while a banner is shown, relative to where it aims without
    /// one: a little lower, so the runner's feet and the ground ahead sit above the banner.</summary>
    public Vec3 bannerLookAtShift = new(0f, -0.5f, 0f);

    Vec3 m_PlainLookAtOffset;
    bool m_PlainLookAtKnown;

    /// <summary>The run's banner, with the HUD's lower rows and the camera making room for it. A new
    /// player learns the game without one, and it never covers the pause menu.</summary>
    void ShowRunBanner(bool wanted)
    {
        var ads = m_Ads;
        bool shown = ads != null && ads.ShowBanner(wanted);
        float y = shown ? 170f : 10f;
        SetAnchoredY(powerupZone, y);
        SetAnchoredY(inventoryZone, y);
        FrameAboveBanner(shown);
    }

    void FrameAboveBanner(bool banner)
    {
        var rig = trackManager != null ? trackManager.fallowCamera : null;
        if (rig == null) return;
        if (!m_PlainLookAtKnown)
        {
            m_PlainLookAtOffset = rig.lookAtOffset;
            m_PlainLookAtKnown = true;
        }
        rig.lookAtOffset = banner ? m_PlainLookAtOffset + bannerLookAtShift : m_PlainLookAtOffset;
    }

    /// <summary>Whether the run about to start is the tutorial (decided again, with its warning, by <see cref="StartGame"/>).</summary>
    bool TutorialAhead() =>
        m_Profile != null && !m_Profile.tutorialDone
        && (trackManager == null || trackManager.tutorialThemeData != null);
}
