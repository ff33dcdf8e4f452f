
namespace HordeRunner.Game.Screens;

/// <summary>Sits on the run screen's root so the screen's buttons, authored in their own file,
/// reach the run state the scene hands it.</summary>
public class GameStateButtons : Component
{
    [Required] public GameState state;

    public void Pause() => state.Pause(true);
    public void Resume() => state.Resume();
    public void QuitToLoadout() => state.QuitToLoadout();
    public void PremiumForLife() => state.PremiumForLife();
    public void ShowRewardedAd() => state.ShowRewardedAd();
    public void GameOver() => state.GameOver();
    public void FinishTutorial() => state.FinishTutorial();
    public void UseInventory() => state.UseInventory();
}
