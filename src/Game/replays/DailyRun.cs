using System.Globalization;

namespace HordeRunner.Game.Replays;

/// <summary>The day's run: one track per UTC day, the same for every player. Its seed is the date
/// (20270103 for the 3rd of January 2027), the day comes from the network time (the device clock
/// when no server answers), and the day ends at midnight UTC.</summary>
public static class DailyRun
{
    public static DateTime today => TimeUtils.utcNow.Date;

    public static int SeedFor(DateTime utcDay) => utcDay.Year * 10000 + utcDay.Month * 100 + utcDay.Day;

    /// <summary>The day a daily seed stands for; <see cref="DateTime.MinValue"/> when it is none.</summary>
    public static DateTime DayOf(int seed) =>
        DateTime.TryParseExact(seed.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var day) ? DateTime.SpecifyKind(day, DateTimeKind.Utc) : DateTime.MinValue;

    /// <summary>Time until the next day's track.</summary>
    public static TimeSpan timeLeft
    {
        get
        {
            var now = TimeUtils.utcNow;
            var left = now.Date.AddDays(1) - now;
            return left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
    }
}
