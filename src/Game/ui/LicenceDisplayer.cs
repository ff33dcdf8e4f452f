
namespace HordeRunner.Game.UI;

/// <summary>The usage-terms panel shown at start until the player accepts the terms; refusing quits.</summary>
public class LicenceDisplayer : Component
{
    [Dependency] readonly PlayerData m_Profile;
    protected override void OnFirstFrame()
    {
        if (m_Profile.licenceAccepted) Close();
    }

    public void Accepted()
    {
        m_Profile.licenceAccepted = true;
        m_Profile.Save();
        Close();
    }

    public void Refuse()
    {
        Log.Info("Usage terms refused; quitting");
        world.Quit();
    }

    public void Close() => sceneObject.SetActive(false);
}
