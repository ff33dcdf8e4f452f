
namespace HordeRunner.Game.Rewards;

/// <summary>The roulette's limits and waits: how many advert spins a period allows, how long a period
/// lasts, and how much of it is left since a stored stamp, on the network-corrected clock.</summary>
public static class RouletteTimes
{
    public const string Empty = "empty";

    /// <summary>Advert spins per period: the remote value when it is above 0, else the default.</summary>
    public static int MaxAdSpins(GoogleServicesManager remoteValues)
    {
        int remote = remoteValues?.DailySpinMaxCount ?? 0;
        return remote > 0 ? remote : RouletteController.DAILY_SPIN_MAX_COUNT;
    }

    /// <summary>Seconds of one waiting period: the remote value when it is above 0, else the default.</summary>
    public static int WaitSeconds(GoogleServicesManager remoteValues)
    {
        int remote = remoteValues?.WaitingToSpinSeconds ?? 0;
        return remote > 0 ? remote : RouletteController.WAITING_TO_SPIN_SECONDS;
    }

    public static bool IsEmpty(string stamp) => stamp == null || stamp.Trim().Length < 3 || stamp.Trim() == Empty;

    /// <summary>Seconds since the stamp; a whole period for "empty" or for a stamp that does not parse.</summary>
    public static int Elapsed(string stamp, int wait)
    {
        if (IsEmpty(stamp)) return wait;
        if (TimeUtils.TryGetSecondsFromStringTime(stamp, out var secs)) return secs;
        Log.Warning("Roulette time stamp \"" + stamp + "\" is damaged: the spin counts as ready.");
        return wait;
    }

    /// <summary>Seconds left of the period started at the stamp, never more than one period (a clock
    /// set back cannot stretch the wait); 0 or below means ready.</summary>
    public static int Remaining(string stamp, int wait)
    {
        int e = Elapsed(stamp, wait);
        return e <= 0 ? wait : (int)Math.Max(int.MinValue, (long)wait - e);
    }

    /// <summary>A stamp in the future (the clock went back) is moved to now, so the wait ends at most
    /// one period from now. Returns true when it changed the stamp.</summary>
    public static bool PullBackFutureStamp(ref string stamp)
    {
        if (IsEmpty(stamp) || !TimeUtils.TryGetSecondsFromStringTime(stamp, out var secs) || secs >= 0) return false;
        Log.Warning("Roulette time stamp " + stamp + " lies in the future: the wait restarts now.");
        stamp = TimeUtils.GetTimeString();
        return true;
    }

    /// <summary>Whether a free spin or an advert spin can be taken now with this profile.</summary>
    public static bool AnySpinReady(PlayerData p, int maxAds, int wait) =>
        Remaining(p.lastSpinTime, wait) <= 0 || (Remaining(p.lastAdSpinTime, wait) <= 0 && p.dailySpinCount < maxAds);
}
