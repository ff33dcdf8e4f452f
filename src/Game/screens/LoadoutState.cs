using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The menu in front of a run: builds the level behind it and starts the run.</summary>
public class LoadoutState : AState
{
    public SceneObject inventoryCanvas;
    public TrackManager trackManager;

    public override void Enter(AState from)
    {
        inventoryCanvas?.SetActive(true);
        if (trackManager != null) trackManager.StartTask(trackManager.LoadLevel());
        // Without a track there is nothing to build: the menu is ready at once.
        else SceneController.instance?.SetSceneInitializeProgress(1);
    }

    public override void Exit(AState to) => inventoryCanvas?.SetActive(false);

    public override void Tick() { }

    public override string GetName() => "Loadout";

    /// <summary>The run button; usable once the level is built.</summary>
    public void StartGame()
    {
        if (trackManager != null && !trackManager.initialized) return;
        manager.SwitchState("Game");
    }

    public void GoToStore() => SceneController.instance?.Load(SceneController.Scenes.Shop);

    public void GoToStoreCharacter() => SceneController.instance?.Load(SceneController.Scenes.Characters);
}
