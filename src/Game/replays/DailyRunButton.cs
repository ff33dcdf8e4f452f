namespace HordeRunner.Game.Replays;

/// <summary>The menu's DAILY RUN button: the day's track with the runner and theme authored here,
/// the same for every player, and the time left until the next day's (the day's runs on this device
/// are on the board beside it, <see cref="DailyBoardScreen"/>). The run starts once the level is laid
/// again for the day.</summary>
public class DailyRunButton : Component
{
    [Dependency(optional = true)] readonly GameManager m_GameManager;

    /// <summary>What every daily run is played with.</summary>
    public string character = "Kid";
    public string theme = "Day";
    [Required] public Label timeLeft;

    int m_ShownSecond = -1;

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
        }
    }
}
