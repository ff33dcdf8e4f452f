
namespace HordeRunner.Game.UI;

/// <summary>The usage-terms panel shown at start until the player accepts the terms; refusing quits.</summary>
public class LicenceDisplayer : Component
{
    protected override void OnFirstFrame()
    {
        if (PlayerData.instance == null) PlayerData.Create();
        if (PlayerData.instance.licenceAccepted) Close();
    }

    public void Accepted()
    {
        if (PlayerData.instance == null) PlayerData.Create();
        PlayerData.instance.licenceAccepted = true;
        PlayerData.instance.Save();
        Close();
    }

    public void Refuse()
    {
        Log.Info("Usage terms refused; quitting");
        world.Quit();
    }

    public void Close() => sceneObject.SetActive(false);
}
