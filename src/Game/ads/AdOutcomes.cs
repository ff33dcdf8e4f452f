
namespace HordeRunner.Game.Ads;

/// <summary>What the ads front tells the screens that asked for a rewarded video: each outcome once, by
/// placement (every listener filters by its own), and when a video becomes available or stops being.
/// One per world; the screens declare it and listen while they are shown.</summary>
[WorldService]
public sealed class AdOutcomes
{
    /// <summary>A rewarded video ended: its placement, and whether the reward was earned.</summary>
    public event Action<string, bool> closed;
    public event Action<bool> availabilityChanged;

    internal void RaiseClosed(string placement, bool rewarded) => closed?.Invoke(placement, rewarded);
    internal void RaiseAvailabilityChanged(bool available) => availabilityChanged?.Invoke(available);
}
