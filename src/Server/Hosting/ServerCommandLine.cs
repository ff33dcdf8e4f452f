using System.Globalization;
using System.Text.Json.Nodes;
using HordeRunner.Server.Storage;
using HordeRunner.Server.Verification;

namespace HordeRunner.Server.Hosting;

/// <summary>The server's command line: serve (the default), export the analytics, show or change the
/// remote configuration. Exit codes: 0 done, 1 could not be done, 2 bad options.</summary>
public static class ServerCommandLine
{
    public const string Usage = """
Usage: HordeRunner.Server [serve] [--data-dir DIR] [--postgres CONNECTION] [--urls URL] [--verifier-threads N] [--verifier-lease SECONDS]
       [--address-rate N]   (requests a second from one address, default 50; players get 10)
       HordeRunner.Server export-analytics [--after ID] [--out FILE] [options above]
       HordeRunner.Server config show | config set KEY VALUE | config import FILE [options above]
Without --postgres (or HORDE_SERVER_POSTGRES) the data is kept in SQLite in the data folder.
""";

    public static async Task<int> Run(string[] args)
    {
        var o = new ServerOptions { postgres = Environment.GetEnvironmentVariable(ServerOptions.PostgresVariable) };
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--data-dir": o.dataFolder = Path.GetFullPath(Next()); break;
                    case "--postgres": o.postgres = Next(); break;
                    case "--urls": o.urls = Next(); break;
                    case "--verifier-threads": o.verifierThreads = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--address-rate": o.requestsPerSecondPerAddress = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--verifier-lease": o.verifierLease = TimeSpan.FromSeconds(Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture))); break;
                    case "-h" or "--help": Console.WriteLine(Usage); return 0;
                    default: rest.Add(args[i]); break;
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        string command = rest.Count > 0 ? rest[0] : "serve";
        try
        {
            return command switch
            {
                "serve" when rest.Count <= 1 => await Serve(o),
                "export-analytics" => await ExportAnalytics(o, rest),
                "config" => await Config(o, rest),
                _ => Bad("unknown command or option: " + string.Join(' ', rest)),
            };
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("The server cannot use its database: " + e.Message);
            return 1;
        }
    }

    static int Bad(string why)
    {
        Console.Error.WriteLine(why);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    static async Task<int> Serve(ServerOptions o)
    {
        // The worlds that play runs again log as a game would: only their errors concern the operator.
        HordeRunner.Engine.Diagnostics.Log.ConsoleLevel = HordeRunner.Engine.Diagnostics.LogLevel.Error;
        // Nobody hears a verified run: its sounds are kept as lengths, as in a headless session, so the
        // first verification renders no clip and the process never holds their samples.
        HordeRunner.Engine.Audio.AudioLibrary.ShareLengthsOnly();
        var app = await ServerApp.Build(o, Verifiers.ForGame());
        await app.StartAsync();
        var db = (Database)app.Services.GetService(typeof(Database));
        Console.WriteLine($"Horde Runner server on {ServerApp.Address(app)}, data in {db.description}");
        await app.WaitForShutdownAsync();
        return 0;
    }

    static async Task<int> ExportAnalytics(ServerOptions o, List<string> rest)
    {
        long after = 0;
        string outFile = null;
        for (int i = 1; i < rest.Count; i++)
        {
            if (rest[i] == "--after" && i + 1 < rest.Count && long.TryParse(rest[++i], NumberStyles.None, CultureInfo.InvariantCulture, out after)) continue;
            if (rest[i] == "--out" && i + 1 < rest.Count) { outFile = rest[++i]; continue; }
            return Bad("export-analytics takes --after ID and --out FILE");
        }
        await using var db = ServerApp.OpenDatabase(o);
        await Migrations.Apply(db);
        var store = new AnalyticsStore(db, TimeProvider.System);
        long n;
        if (outFile == null) n = await store.Export(Console.Out, after, default);
        else
        {
            // The operator's own path, written whole then moved into place.
            var tmp = outFile + ".tmp";
            await using (var w = new StreamWriter(tmp)) n = await store.Export(w, after, default);
            File.Move(tmp, outFile, overwrite: true);
        }
        Console.Error.WriteLine($"{n} analytics events exported");
        return 0;
    }

    static async Task<int> Config(ServerOptions o, List<string> rest)
    {
        await using var db = ServerApp.OpenDatabase(o);
        await Migrations.Apply(db);
        var store = new RemoteConfigStore(db, TimeProvider.System);
        var (version, body) = await store.Current(default);
        string canonical, problem;
        switch (rest.Count > 1 ? rest[1] : "show")
        {
            case "show" when rest.Count <= 2:
                Console.WriteLine($"version {version}");
                Console.WriteLine(JsonNode.Parse(body)!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
                return 0;
            case "set" when rest.Count == 4:
                var o2 = JsonNode.Parse(body)!.AsObject();
                // A value is read as JSON when it is JSON (numbers, true/false), otherwise as text.
                JsonNode value;
                try { value = JsonNode.Parse(rest[3]); }
                catch (System.Text.Json.JsonException) { value = JsonValue.Create(rest[3]); }
                o2[rest[2]] = value;
                canonical = RemoteConfigStore.Validate(o2.ToJsonString(), out problem);
                break;
            case "import" when rest.Count == 3:
                canonical = RemoteConfigStore.Validate(await File.ReadAllTextAsync(rest[2]), out problem);
                break;
            default:
                return Bad("config show | config set KEY VALUE | config import FILE");
        }
        if (canonical == null) { Console.Error.WriteLine(problem); return 1; }
        long v = await store.Set(canonical, default);
        // The data folder's file follows, so a restart does not bring the old values back.
        if (string.IsNullOrWhiteSpace(o.postgres))
        {
            var path = Path.Combine(o.dataFolder, ServerApp.RemoteConfigFile);
            var tmp = path + ".tmp";
            await File.WriteAllTextAsync(tmp, JsonNode.Parse(canonical)!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
        }
        Console.WriteLine($"remote configuration at version {v}");
        return 0;
    }
}
