
namespace HordeRunner.Runner.Host;

/// <summary>Which screen the game shows, read from the world: the bot's view of the game and the
/// states that <c>--screenshot-on</c> names.</summary>
public static class AutoplayScreens
{
    public const string Boot = "Boot", Title = "Title", Loadout = "Loadout", Run = "Run", Dying = "Dying",
        Revive = "Revive", GameOver = "GameOver", Shop = "Shop", Characters = "Characters", Other = "Other";

    public static readonly string[] All = { Title, Loadout, Run, Revive, GameOver };

    public static string Phase(World world)
    {
        var scene = world.scenes.activeSceneName;
        var curtain = SceneController.instance;
        if (curtain != null && curtain.loaderCanvas != null && curtain.loaderCanvas.activeSelf) return Boot;
        if (scene == "Start") return Title;
        if (scene == nameof(SceneController.Scenes.Characters)) return Characters;
        if (scene != "Main") return scene == "Boot" || string.IsNullOrEmpty(scene) ? Boot : Other;
        // The shop opened over the run summary.
        if (StoreOverlay.IsOpen(world)) return Shop;
        var top = GameManager.instance?.topState;
        switch (top)
        {
            case LoadoutState: return Loadout;
            case GameOverState: return GameOver;
            case GameState game:
                var c = TrackManager.instance?.characterController;
                if (c == null || c.currentLife > 0) return Run;
                // The knock-out plays for a while before the revive offer opens.
                return game.gameOverPopup != null && game.gameOverPopup.activeInHierarchy ? Revive : Dying;
            default: return Boot;
        }
    }

    /// <summary>Frames a state must have lasted before its screenshot is taken (fades and counters
    /// settle); shorter than the bot's look at each screen, so the shot is taken before it moves on.</summary>
    public static int SettleFrames(string phase) => phase switch
    {
        Run => 90,
        GameOver => 60,
        Revive => 10,
        _ => AutoplayBot.ReadingFrames - 10,
    };
}
