
namespace HordeRunner.Game.Progression;

/// <summary>The menu's panel of local high scores, best first.</summary>
public class Leaderboard : Component
{
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;
    public Transform entriesRoot;
    public int entriesCount = 10;
    public HighscoreUI playerEntry;
    public bool forcePlayerDisplay;
    public bool displayPlayer = true;

    /// <summary>WATCH BEST: the best run by score, as kept in the replays folder.</summary>
    public void WatchBest()
    {
        var best = WatchableBest(out var why);
        if (best == null) Log.Info("No best run to watch: " + why + ".");
        else ReplayWatch.Ask(world, best);
    }

    /// <summary>The kept best run when this game can play it (not one of another version or other
    /// content, as an update leaves behind); otherwise null and why.</summary>
    RunReplay WatchableBest(out string why)
    {
        why = "no replays are kept";
        var store = ReplayStore.Of(world);
        if (store == null) return null;
        var best = ReplayStore.Load(store.bestScorePath, out why);
        if (best == null) return null;
        why = ReplayVerifier.Check(best, ReplayContent.Shipped);
        return why == null ? best : null;
    }

    public void Open()
    {
        sceneObject.SetActive(true);
        Populate();
        // Greyed when pressing it would show nothing: no best run kept, or one this game cannot play.
        var watch = sceneObject.Find("Panel/WatchBest")?.GetComponent<Button>();
        if (watch != null) watch.interactable = WatchableBest(out _) != null;
    }

    public void Close() => sceneObject.SetActive(false);

    /// <summary>The list's ONLINE button: the game services' own leaderboard screen, over this list.</summary>
    public void OpenOnline() => m_GameServices?.OpenHighScoreLeaderboard();

    public void Populate()
    {
        if (entriesRoot == null) return;
        var player = playerEntry != null ? playerEntry.transform : null;
        if (player != null && player.parent == entriesRoot) player.SetAsLastSibling();

        int rows = Math.Min(entriesCount, entriesRoot.childCount);
        for (int r = 0; r < rows; r++) entriesRoot.GetChild(r).sceneObject.SetActive(true);
        if (entriesRoot.childCount > 0) entriesRoot.GetChild(entriesRoot.childCount - 1).sceneObject.SetActive(false);

        var scores = m_Profile.highscores;
        int i = 0;
        for (int r = 0; r < rows; r++)
        {
            var row = entriesRoot.GetChild(r);
            if (row == player) continue;
            var ui = row.sceneObject.GetComponent<HighscoreUI>();
            if (ui == null) continue;
            if (i < scores.Count)
            {
                row.sceneObject.SetActive(true);
                ui.playerName?.SetText(scores[i].name ?? "");
                ui.number?.SetNumber(r + 1);
                ui.score?.SetNumber(scores[i].score);
                i++;
            }
            else row.sceneObject.SetActive(false);
        }
        playerEntry?.number?.SetText("0");
    }
}
