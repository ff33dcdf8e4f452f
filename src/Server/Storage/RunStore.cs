using System.Data.Common;
using System.Security.Cryptography;
using HordeRunner.Server.Verification;

namespace HordeRunner.Server.Storage;

public sealed record RunClaim(long score, long distance, long coins, long playedAtMs);

public sealed record RunStatus(long id, long playerId, string state, string reason, long? score, long? distance, long? coins, int? day);

/// <summary>A run taken for verification by one worker.</summary>
public sealed record ClaimedRun(long id, long playerId, byte[] replay, RunClaim claim, int attempts);

public enum SubmitResult { Created, Repeated, KeyReused }

/// <summary>Submitted runs and their way through verification: pending, verifying (claimed by one
/// worker, with a lease), then verified or rejected. Boards read the verified ones.</summary>
public sealed class RunStore
{
    public const string Pending = "pending", Verifying = "verifying", Verified = "verified", Rejected = "rejected";

    readonly Database m_Db;
    readonly TimeProvider m_Clock;

    public RunStore(Database db, TimeProvider clock)
    {
        m_Db = db;
        m_Clock = clock;
    }

    long Now => m_Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stores a run once per (player, key): a retry with the same key and replay gets the same run;
    /// the same key with another replay is refused.</summary>
    public async Task<(SubmitResult result, long runId)> Submit(long playerId, string key, byte[] replay, RunClaim claim, CancellationToken ct)
    {
        var hash = SHA256.HashData(replay);
        await using var c = await m_Db.Open(ct);
        var inserted = await Database.Command(c,
            @"INSERT INTO runs (player_id, idem_key, replay, replay_hash, state, claim_score, claim_distance, claim_coins, played_at, submitted_at)
              VALUES (@p, @k, @r, @h, 'pending', @s, @d, @c, @pa, @now)
              ON CONFLICT (player_id, idem_key) DO NOTHING RETURNING id",
            ("p", playerId), ("k", key), ("r", replay), ("h", hash), ("s", claim.score), ("d", claim.distance), ("c", claim.coins),
            ("pa", claim.playedAtMs), ("now", Now)).ExecuteScalarAsync(ct);
        if (inserted is not null and not DBNull) return (SubmitResult.Created, Convert.ToInt64(inserted));
        await using var r = await Database.Command(c, "SELECT id, replay_hash FROM runs WHERE player_id = @p AND idem_key = @k",
            ("p", playerId), ("k", key)).ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) throw new InvalidOperationException("a run vanished between its insert and its read");
        long id = r.GetInt64(0);
        bool same = CryptographicOperations.FixedTimeEquals((byte[])r.GetValue(1), hash);
        return (same ? SubmitResult.Repeated : SubmitResult.KeyReused, id);
    }

    public async Task<RunStatus> Status(long runId, CancellationToken ct)
    {
        await using var c = await m_Db.Open(ct);
        await using var r = await Database.Command(c,
            "SELECT id, player_id, state, reason, score, distance, coins, day FROM runs WHERE id = @id", ("id", runId)).ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new RunStatus(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetNullableString(3), r.GetNullableInt64(4),
            r.GetNullableInt64(5), r.GetNullableInt64(6), r.IsDBNull(7) ? null : r.GetInt32(7));
    }

    /// <summary>A player's latest runs, newest first, in every state.</summary>
    public async Task<List<RunStatus>> OfPlayer(long playerId, int count, CancellationToken ct)
    {
        var list = new List<RunStatus>();
        await using var c = await m_Db.Open(ct);
        await using var r = await Database.Command(c,
            "SELECT id, player_id, state, reason, score, distance, coins, day FROM runs WHERE player_id = @p ORDER BY id DESC LIMIT @n",
            ("p", playerId), ("n", count)).ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new RunStatus(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetNullableString(3), r.GetNullableInt64(4),
                r.GetNullableInt64(5), r.GetNullableInt64(6), r.IsDBNull(7) ? null : r.GetInt32(7)));
        return list;
    }

    /// <summary>The replay of a verified run (the boards link to it), or null.</summary>
    public async Task<byte[]> VerifiedReplay(long runId, CancellationToken ct)
    {
        await using var c = await m_Db.Open(ct);
        var v = await Database.Command(c, "SELECT replay FROM runs WHERE id = @id AND state = 'verified'", ("id", runId)).ExecuteScalarAsync(ct);
        return v as byte[];
    }

    /// <summary>Takes the oldest waiting run, or one whose worker's lease ran out (its process died).
    /// Only one caller gets a given run: PostgreSQL skips rows another transaction holds, SQLite has one writer.</summary>
    public ClaimedRun Claim(string worker, TimeSpan lease)
    {
        long now = Now;
        string lockRows = m_Db.dialect == Dialect.Postgres ? " FOR UPDATE SKIP LOCKED" : "";
        using var c = m_Db.OpenSync();
        using var tx = m_Db.BeginWrite(c).GetAwaiter().GetResult();
        using var r = Database.Command(c, tx,
            $@"UPDATE runs SET state = 'verifying', claimed_by = @w, claimed_at = @now, attempts = attempts + 1
               WHERE id = (SELECT id FROM runs
                           WHERE state = 'pending' OR (state = 'verifying' AND claimed_at < @stale)
                           ORDER BY id LIMIT 1{lockRows})
               RETURNING id, player_id, replay, claim_score, claim_distance, claim_coins, played_at, attempts",
            ("w", worker), ("now", now), ("stale", now - (long)lease.TotalMilliseconds)).ExecuteReader();
        if (!r.Read()) { r.Close(); tx.Commit(); return null; }
        long id = r.GetInt64(0), player = r.GetInt64(1);
        var replay = (byte[])r.GetValue(2);
        var claim = new RunClaim(r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6));
        int attempts = r.GetInt32(7);
        r.Close();
        tx.Commit();
        return new ClaimedRun(id, player, replay, claim, attempts);
    }

    /// <summary>Records a verification's verdict, with the achievements a verified run unlocks, in one
    /// transaction; false when the claim was lost meanwhile (the lease ran out and another worker took it).</summary>
    public bool Finish(ClaimedRun run, string worker, ReplayOutcome got, string rejection, int day, IReadOnlyList<string> achievements)
    {
        using var c = m_Db.OpenSync();
        using var tx = m_Db.BeginWrite(c).GetAwaiter().GetResult();
        bool ok = rejection == null;
        int n = Database.Command(c, tx,
            @"UPDATE runs SET state = @st, reason = @why, score = @s, distance = @d, coins = @c, premium = @pr, kills = @k, seconds = @sec,
                 day = @day, is_daily = @daily, verified_at = @now, claimed_by = NULL
              WHERE id = @id AND state = 'verifying' AND claimed_by = @w",
            ("st", ok ? Verified : Rejected), ("why", rejection), ("s", got?.score), ("d", got?.distance), ("c", got?.coins),
            ("pr", got?.premium), ("k", got?.kills), ("sec", got?.seconds), ("day", day), ("daily", got is { isDaily: true } ? 1 : 0),
            ("now", Now), ("id", run.id), ("w", worker)).ExecuteNonQuery();
        if (n != 1) { tx.Rollback(); return false; }
        if (ok)
            foreach (var a in achievements)
                Database.Command(c, tx,
                    "INSERT INTO achievements (player_id, achievement, run_id, unlocked_at) VALUES (@p, @a, @r, @t) ON CONFLICT (player_id, achievement) DO NOTHING",
                    ("p", run.playerId), ("a", a), ("r", run.id), ("t", Now)).ExecuteNonQuery();
        tx.Commit();
        return true;
    }

    public async Task<IReadOnlyList<(string id, long runId, long unlockedAt)>> Achievements(long playerId, CancellationToken ct)
    {
        var list = new List<(string, long, long)>();
        await using var c = await m_Db.Open(ct);
        await using var r = await Database.Command(c, "SELECT achievement, run_id, unlocked_at FROM achievements WHERE player_id = @p ORDER BY achievement",
            ("p", playerId)).ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) list.Add((r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        return list;
    }

    /// <summary>How many runs are in each state, for the start-up line and tests.</summary>
    public async Task<Dictionary<string, long>> Counts(CancellationToken ct)
    {
        var d = new Dictionary<string, long>();
        await using var c = await m_Db.Open(ct);
        await using var r = await Database.Command(c, "SELECT state, COUNT(*) FROM runs GROUP BY state").ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) d[r.GetString(0)] = r.GetInt64(1);
        return d;
    }
}
