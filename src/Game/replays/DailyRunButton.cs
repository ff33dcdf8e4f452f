namespace HordeRunner.Game.Replays;

/// <summary>The menu's DAILY RUN button: the day's track with the runner and theme authored here,
/// the same for every player, the time left until the next day's, and today's best runs on this
/// device. The run starts once the level is laid again for the day.</summary>
public class DailyRunButton : Component
{
    [Dependency(optional = true)] readonly GameManager m_GameManager;

    /// <summary>What every daily run is played with.</summary>
    public string character = "Kid";
    public string theme = "Day";
    [Required] public Label timeLeft;
    [Required] public Label board;

    int m_ShownSecond = -1;
    int m_ShownBoard = -1;

    public DailyBoard dailyBoard => new(Application.persistentDataPath);

    public void Play()
    {
        if (m_GameManager?.topState is not LoadoutState loadout) return;
        loadout.StartDaily(DailyRun.SeedFor(DailyRun.today), character, theme);
    }

    protected override void FrameTick()
    {
        var left = DailyRun.timeLeft;
        int second = (int)left.TotalSeconds;
        if (second != m_ShownSecond)
        {
            m_ShownSecond = second;
            timeLeft.SetKey("daily.left", TextArg.Plain($"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}"));
            // The board is read again now and then: another run may have joined it.
            if (second % 5 == 0 || m_ShownBoard < 0) ShowBoard();
        }
    }

    void ShowBoard()
    {
        var runs = dailyBoard.Of(DailyRun.today);
        m_ShownBoard = runs.Count;
        if (runs.Count == 0) { board.text = ""; return; }
        board.SetKey("daily.board", TextArg.Plain(string.Join("  ", runs.Take(3).Select(r => Localization.current.Number(r.score)))));
    }
}
