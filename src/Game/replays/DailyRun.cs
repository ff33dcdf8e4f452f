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

/// <summary>The rules a run is played by: the player's own choices, or during the daily run the ones
/// content gives every player (runner, theme, no accessory, rank and upgrades counted as none).</summary>
public static class RunRules
{
    sealed class Daily { public bool on; public string character = "", theme = ""; }

    static Daily Of(World world) => world.services.GetOrAdd<Daily>();

    public static void UseDaily(World world, string character, string theme)
    {
        var d = Of(world);
        d.on = true; d.character = character; d.theme = theme;
    }

    public static void EndDaily(World world) => Of(world).on = false;
    public static bool daily(World world) => world != null && Of(world).on;

    public static string Theme(World world, PlayerData p) => daily(world) ? Of(world).theme : p.themes[p.usedTheme];
    public static string Character(World world, PlayerData p) => daily(world) ? Of(world).character
        : p.usedCharacter >= 0 && p.usedCharacter < p.characters.Count ? p.characters[p.usedCharacter] : "";
    public static int Accessory(World world, PlayerData p) => daily(world) ? -1 : p.usedAccessory;
    public static int Rank(World world, PlayerData p) => daily(world) ? 0 : p.rank;
    public static int Level(World world, PlayerData p, Consumable.ConsumableType type) => daily(world) || p == null ? 0 : p.GetLevel(type);
}
