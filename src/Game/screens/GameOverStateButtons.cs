
namespace HordeRunner.Game.Screens;

/// <summary>Sits on the summary screen's root so its buttons reach the game-over state.</summary>
public class GameOverStateButtons : Component
{
    [Required] public GameOverState state;

    public void RunAgain() => state.RunAgain();
    public void GoToLoadout() => state.GoToLoadout();
    public void GoToStore() => state.GoToStore();
    public void WatchRun() => state.WatchRun();
    public void UserChoseToWatchAd() => state.UserChoseToWatchAd();
}
