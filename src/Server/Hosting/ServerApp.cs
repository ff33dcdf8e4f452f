using HordeRunner.Server.Api;
using HordeRunner.Server.Security;
using HordeRunner.Server.Storage;
using HordeRunner.Server.Verification;
using HordeRunner.Server.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace HordeRunner.Server.Hosting;

sealed class NoVerifier : IRunVerifier
{
    public static readonly NoVerifier Instance = new();
    public ReplayOutcome Play(byte[] replay, VerifyLimits limits, CancellationToken ct) => throw new InvalidOperationException("no verifier");
}

/// <summary>Builds the web service: storage, verification workers, rate limits and the endpoints.</summary>
public static class ServerApp
{
    public const string RemoteConfigFile = "remote-config.json";

    public static Database OpenDatabase(ServerOptions o)
    {
        if (!string.IsNullOrWhiteSpace(o.postgres)) return Database.Postgres(o.postgres);
        Directory.CreateDirectory(o.dataFolder);
        return Database.Sqlite(Path.Combine(o.dataFolder, "server.db"));
    }

    public static async Task<WebApplication> Build(ServerOptions o, IRunVerifier verifier, TimeProvider clock = null, Action<ILoggingBuilder> logging = null)
    {
        clock ??= TimeProvider.System;
        var db = OpenDatabase(o);
        await Migrations.Apply(db);
        await ImportOperatorConfig(o, new RemoteConfigStore(db, clock));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        // A line per request is too much for a game server's console: its own lines and warnings only.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging?.Invoke(builder.Logging);
        builder.WebHost.UseUrls(o.urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = o.maxReplayBytes / 3 * 4 + 8192;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        var s = builder.Services;
        s.AddSingleton(o);
        s.AddSingleton(db);
        s.AddSingleton(clock);
        s.AddSingleton(verifier ?? (IRunVerifier)NoVerifier.Instance);
        s.AddSingleton<PlayerStore>();
        s.AddSingleton<RunStore>();
        s.AddSingleton<BoardStore>();
        s.AddSingleton<AnalyticsStore>();
        s.AddSingleton<RemoteConfigStore>();
        s.AddSingleton<VerificationWorkers>();
        s.AddHostedService(p => p.GetRequiredService<VerificationWorkers>());
        RateLimits.Add(s, o);

        var app = builder.Build();
        app.UseRateLimiter();
        BoardPage.Map(app);
        PlayerApi.Map(app);
        TimeAndConfigApi.Map(app);
        AnalyticsApi.Map(app);
        RunApi.Map(app);
        BoardApi.Map(app);
        app.Lifetime.ApplicationStopped.Register(() => db.DisposeAsync().AsTask().GetAwaiter().GetResult());
        return app;
    }

    /// <summary>The operator's remote-config.json in the data folder, when present and changed, becomes the
    /// served configuration (a new version). A file that does not check is reported and the old one stays.</summary>
    public static async Task ImportOperatorConfig(ServerOptions o, RemoteConfigStore store)
    {
        var path = Path.Combine(o.dataFolder, RemoteConfigFile);
        if (!File.Exists(path)) return;
        var info = new FileInfo(path);
        if (info.Length > RemoteConfigStore.MaxBodyBytes) { Console.Error.WriteLine($"{path} is longer than {RemoteConfigStore.MaxBodyBytes} bytes; the configuration stays as it was."); return; }
        var canonical = RemoteConfigStore.Validate(await File.ReadAllTextAsync(path), out var problem);
        if (canonical == null) { Console.Error.WriteLine($"{path}: {problem}; the configuration stays as it was."); return; }
        await store.Set(canonical, default);
    }

    /// <summary>The address the server listens on once started (the real port when 0 was asked).</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
}
