using System.Collections;

namespace HordeRunner.Game.Services;

public partial class GoogleServicesManager
{
    readonly record struct QueuedEvent(string name, IReadOnlyList<AnalyticsParam> parameters);
    readonly Queue<QueuedEvent> m_Pending = new();

    /// <summary>The analytics SDK's answer, on its worker thread.</summary>
    void OnDependencies(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available)
        {
            m_Analytics.SetAnalyticsCollectionEnabled(true);
            // App open goes out before any queued event can see the flag.
            m_Analytics.LogEvent(AnalyticsNames.EventAppOpen, Array.Empty<AnalyticsParam>());
            m_AnalyticsReady = true;
        }
        else Log.Error("Could not resolve all analytics dependencies: " + status);
        m_Analytics.SetAnalyticsCollectionEnabled(true);
    }

    /// <summary>Sends an analytics event once the analytics service is ready; events keep the order they were sent in.</summary>
    public void SendStats(string eventName, IReadOnlyList<AnalyticsParam> parameters)
    {
        m_Pending.Enqueue(new QueuedEvent(eventName, parameters ?? Array.Empty<AnalyticsParam>()));
        if (isActiveAndEnabled) StartTask(Deliver());
        else world.tasks.StartUnowned(Deliver());
    }

    IEnumerator Deliver()
    {
        while (!m_AnalyticsReady) yield return Wait.RealSeconds(0.1f);
        // The first poll to see the flag sends everything queued so far, oldest first.
        while (m_Pending.Count > 0)
        {
            var e = m_Pending.Dequeue();
            m_Analytics.LogEvent(e.name, e.parameters);
            Log.Debug("SendStats " + e.name + " with " + e.parameters.Count + " parameters");
        }
    }
}
