using System.Globalization;

namespace HordeRunner.Game.Platform.Local;

/// <summary>The leaderboard screen of the local game services: the stored scores of one board, best
/// first (rank, player, value), with tabs for the score and distance boards.</summary>
public sealed class LocalLeaderboardScreen : LocalGameServicesScreen
{
    public SceneObject rowTemplate;
    public SceneObject rowParent;
    public int maxRows = 8;
    public float rowHeight = 58;
    public Label boardTitle;
    public Label emptyLabel;
    /// <summary>The empty board's line for a signed-in player and for one who is not.</summary>
    // String-table keys of the empty board's line.
    public string emptySignedIn = "boards.empty_signed_in";
    public string emptySignedOut = "boards.empty_signed_out";
    public Image scoreTab, distanceTab;
    public Color tabOn = Color.FromHex("#f2b631");
    public Color tabOff = Color.FromHex("#3a4659");
    public Color ownRowColor = Color.FromHex("#f2b631");
    public Color rowColor = Color.FromHex("#f4f1e8");

    /// <summary>
    /// Rows are added as needed and hidden when spare, so this can hold more than shownRows.
    /// </summary>
    readonly List<SceneObject> m_Rows = new();
    /// <summary>
    /// A private copy, so that sorting here does not reorder the list the services hold.
    /// </summary>
    readonly List<LeaderboardEntry> m_Sorted = new();

    /// <summary>The identifier of the board on screen.</summary>
    public string shownLeaderboard { get; private set; } = "";
    public int shownRows { get; private set; }
    public IReadOnlyList<SceneObject> rows => m_Rows;

    protected override string screenKind => "leaderboard";

    protected override void Fill(string defaultLeaderboard)
    {
        var f = front;
        // With no default board set, the score board is opened; without a front either, the id is
        // empty and the board shows no entries.
        Show(string.IsNullOrEmpty(defaultLeaderboard) ? f?.scoreLeaderboardId ?? "" : defaultLeaderboard);
    }

    // Only the board on screen is read again: the player keeps the tab he chose.
    protected override void Refresh(string board)
    {
        if (board == shownLeaderboard) Show(board);
    }

    public void ShowScores() { var f = front; if (f != null) Show(f.scoreLeaderboardId); }
    public void ShowDistances() { var f = front; if (f != null) Show(f.distanceLeaderboardId); }

    void Show(string id)
    {
        shownLeaderboard = id ?? "";
        var f = front;
        bool distance = f != null && shownLeaderboard == f.distanceLeaderboardId;
        boardTitle?.SetKey(distance ? "boards.distances" : "boards.scores");
        if (scoreTab != null) scoreTab.color = distance ? tabOff : tabOn;
        if (distanceTab != null) distanceTab.color = distance ? tabOn : tabOff;

        m_Sorted.Clear();
        if (services != null) m_Sorted.AddRange(services.GetLeaderboard(shownLeaderboard));
        // The file may have been edited by hand: order it here rather than trust it. A server's board
        // comes ranked (its last line may be the player's own, far below the top).
        if (m_Sorted.Count == 0 || m_Sorted[0].rank == 0) m_Sorted.Sort(static (a, b) => b.value.CompareTo(a.value));
        shownRows = Math.Min(m_Sorted.Count, maxRows);
        if (rowTemplate != null && rowParent != null) EnsureRows(world, rowTemplate, rowParent, m_Rows, shownRows, rowHeight);
        string me = services?.localUserName ?? "";
        for (int i = 0; i < shownRows; i++)
        {
            var e = m_Sorted[i];
            var colour = e.own || (e.rank == 0 && me.Length > 0 && e.user == me) ? ownRowColor : rowColor;
            SetKey(m_Rows[i], "Rank", "common.number", colour, e.rank > 0 ? e.rank : i + 1);
            SetText(m_Rows[i], "Name", string.IsNullOrEmpty(e.user) ? "?" : e.user, colour);
            SetKey(m_Rows[i], "Value", distance ? "boards.metres" : "common.number", colour, TextArg.Grouped(e.value));
        }
        if (emptyLabel != null)
        {
            emptyLabel.sceneObject.SetActive(shownRows == 0);
            emptyLabel.SetKey(services != null && services.isAuthenticated ? emptySignedIn : emptySignedOut);
        }
    }
}
