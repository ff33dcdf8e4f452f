using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The end-of-run summary.</summary>
public class GameOverState : AState
{
    public SceneObject canvas;
    public TrackManager trackManager;

    public override void Enter(AState from) => canvas?.SetActive(true);

    public override void Exit(AState to) => canvas?.SetActive(false);

    public override void Tick() { }

    public override string GetName() => "GameOver";

    public void RunAgain()
    {
        trackManager?.End();
        manager.SwitchState("Game");
    }

    public void GoToLoadout()
    {
        trackManager?.End();
        manager.SwitchState("Loadout");
    }
}
