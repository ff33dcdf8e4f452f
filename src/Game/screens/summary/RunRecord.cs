namespace HordeRunner.Game.Screens.Summary;

/// <summary>Records the finished run once, as the summary is left (the shop over it is not leaving):
/// high scores, online boards, analytics, and the track's reset.</summary>
public sealed class RunRecord : SummaryPart
{
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;

    bool m_RunRecorded;

    public bool recorded => m_RunRecorded;

    /// <summary>A new visit: its run is not recorded yet.</summary>
    public void Forget() => m_RunRecorded = false;

    public void FinishRun()
    {
        if (m_RunRecorded) return;
        m_RunRecorded = true;
        var profile = m_Profile;
        var tm = trackManager;
        if (tm != null) profile?.InsertScore(tm.score, (int)tm.worldDistance, "");

        var collider = tm?.characterController?.characterCollider;
        var death = collider != null ? collider.deathData : default;
        var gs = m_GameServices;
        if (gs != null)
        {
            gs.UpdateLeaderboards(death.score, death.worldDistance);
            gs.UpdateAchievement(death.coins, death.worldDistance);
        }
        EngineAnalytics.service.GameOver(new[]
        {
            AnalyticsParam.Int("coins", death.coins),
            AnalyticsParam.Int("premium", death.premium),
            AnalyticsParam.Int("score", death.score),
            AnalyticsParam.Float("distance", death.worldDistance),
            AnalyticsParam.Text("obstacle", death.obstacleType ?? ""),
            AnalyticsParam.Text("theme", death.themeUsed ?? ""),
            AnalyticsParam.Text("character", death.character ?? ""),
        });
        tm?.End();
        profile?.Save();
    }
}
