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
        try { m_Records.AddRange(JsonSerializer.Deserialize<List<LocalStoreRecord>>(File.ReadAllText(m_Path), s_Options) ?? new()); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Never overwrite a ledger that could not be read: keep it aside for a person to look at.
            var aside = m_Path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(m_Path, aside); } catch (IOException) { }
            Log.Error("The store's purchase file " + m_Path + " cannot be read (" + e.Message + "); moved it to " + aside + ".");
        }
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
