using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The menu in front of a run.</summary>
public class LoadoutState : AState
{
    public SceneObject inventoryCanvas;

    public override void Enter(AState from)
    {
        inventoryCanvas?.SetActive(true);
        // Nothing is built behind the menu yet, so the scene is ready as soon as the menu shows.
        SceneController.instance?.SetSceneInitializeProgress(1);
    }

    public override void Exit(AState to) => inventoryCanvas?.SetActive(false);

    public override void Tick() { }

    public override string GetName() => "Loadout";

    /// <summary>The run button.</summary>
    public void StartGame() => manager.SwitchState("Game");

    public void GoToStore() => SceneController.instance?.Load(SceneController.Scenes.Shop);

    public void GoToStoreCharacter() => SceneController.instance?.Load(SceneController.Scenes.Characters);
}
