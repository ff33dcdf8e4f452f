
namespace HordeRunner.Game.Screens;

/// <summary>Sits on the run screen's root so the screen's buttons, authored in their own file,
/// reach the run state the scene hands it.</summary>
public class GameStateButtons : Component
{
    [Required] public GameState state;

    // The run's choices are made on the run state's next tick, where a replay makes them too.
    public void Pause() => state.Ask(ReplayEventKind.Pause);
    public void Resume() => state.Ask(ReplayEventKind.Resume);
    public void QuitToLoadout() => state.Ask(ReplayEventKind.Quit);
    public void PremiumForLife() => state.Ask(ReplayEventKind.RevivePremium);
    public void ShowRewardedAd() => state.Ask(ReplayEventKind.AdvertAsked);
    public void GameOver() => state.Ask(ReplayEventKind.Decline);
    public void FinishTutorial() => state.FinishTutorial();
    public void UseInventory() => state.UseInventory();
}
