using System.Globalization;
using HordeRunner.Server.Storage;

namespace HordeRunner.Server.Verification;

/// <summary>Decides a run from what its replay reproduced: the claim must match the replay's result
/// exactly, and its times must be possible. A verified run unlocks the coin and distance achievements.</summary>
public static class RunJudge
{
    public static readonly int[] Thresholds = { 100, 250, 500, 750, 1000, 1500, 2000 };
    /// <summary>How far a client's clock may be ahead of the server's.</summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(5);
    /// <summary>The oldest run a board still takes.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(30);

    /// <summary>Null when the run stands, else why it is rejected.</summary>
    public static string Rejection(ClaimedRun run, ReplayOutcome got, DateTimeOffset now)
    {
        if (got == null || !got.played) return got?.reason ?? "the replay could not be played";
        var claim = run.claim;
        if (got.score != claim.score) return $"the replay scores {got.score}, not the claimed {claim.score}";
        if (got.distance != claim.distance) return $"the replay runs {got.distance} m, not the claimed {claim.distance} m";
        if (got.coins != claim.coins) return $"the replay collects {got.coins} coins, not the claimed {claim.coins}";
        long skew = (long)ClockSkew.TotalMilliseconds;
        if (claim.playedAtMs > now.ToUnixTimeMilliseconds() + skew) return "the run claims to end in the future";
        // Runs made offline arrive late, so the account may be younger than the run; a month is the limit.
        if (claim.playedAtMs < now.ToUnixTimeMilliseconds() - (long)MaxAge.TotalMilliseconds) return $"the run claims to be older than {MaxAge.TotalDays:0} days";
        // A verifier that knows the daily run's day says so; the run must then be played on that day.
        if (got.isDaily && got.dailyDay != 0 && got.dailyDay != Day(claim.playedAtMs))
            return $"the daily run of {got.dailyDay} claims to be played on {Day(claim.playedAtMs)}";
        return null;
    }

    /// <summary>The UTC day of a moment as yyyymmdd.</summary>
    public static int Day(long unixMs)
    {
        var d = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(unixMs, 0, 253402300799999)).UtcDateTime;
        return d.Year * 10000 + d.Month * 100 + d.Day;
    }

    public static bool TryParseDay(string text, out int day)
    {
        day = 0;
        if (!DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return false;
        day = d.Year * 10000 + d.Month * 100 + d.Day;
        return true;
    }

    public static string DayText(int day) => $"{day / 10000:D4}-{day / 100 % 100:D2}-{day % 100:D2}";

    /// <summary>The achievements a run reaches: "distance-N" and "coins-N" for each threshold met.</summary>
    public static List<string> Achievements(ReplayOutcome got)
    {
        var list = new List<string>();
        foreach (var t in Thresholds)
        {
            if (got.coins >= t) list.Add("coins-" + t.ToString(CultureInfo.InvariantCulture));
            if (got.distance >= t) list.Add("distance-" + t.ToString(CultureInfo.InvariantCulture));
        }
        return list;
    }
}
