using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The menu in front of a run.</summary>
public class LoadoutState : AState
{
    public SceneObject inventoryCanvas;

    public override void Enter(AState from) => inventoryCanvas?.SetActive(true);

    public override void Exit(AState to) => inventoryCanvas?.SetActive(false);

    public override void Tick() { }

    public override string GetName() => "Loadout";

    /// <summary>The run button.</summary>
    public void StartGame() => manager.SwitchState("Game");
}
