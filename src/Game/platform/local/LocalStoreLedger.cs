using System.Text.Json;

namespace HordeRunner.Game.Platform.Local;

/// <summary>A purchase the local store took money for.</summary>
public sealed class LocalStoreRecord
{
    public string transactionId { get; set; } = "";
    public string productId { get; set; } = "";
    /// <summary>"pending" until the game answers that it credited the purchase, then "complete".</summary>
    public string state { get; set; } = LocalStoreLedger.Pending;
    public string time { get; set; } = "";
}

/// <summary>Every purchase of the local store, in <c>purchases.json</c> of the data folder, written whole and
/// atomically after each change so a confirmed purchase is never forgotten.</summary>
public sealed class LocalStoreLedger
{
    public const string FileName = "purchases.json";
    public const string Pending = "pending";
    public const string Complete = "complete";

    readonly string m_Path;
    readonly List<LocalStoreRecord> m_Records = new();
    static readonly JsonSerializerOptions s_Options = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    public IReadOnlyList<LocalStoreRecord> records => m_Records;

    public LocalStoreLedger(string dataFolder)
    {
        m_Path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(m_Path)) return;
        try
        {
            m_Records.AddRange(JsonEntries.Read<LocalStoreRecord>(m_Path, DataFile.ReadAllText(m_Path), s_Options, Unusable, out int skipped));
            // The next write leaves the skipped entries out: a copy keeps them for a person to look at.
            if (skipped > 0) KeepCopy();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Never overwrite a ledger that could not be read: keep it aside for a person to look at.
            var aside = m_Path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(m_Path, aside); } catch (IOException) { }
            Log.Error("The store's purchase file " + m_Path + " cannot be read (" + e.Message + "); moved it to " + aside + ".");
        }
    }

    static string Unusable(LocalStoreRecord r) =>
        string.IsNullOrEmpty(r.transactionId) ? "no transaction id" : string.IsNullOrEmpty(r.productId) ? "no product id" : null;

    void KeepCopy()
    {
        var copy = m_Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Copy(m_Path, copy, overwrite: false); Log.Warning("Kept the purchase file as it was in " + copy + "."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not keep a copy of " + m_Path + ": " + e.Message); }
    }

    public LocalStoreRecord Add(string productId)
    {
        var r = new LocalStoreRecord
        {
            transactionId = Guid.NewGuid().ToString("D"),
            productId = productId,
            time = DateTime.UtcNow.ToString("o"),
        };
        m_Records.Add(r);
        Write();
        return r;
    }

    public void MarkComplete(string transactionId)
    {
        var r = m_Records.Find(x => x.transactionId == transactionId);
        if (r == null || r.state == Complete) return;
        r.state = Complete;
        Write();
    }

    public bool Owns(string productId) => m_Records.Exists(r => r.productId == productId);

    void Write() => AtomicFile.WriteAllText(m_Path, JsonSerializer.Serialize(m_Records, s_Options));
}
