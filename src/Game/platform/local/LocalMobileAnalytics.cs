namespace HordeRunner.Game.Platform.Local;

/// <summary>The mobile analytics SDK, locally: events go to the analytics log with their parameters.</summary>
public sealed class LocalMobileAnalytics : IMobileAnalytics
{
    readonly JsonlAnalyticsLog m_Log;
    readonly int m_CheckDelayMs;
    volatile bool m_Collecting;
    volatile string m_UserId;

    /// <summary>The status the start-up check answers (tests make it fail).</summary>
    public DependencyStatus statusToReport { get; set; } = DependencyStatus.Available;

    public LocalMobileAnalytics(JsonlAnalyticsLog log, int checkDelayMs = 50)
    {
        m_Log = log;
        m_CheckDelayMs = checkDelayMs;
    }

    public bool collecting => m_Collecting;

    public void CheckDependenciesAsync(Action<DependencyStatus> answer)
    {
        var status = statusToReport;
        var delay = m_CheckDelayMs;
        // Answers on a worker thread, like the real SDK.
        Task.Run(async () =>
        {
            if (delay > 0) await Task.Delay(delay).ConfigureAwait(false);
            answer?.Invoke(status);
        });
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => m_Collecting = enabled;
    public void SetUserId(string userId) => m_UserId = userId;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParam> parameters)
    {
        if (!m_Collecting) return;
        m_Log.Append("mobile", name, parameters, standard: false, userId: m_UserId);
    }
}
