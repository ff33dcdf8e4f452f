using System.Text.Json;

namespace HordeRunner.Server.Storage;

public sealed record AnalyticsEvent(string name, long? clientTime, string paramsJson);

/// <summary>Analytics batches, each stored once per (player, batch key) so a resent batch counts once.</summary>
public sealed class AnalyticsStore
{
    readonly Database m_Db;
    readonly TimeProvider m_Clock;

    public AnalyticsStore(Database db, TimeProvider clock)
    {
        m_Db = db;
        m_Clock = clock;
    }

    /// <summary>False when this batch was stored before (nothing is added again).</summary>
    public async Task<bool> Add(long playerId, string batchKey, IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        long now = m_Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var c = await m_Db.Open(ct);
        await using var tx = await m_Db.BeginWrite(c, ct);
        int fresh = await Database.Command(c, tx,
            "INSERT INTO analytics_batches (player_id, batch_key, received_at) VALUES (@p, @k, @t) ON CONFLICT (player_id, batch_key) DO NOTHING",
            ("p", playerId), ("k", batchKey), ("t", now)).ExecuteNonQueryAsync(ct);
        if (fresh == 0) { await tx.RollbackAsync(ct); return false; }
        foreach (var e in events)
            await Database.Command(c, tx,
                "INSERT INTO analytics_events (player_id, batch_key, received_at, client_time, name, params) VALUES (@p, @k, @t, @ct, @n, @pj)",
                ("p", playerId), ("k", batchKey), ("t", now), ("ct", e.clientTime), ("n", e.name), ("pj", e.paramsJson)).ExecuteNonQueryAsync(ct);
        await tx.CommitAsync(ct);
        return true;
    }

    /// <summary>Writes every event after <paramref name="afterId"/> as one JSON object a line; returns how many.</summary>
    public async Task<long> Export(TextWriter output, long afterId, CancellationToken ct)
    {
        await using var c = await m_Db.Open(ct);
        await using var r = await Database.Command(c,
            "SELECT id, player_id, batch_key, received_at, client_time, name, params FROM analytics_events WHERE id > @a ORDER BY id",
            ("a", afterId)).ExecuteReaderAsync(ct);
        long n = 0;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        while (await r.ReadAsync(ct))
        {
            buffer.Clear();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("id", r.GetInt64(0));
                w.WriteNumber("player", r.GetInt64(1));
                w.WriteString("batch", r.GetString(2));
                w.WriteString("received", DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3)).ToString("O"));
                if (!r.IsDBNull(4)) w.WriteString("time", DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4)).ToString("O"));
                w.WriteString("name", r.GetString(5));
                w.WritePropertyName("params");
                using (var doc = JsonDocument.Parse(r.GetString(6))) doc.RootElement.WriteTo(w);
                w.WriteEndObject();
            }
            await output.WriteLineAsync(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
            n++;
        }
        return n;
    }
}
