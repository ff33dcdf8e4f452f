
namespace HordeRunner.Game.Screens;

/// <summary>A game state that answers rewarded adverts (the run's revive, the summary's coin bonus).
/// It listens while entered and stops on exit, or when a scene change destroys it without one; an
/// outcome counts only while it is the screen on top of a live run.</summary>
public abstract class AdvertListeningState : AState
{
    [Dependency] readonly AdOutcomes m_AdOutcomes;
    Action<string, bool> m_AdClosed;
    Action<bool> m_AvailabilityChanged;

    protected abstract void OnAdClosed(string adType, bool rewarded);
    protected abstract void OnRewardedAdAvailabilityChanged(bool isAvailable);

    protected void ListenToAdverts(bool on)
    {
        m_AdClosed ??= OnAdClosed;
        m_AvailabilityChanged ??= OnRewardedAdAvailabilityChanged;
        m_AdOutcomes.closed -= m_AdClosed;
        m_AdOutcomes.availabilityChanged -= m_AvailabilityChanged;
        if (!on) return;
        m_AdOutcomes.closed += m_AdClosed;
        m_AdOutcomes.availabilityChanged += m_AvailabilityChanged;
    }

    /// <summary>Whether an advert outcome is this screen's to act on; a screen found dead drops its
    /// subscription here.</summary>
    protected bool HearsAdverts(TrackManager track)
    {
        if (isTopState && track != null && track.isAlive) return true;
        if (!isAlive) ListenToAdverts(false);
        return false;
    }

    protected override void OnDestroyed() => ListenToAdverts(false);
}
