using System.Globalization;
using System.Text.Json;

namespace HordeRunner.Game.Replays;

/// <summary>This device's board of the day's daily runs: the best ten scores of today, when each was
/// played and the replay kept for it, in <c>daily-board.json</c> in the data folder (written through a
/// temporary file). A board of another day starts empty; a file that cannot be read is kept aside and a
/// new board begun.</summary>
public sealed class DailyBoard
{
    public const string FileName = "daily-board.json";
    public const int Kept = 10;

    /// <param name="playedAt">When the run ended, UTC (none on boards kept before it was noted).</param>
    /// <param name="replay">The file name of its replay in the replays folder's <see cref="ReplayStore.DailyFolder"/>, or none.</param>
    public sealed record Entry(int score, float distance, int coins, DateTime? playedAt = null, string replay = null);
    sealed class Stored { public string day { get; set; } = ""; public List<Entry> runs { get; set; } = new(); }

    readonly string m_Path;
    public DailyBoard(string dataFolder) => m_Path = Path.Combine(dataFolder, FileName);

    public static string Key(DateTime day) => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The day's runs, best first.</summary>
    public IReadOnlyList<Entry> Of(DateTime day)
    {
        var s = Load();
        return s.day == Key(day) ? s.runs : Array.Empty<Entry>();
    }

    /// <summary>Puts <paramref name="entry"/> on the day's board; returns the entries it pushed off
    /// (those of another day included), whose replays are no longer needed.</summary>
    public IReadOnlyList<Entry> Add(DateTime day, Entry entry)
    {
        var s = Load();
        var dropped = new List<Entry>();
        if (s.day != Key(day))
        {
            dropped.AddRange(s.runs);
            s = new Stored { day = Key(day) };
        }
        s.runs.Add(entry);
        var ordered = s.runs.OrderByDescending(e => e.score).ThenByDescending(e => e.distance).ToList();
        dropped.AddRange(ordered.Skip(Kept));
        s.runs = ordered.Take(Kept).ToList();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
            var tmp = m_Path + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(JsonSerializer.SerializeToUtf8Bytes(s));
                f.Flush(true);
            }
            File.Move(tmp, m_Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write the daily board " + m_Path + ": " + e.Message);
        }
        return dropped;
    }

    Stored Load()
    {
        if (!File.Exists(m_Path)) return new Stored();
        try { return Sane(JsonSerializer.Deserialize<Stored>(File.ReadAllText(m_Path))); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = m_Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(m_Path, aside); } catch (IOException) { }
            Log.Warning("The daily board " + m_Path + " cannot be read (" + e.Message + "); kept as " + aside + ", a new one begins.");
            return new Stored();
        }
    }

    /// <summary>A board as read, with nothing on it that could reach outside the replays folder.</summary>
    static Stored Sane(Stored s)
    {
        s ??= new Stored();
        s.day ??= "";
        s.runs = (s.runs ?? new()).Where(e => e != null)
            .Select(e => e.replay == null || ReplayStore.IsPlainFileName(e.replay) ? e : e with { replay = null })
            .Take(Kept).ToList();
        return s;
    }
}
