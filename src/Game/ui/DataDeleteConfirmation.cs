
namespace HordeRunner.Game.UI;

/// <summary>Asks before the player's progress is wiped.</summary>
public class DataDeleteConfirmation : Component
{
    public bool isOpen => sceneObject.activeSelf;

    public void Open() => sceneObject.SetActive(true);

    public void Close() => sceneObject.SetActive(false);

    public void Deny() => Close();

    /// <summary>Starts a new game; high scores, the tutorial flag, the terms and the volumes stay.</summary>
    public void Confirm()
    {
        PlayerData.NewSave();
        // The menu still shows the old rank and the power-up picked from the old stock. A state's object
        // is switched off while the manager drives it, so it is looked for among inactive objects too.
        world.FindFirst<LoadoutState>(includeInactive: true)?.ClearAll();
        Close();
    }
}
