using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace HordeRunner.Server.Storage;

public enum Dialect { Sqlite, Postgres }

/// <summary>The one database the server keeps: SQLite in its data folder, or a PostgreSQL that several
/// server processes share. Every statement goes through <see cref="Command"/> with named parameters.</summary>
public sealed class Database : IAsyncDisposable
{
    readonly NpgsqlDataSource m_Postgres;
    readonly string m_SqlitePath;
    readonly string m_Sqlite;

    public Dialect dialect { get; }
    /// <summary>Where the data lives, for the start-up line (never the password).</summary>
    public string description { get; }

    Database(Dialect d, string sqlitePath, NpgsqlDataSource pg, string description)
    {
        dialect = d;
        m_SqlitePath = sqlitePath;
        m_Postgres = pg;
        this.description = description;
        if (sqlitePath != null)
            m_Sqlite = new SqliteConnectionStringBuilder { DataSource = sqlitePath, Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public static Database Sqlite(string path) => new(Dialect.Sqlite, path, null, "SQLite " + path);

    public static Database Postgres(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        var source = new NpgsqlDataSourceBuilder(b.ConnectionString).Build();
        return new Database(Dialect.Postgres, null, source, $"PostgreSQL {b.Host}:{b.Port}/{b.Database}");
    }

    public async Task<DbConnection> Open(CancellationToken ct = default)
    {
        if (m_Postgres != null) return await m_Postgres.OpenConnectionAsync(ct);
        var c = new SqliteConnection(m_Sqlite);
        await c.OpenAsync(ct);
        return c;
    }

    public DbConnection OpenSync()
    {
        if (m_Postgres != null) return m_Postgres.OpenConnection();
        var c = new SqliteConnection(m_Sqlite);
        c.Open();
        return c;
    }

    /// <summary>A statement with its parameters given as (name, value) pairs; names are written "@name" in the text.</summary>
    public static DbCommand Command(DbConnection c, string sql, params (string name, object value)[] args) =>
        Command(c, null, sql, args);

    public static DbCommand Command(DbConnection c, DbTransaction tx, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>A transaction that takes the write lock at once on SQLite, so two writers never
    /// deadlock upgrading read locks.</summary>
    public async Task<DbTransaction> BeginWrite(DbConnection c, CancellationToken ct = default)
    {
        if (dialect == Dialect.Sqlite)
        {
            return ((SqliteConnection)c).BeginTransaction(IsolationLevel.Serializable, deferred: false);
        }
        return await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
    }

    public async ValueTask DisposeAsync()
    {
        if (m_Postgres != null) await m_Postgres.DisposeAsync();
        if (m_SqlitePath != null) SqliteConnection.ClearAllPools();
    }
}

public static class DbReaderExtensions
{
    public static long? GetNullableInt64(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
    public static string GetNullableString(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
