namespace HordeRunner.Server.Tests.Support;

/// <summary>The databases the suite runs on: SQLite always, PostgreSQL when HORDE_TEST_POSTGRES names one
/// (an admin connection; each server gets a fresh database). In CI PostgreSQL is never left out.</summary>
public static class Backends
{
    public const string Variable = "HORDE_TEST_POSTGRES";
    public const string Sqlite = "sqlite", Postgres = "postgres";

    public static string PostgresAdmin => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
    public static bool HasPostgres => PostgresAdmin != null || InCi;

    public const string NoPostgres = "No PostgreSQL for the server suite: set HORDE_TEST_POSTGRES to an admin connection string "
        + "(.ci/postgres DIR starts one). Only the SQLite half ran.";

    public static IEnumerable<object[]> All()
    {
        yield return new object[] { Sqlite };
        if (HasPostgres) yield return new object[] { Postgres };
    }
}

/// <summary>Shown skipped, with the reason, when the PostgreSQL half of the suite cannot run here.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!Backends.HasPostgres) Skip = Backends.NoPostgres;
    }
}
