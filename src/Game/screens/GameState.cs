using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The run itself.</summary>
public class GameState : AState
{
    public SceneObject canvas;

    public override void Enter(AState from) => canvas?.SetActive(true);

    public override void Exit(AState to) => canvas?.SetActive(false);

    public override void Tick() { }

    public override string GetName() => "Game";

    public void GameOver() => manager.SwitchState("GameOver");

    public void QuitToLoadout() => manager.SwitchState("Loadout");

    /// <summary>Told by the character's contacts when a slide kills a zombie. The kill combo is not built yet.</summary>
    public void ZombieKill() { }
}

/// <summary>The first run of a new player; behaves as a run and names itself like one.</summary>
public class TutorialState : GameState { }
