using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>While the menu is up, the chosen character stands facing the player in the middle of it,
/// idling and turning a little, with the camera brought close; leaving the menu puts the camera back
/// where the run expects it (the run turns the character round itself).</summary>
public sealed class LoadoutStage : Component
{
    public Camera menuCamera;
    public Vec3 cameraPosition = new(0f, 1.35f, -3.1f);
    public Vec3 cameraAngles = new(4f, 0f, 0f);
    /// <summary>Degrees the character is turned towards the camera, and how far it sways either side.</summary>
    public float facing = 165f;
    public float sway = 12f;

    bool m_Staged;
    Vec3 m_SavedPosition;
    Quat m_SavedRotation;
    float m_Time;

    public bool staged => m_Staged;

    protected override void FrameTick()
    {
        bool inMenu = GameManager.instance?.topState is LoadoutState;
        var character = TrackManager.instance?.characterController?.character;
        if (inMenu && menuCamera != null)
        {
            if (!m_Staged)
            {
                m_SavedPosition = menuCamera.transform.position;
                m_SavedRotation = menuCamera.transform.rotation;
                m_Staged = true;
            }
            m_Time += Time.unscaledDeltaTime;
            menuCamera.transform.SetPositionAndRotation(cameraPosition, MathX.Euler(cameraAngles));
            if (character != null)
                character.transform.localRotation = MathX.Euler(new Vec3(0f, facing + sway * MathF.Sin(m_Time * 0.7f), 0f));
        }
        else if (m_Staged)
        {
            m_Staged = false;
            menuCamera?.transform.SetPositionAndRotation(m_SavedPosition, m_SavedRotation);
            if (character != null) character.transform.localRotation = Quat.Identity;
        }
    }
}
