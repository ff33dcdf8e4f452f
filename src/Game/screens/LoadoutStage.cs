
namespace HordeRunner.Game.Screens;

/// <summary>While the menu is up, its camera rig stands just ahead of the runner and looks down the
/// street to be run (the runner himself is shown on the menu's panel, see <see cref="LoadoutPreview"/>);
/// leaving the menu puts the rig back behind him, where the countdown of a run expects it.</summary>
public sealed class LoadoutStage : Component
{
    [Dependency(optional = true)] readonly GameManager m_GameManager;
    [Required] public VirtualCamera menuRig;
    /// <summary>The rig's place from the runner, and its angles, while the menu is up.</summary>
    public Vec3 menuOffset = new(0f, 1.7f, 2.6f);
    public Vec3 menuAngles = new(7f, 0f, 0f);

    bool m_Staged;
    Vec3 m_SavedOffset;
    Quat m_SavedRotation;

    public bool staged => m_Staged;

    protected override void FrameTick()
    {
        if (menuRig == null) return;
        bool inMenu = m_GameManager?.topState is LoadoutState;
        if (inMenu == m_Staged) return;
        m_Staged = inMenu;
        if (inMenu)
        {
            m_SavedOffset = menuRig.followOffset;
            m_SavedRotation = menuRig.transform.rotation;
            menuRig.followOffset = menuOffset;
            menuRig.transform.rotation = MathX.Euler(menuAngles);
        }
        else
        {
            menuRig.followOffset = m_SavedOffset;
            menuRig.transform.rotation = m_SavedRotation;
        }
        menuRig.Snap();
    }
}
