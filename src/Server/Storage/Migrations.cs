using System.Data.Common;

namespace HordeRunner.Server.Storage;

/// <summary>The schema, built up by numbered steps. Each step runs once, in its own transaction, and the
/// number of the last one applied is kept in <c>schema_version</c>; processes starting together on one
/// PostgreSQL take turns through an advisory lock.</summary>
public static class Migrations
{
    const long k_PostgresLockKey = 0x486f726465; // "Horde"

    /// <summary>The steps in order; {id}, {blob} and {real} stand for the dialect's own types.</summary>
    public static readonly string[][] Steps =
    {
        new[]
        {
            @"CREATE TABLE players (
                id {id},
                token_hash {blob} NOT NULL,
                display_name TEXT NOT NULL,
                created_at BIGINT NOT NULL)",
            @"CREATE TABLE runs (
                id {id},
                player_id BIGINT NOT NULL REFERENCES players(id),
                idem_key TEXT NOT NULL,
                replay {blob} NOT NULL,
                replay_hash {blob} NOT NULL,
                state TEXT NOT NULL,
                claim_score BIGINT NOT NULL,
                claim_distance BIGINT NOT NULL,
                claim_coins BIGINT NOT NULL,
                played_at BIGINT NOT NULL,
                submitted_at BIGINT NOT NULL,
                claimed_by TEXT,
                claimed_at BIGINT,
                attempts INTEGER NOT NULL DEFAULT 0,
                reason TEXT,
                score BIGINT,
                distance BIGINT,
                coins BIGINT,
                premium BIGINT,
                kills BIGINT,
                seconds {real},
                day INTEGER,
                is_daily INTEGER NOT NULL DEFAULT 0,
                verified_at BIGINT,
                UNIQUE (player_id, idem_key))",
            "CREATE INDEX runs_waiting ON runs (state, id)",
            "CREATE INDEX runs_by_score ON runs (score DESC, id) WHERE state = 'verified'",
            "CREATE INDEX runs_by_distance ON runs (distance DESC, id) WHERE state = 'verified'",
            "CREATE INDEX runs_by_day_score ON runs (day, score DESC, id) WHERE state = 'verified'",
            "CREATE INDEX runs_by_day_distance ON runs (day, distance DESC, id) WHERE state = 'verified'",
            "CREATE INDEX runs_by_player ON runs (player_id, state)",
            @"CREATE TABLE achievements (
                player_id BIGINT NOT NULL REFERENCES players(id),
                achievement TEXT NOT NULL,
                run_id BIGINT NOT NULL,
                unlocked_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, achievement))",
            @"CREATE TABLE analytics_batches (
                player_id BIGINT NOT NULL,
                batch_key TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                PRIMARY KEY (player_id, batch_key))",
            @"CREATE TABLE analytics_events (
                id {id},
                player_id BIGINT NOT NULL,
                batch_key TEXT NOT NULL,
                received_at BIGINT NOT NULL,
                client_time BIGINT,
                name TEXT NOT NULL,
                params TEXT NOT NULL)",
            @"CREATE TABLE remote_config (
                id INTEGER PRIMARY KEY,
                version BIGINT NOT NULL,
                body TEXT NOT NULL,
                updated_at BIGINT NOT NULL)",
        },
    };

    public static int Latest => Steps.Length;

    /// <summary>Brings the schema up to <see cref="Latest"/>; returns the version it found.</summary>
    public static async Task<int> Apply(Database db, CancellationToken ct = default)
    {
        await using var c = await db.Open(ct);
        if (db.dialect == Dialect.Sqlite)
        {
            // WAL lets board reads go on while a verification writes; it sticks to the file.
            await Database.Command(c, "PRAGMA journal_mode=WAL").ExecuteNonQueryAsync(ct);
        }
        await using var tx = await db.BeginWrite(c, ct);
        if (db.dialect == Dialect.Postgres)
            await Database.Command(c, tx, "SELECT pg_advisory_xact_lock(@k)", ("k", k_PostgresLockKey)).ExecuteNonQueryAsync(ct);
        await Database.Command(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ExecuteNonQueryAsync(ct);
        var found = await Database.Command(c, tx, "SELECT MAX(version) FROM schema_version").ExecuteScalarAsync(ct);
        int from = found is null or DBNull ? 0 : Convert.ToInt32(found);
        for (int v = from; v < Steps.Length; v++)
        {
            foreach (var sql in Steps[v])
                await Database.Command(c, tx, Typed(sql, db.dialect)).ExecuteNonQueryAsync(ct);
            await Database.Command(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("v", v + 1)).ExecuteNonQueryAsync(ct);
        }
        if (from > Steps.Length)
            throw new InvalidOperationException($"the database is at schema version {from}, newer than this server ({Steps.Length})");
        await tx.CommitAsync(ct);
        return from;
    }

    static string Typed(string sql, Dialect d) => d == Dialect.Postgres
        ? sql.Replace("{id}", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY").Replace("{blob}", "BYTEA").Replace("{real}", "DOUBLE PRECISION")
        : sql.Replace("{id}", "INTEGER PRIMARY KEY AUTOINCREMENT").Replace("{blob}", "BLOB").Replace("{real}", "REAL");
}
