using System.Diagnostics;
using System.Text.Json;

namespace HordeRunner.Runner.Host;

/// <summary><c>--replay FILE</c>: plays a replay file, headless as fast as it goes or in the window at
/// its own pace with the watching controls, and exits 0 when the run came to the outcome the file
/// holds, 4 when it did not, 5 when the file cannot be played (unreadable, another game version,
/// other content). Nothing of the player's profile is read or written.</summary>
public static class ReplayHost
{
    public const int Mismatch = 4, Unplayable = 5;

    public static int Run(HostOptions options)
    {
        WorldServices.BeginSetUp();
        var dataDir = Path.GetFullPath(options.dataDir ?? Application.DefaultDataPath());
        Application.persistentDataPath = dataDir;
        PlayerSettings.current = PlayerSettings.Load(dataDir);
        // The watching strip and the run's words speak the player's language, as the game does.
        Languages.Start(options.language);
        var replay = ReplayStore.Load(options.replayFile, out var error);
        ContentTypes.Register(typeof(GameManager).Assembly);
        var content = ReplayContent.Shipped;
        error ??= ReplayVerifier.Check(replay, content);
        if (error != null)
        {
            Console.Error.WriteLine($"Cannot play the replay {options.replayFile}: {error}.");
            WriteReport(options, replay, null, error);
            return Unplayable;
        }

        IWindowHost window = null;
        Backends backends;
        if (options.headless)
        {
            AudioLibrary.ShareLengthsOnly();
            backends = new Backends { audio = new HeadlessAudio(), input = new NullInput(), unwatched = true };
        }
        else
        {
            window = WindowFactory.Open(options, out var why);
            if (window == null) { Console.Error.WriteLine(why); return 1; }
            backends = window.backends;
        }
        var world = new World(backends);
        var clock = Stopwatch.StartNew();
        RunOutcome? outcome = null;
        try
        {
            error = ReplayWorld.Prepare(world, replay, content);
            if (error == null) outcome = Play(world, replay, options, window);
        }
        finally
        {
            // The window keeps its place in the settings through the replay's world, which writes nothing.
            window?.Dispose();
            world.Close();
        }
        if (outcome == null)
        {
            Console.Error.WriteLine($"Cannot play the replay {options.replayFile}: {error}.");
            WriteReport(options, replay, null, error);
            return Unplayable;
        }
        bool same = outcome.Value.SameAs(replay.result);
        Console.WriteLine(same
            ? $"Replay {options.replayFile} played to its recorded outcome: {outcome} ({clock.Elapsed.TotalSeconds:0.00} s)."
            : $"Replay {options.replayFile} does not match: it played to {outcome}; the file holds {replay.result}.");
        WriteReport(options, replay, outcome, same ? null : "does not match");
        return same ? 0 : Mismatch;
    }

    static RunOutcome? Play(World world, RunReplay replay, HostOptions options, IWindowHost window)
    {
        var run = new ReplayRun(world, replay);
        if (window == null)
        {
            while (!run.over && world.fatalError == null) run.Step(draw: false);
            return world.fatalError == null ? run.outcome : null;
        }
        // The window's keys work here too; what they change is not kept (a replay writes nothing).
        var settings = PlayerSettings.current;
        var state = options.stateFile != null ? new StateFile(options.stateFile) : null;
        WindowTheatre.Run(world, run, window, options, closeAtEnd: true, device => DisplayKeys.Apply(device, world.backends.display, settings, null), state);
        return run.over ? run.outcome : run.outcome with { cause = "stopped while watching" };
    }

    static void WriteReport(HostOptions options, RunReplay replay, RunOutcome? outcome, string problem)
    {
        if (options.reportFile == null) return;
        static object Figures(RunOutcome o) => new { o.frames, o.distance, distanceBits = BitConverter.SingleToUInt32Bits(o.distance), o.score, o.coins, o.premium, o.kills, o.cause };
        var report = new
        {
            replay = options.replayFile,
            matches = outcome != null && problem == null,
            problem,
            recorded = replay == null ? null : Figures(replay.result),
            played = outcome == null ? null : Figures(outcome.Value),
            bytes = replay == null ? 0 : ReplayFormat.Write(replay).Length,
            events = replay?.events.Count ?? 0,
            eventKinds = replay?.events.GroupBy(e => e.kind.ToString()).ToDictionary(g => g.Key, g => g.Count()),
        };
        try { File.WriteAllText(options.reportFile, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Could not write the report {options.reportFile}: {e.Message}"); }
    }
}
