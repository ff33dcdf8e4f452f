using System.Globalization;
using System.Text.Json;

namespace HordeRunner.Game.Replays;

/// <summary>This device's board of the day's daily runs: the best ten scores of today, in
/// <c>daily-board.json</c> in the data folder (written through a temporary file). A board of another
/// day starts empty; a file that cannot be read is kept aside and a new board begun.</summary>
public sealed class DailyBoard
{
    public const string FileName = "daily-board.json";
    public const int Kept = 10;

    public sealed record Entry(int score, float distance, int coins);
    sealed class Stored { public string day { get; set; } = ""; public List<Entry> runs { get; set; } = new(); }

    readonly string m_Path;
    public DailyBoard(string dataFolder) => m_Path = Path.Combine(dataFolder, FileName);

    static string Key(DateTime day) => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The day's runs, best first.</summary>
    public IReadOnlyList<Entry> Of(DateTime day)
    {
        var s = Load();
        return s.day == Key(day) ? s.runs : Array.Empty<Entry>();
    }

    public void Add(DateTime day, Entry entry)
    {
        var s = Load();
        if (s.day != Key(day)) s = new Stored { day = Key(day) };
        s.runs.Add(entry);
        s.runs = s.runs.OrderByDescending(e => e.score).ThenByDescending(e => e.distance).Take(Kept).ToList();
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
    }

    Stored Load()
    {
        if (!File.Exists(m_Path)) return new Stored();
        try { return JsonSerializer.Deserialize<Stored>(File.ReadAllText(m_Path)) ?? new Stored(); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = m_Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(m_Path, aside); } catch (IOException) { }
            Log.Warning("The daily board " + m_Path + " cannot be read (" + e.Message + "); kept as " + aside + ", a new one begins.");
            return new Stored();
        }
    }
}
