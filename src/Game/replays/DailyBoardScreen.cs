using System.Globalization;

namespace HordeRunner.Game.Replays;

/// <summary>The menu's board of today's daily runs on this device: place, score, distance and when each
/// was played, best first, with each run's replay to watch. Read afresh each time it opens (and when
/// the language changes while it is open).</summary>
public class DailyBoardScreen : Component
{
    [Required] public Transform entriesRoot;
    [Required] public Label title;
    [Required] public SceneObject empty;

    IReadOnlyList<DailyBoard.Entry> m_Shown = Array.Empty<DailyBoard.Entry>();
    ReplayContent m_Content;
    int m_ShownVersion = -1;

    /// <summary>The runs listed, best first.</summary>
    public IReadOnlyList<DailyBoard.Entry> shown => m_Shown;

    public void Open()
    {
        sceneObject.SetActive(true);
        Populate();
    }

    public void Close() => sceneObject.SetActive(false);

    protected override void FrameTick()
    {
        if (Localization.current.version != m_ShownVersion) Populate();
    }

    public void Populate()
    {
        var words = Localization.current;
        m_ShownVersion = words.version;
        var day = DailyRun.today;
        m_Shown = new DailyBoard(Application.persistentDataPath).Of(day);
        title.SetKey("daily.board_title", TextArg.Plain(Date(day, words.Get("daily.date_format"))));
        empty.SetActive(m_Shown.Count == 0);
        var store = ReplayStore.Of(world);
        for (int r = 0; r < entriesRoot.childCount; r++)
        {
            var row = entriesRoot.GetChild(r).sceneObject.GetComponent<DailyBoardRow>();
            if (row == null) continue;
            var entry = r < m_Shown.Count ? m_Shown[r] : null;
            row.sceneObject.SetActive(entry != null);
            if (entry == null) continue;
            var played = entry.playedAt is { } at ? Date(at.ToLocalTime(), words.Get("daily.time_format")) : "-";
            row.Show(r + 1, entry, played, Playable(store?.PathOf(entry)));
        }
    }

    /// <summary>A replay this game can play: a run kept by another version of the game (or other content)
    /// shows no replay button rather than one that does nothing.</summary>
    bool Playable(string path)
    {
        if (path == null || !File.Exists(path)) return false;
        var replay = ReplayStore.Load(path, out _);
        if (replay == null) return false;
        m_Content ??= ReplayContent.Of(world);
        return ReplayVerifier.Check(replay, m_Content) == null;
    }

    /// <summary>WATCH on a row: that run's replay, as kept beside the board.</summary>
    public void Watch(int place)
    {
        if (place < 1 || place > m_Shown.Count) return;
        var store = ReplayStore.Of(world);
        var path = store?.PathOf(m_Shown[place - 1]);
        if (path == null) { Log.Info("No replay kept for that daily run."); return; }
        var replay = ReplayStore.Load(path, out var error);
        if (replay == null) Log.Warning("The daily run's replay " + path + " cannot be read: " + error + ".");
        else ReplayWatch.Ask(world, replay);
    }

    /// <summary>A date in the language's own pattern; a pattern .NET cannot use gives the ISO form.</summary>
    static string Date(DateTime when, string pattern)
    {
        try { return when.ToString(pattern, CultureInfo.InvariantCulture); }
        catch (FormatException) { return when.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture); }
    }
}

/// <summary>One run on the daily board, with its WATCH button.</summary>
public class DailyBoardRow : Component
{
    [Required] public Label number;
    [Required] public Label score;
    [Required] public Label distance;
    [Required] public Label played;
    [Required] public Button watch;

    public int place { get; private set; }

    public void Show(int place, DailyBoard.Entry entry, string playedText, bool canWatch)
    {
        this.place = place;
        number.SetNumber(place);
        score.SetNumber(entry.score);
        distance.SetKey("daily.metres", TextArg.Int((long)Math.Floor(entry.distance)));
        played.text = playedText;
        watch.sceneObject.SetActive(canWatch);
    }

    public void Watch() => GetComponentInParent<DailyBoardScreen>()?.Watch(place);
}
