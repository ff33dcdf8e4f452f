namespace HordeRunner.Runner.Host;

/// <summary>Moments of a run that <c>--screenshot-on</c> can name besides screens: "Pickup" (the first
/// coin picked up), "Crash" (the first life lost), "Tumble" (the last life lost, mid-tumble),
/// "Prompt" (the tutorial's prompt first holding the run for its move) and "Powerup" (the first power-up
/// running, its glow grown and its timer in the HUD), each shot a few frames after it happened, while
/// its effects are on screen.</summary>
public sealed class ScreenshotEvents
{
    public const string Pickup = "Pickup", Crash = "Crash", Tumble = "Tumble", Prompt = "Prompt", Powerup = "Powerup";
    public static readonly string[] All = { Pickup, Crash, Tumble, Prompt, Powerup };
    public const int DelayFrames = 2;
    /// <summary>Frames from the last life lost to the middle of the runner's tumble.</summary>
    public const int TumbleFrames = 30;
    /// <summary>Frames from a power-up's start to the picture: its glow has grown in, its icon is up.</summary>
    public const int PowerupFrames = 20;

    int m_Coins = -1, m_Lives = -1, m_PickupAt = -1, m_CrashAt = -1, m_PromptAt = -1, m_TumbleAt = -1, m_PowerupAt = -1;

    /// <summary>The event whose screenshot is due this frame, or null.</summary>
    public string Due(int frame)
    {
        var c = HordeRunner.Game.Run.TrackManager.instance?.characterController;
        if (c == null || !c.isRunning && c.currentLife > 0) { m_Coins = m_Lives = -1; return null; }
        if (m_Coins >= 0 && c.coins > m_Coins && m_PickupAt < 0) m_PickupAt = frame + DelayFrames;
        if (m_Lives >= 0 && c.currentLife < m_Lives && m_CrashAt < 0) m_CrashAt = frame + DelayFrames;
        if (c.tutorialPromptHolding && m_PromptAt < 0) m_PromptAt = frame + DelayFrames;
        if (m_Lives > 0 && c.currentLife <= 0 && m_TumbleAt < 0) m_TumbleAt = frame + TumbleFrames;
        if (c.consumables.Count > 0 && m_PowerupAt < 0) m_PowerupAt = frame + PowerupFrames;
        m_Coins = c.coins;
        m_Lives = c.currentLife;
        if (frame == m_PickupAt) return Pickup;
        if (frame == m_CrashAt) return Crash;
        if (frame == m_PromptAt) return Prompt;
        if (frame == m_TumbleAt) return Tumble;
        if (frame == m_PowerupAt) return Powerup;
        return null;
    }
}
