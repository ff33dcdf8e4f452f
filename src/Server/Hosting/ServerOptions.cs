using HordeRunner.Server.Verification;

namespace HordeRunner.Server.Hosting;

/// <summary>Everything a server process is started with. Each has a default that works with no set-up.</summary>
public sealed class ServerOptions
{
    public const string PostgresVariable = "HORDE_SERVER_POSTGRES";

    /// <summary>Where the SQLite database and the operator's remote-config.json live.</summary>
    public string dataFolder { get; set; } = DefaultDataFolder();
    /// <summary>A PostgreSQL connection string; null keeps the data in SQLite.</summary>
    public string postgres { get; set; }
    public string urls { get; set; } = "http://127.0.0.1:5080";

    public int verifierThreads { get; set; } = Math.Max(1, Environment.ProcessorCount);
    /// <summary>How long a claimed run stays with its worker before another may take it (the worker's process died).</summary>
    public TimeSpan verifierLease { get; set; } = TimeSpan.FromSeconds(60);
    /// <summary>How often an idle worker looks for runs other processes stored.</summary>
    public TimeSpan verifierPoll { get; set; } = TimeSpan.FromMilliseconds(500);
    /// <summary>Claims of one run before it is rejected as unverifiable.</summary>
    public int verifierAttempts { get; set; } = 3;
    public VerifyLimits limits { get; set; } = new(TimeSpan.FromSeconds(30), 3 * 3600);

    public int maxReplayBytes { get; set; } = 512 * 1024;
    public int maxAnalyticsBytes { get; set; } = 64 * 1024;
    public int maxAnalyticsEvents { get; set; } = 200;

    /// <summary>Requests a second per address and per player, with bursts up to twice that.</summary>
    public int requestsPerSecondPerAddress { get; set; } = 50;
    public int requestsPerSecondPerPlayer { get; set; } = 10;
    public int registrationsPerMinutePerAddress { get; set; } = 10;

    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "HordeRunnerServer");
    }
}
