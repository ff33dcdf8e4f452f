using System.Diagnostics;
using System.Globalization;

namespace HordeRunner.Runner.Tools;

/// <summary><c>verify FILE... [--repeat N] [--threads T]</c>: plays replay files again with the shipped
/// content, as the server's verifier does, and prints one JSON line per file: the verdict, the run's length
/// and the processor time of one play in a warm process (the first play warms the code and is left out).
/// With <c>--threads</c>, T threads then play each file N times at once, as the server's workers do, and
/// the line adds the plays finished per second of wall time.</summary>
public static class VerifyCommand
{
    const string k_Usage = "usage: verify FILE... [--repeat N] [--threads T] [--data-dir DIR]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // What the command sets lands in a set-up registry, as before a world exists; each play makes its own world.
        WorldServices.BeginSetUp();
        int repeat = 5, threads = 0;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // The data folder is the game's as for every command; the verifier's worlds keep nothing in it.
            if (args[i] == "--data-dir" && i + 1 < args.Length) Application.persistentDataPath = Path.GetFullPath(args[++i]);
            else if (args[i] == "--repeat" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out repeat) && repeat > 0) i++;
            else if (args[i] == "--threads" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out threads) && threads > 0) i++;
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) { stderr.WriteLine("unknown argument " + args[i]); stderr.WriteLine(k_Usage); return 2; }
            else files.Add(args[i]);
        }
        if (files.Count == 0) { stderr.WriteLine(k_Usage); return 2; }

        // Nobody hears a verification: its voices need only the clips' lengths, as in a headless session.
        AudioLibrary.ShareLengthsOnly();
        var content = ReplayContent.Shipped;
        int failed = 0;
        foreach (var file in files)
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Cannot read {file}: {e.Message}");
                failed++;
                continue;
            }
            var verdict = ReplayVerifier.Verify(bytes, content);
            var cpu = new List<double>();
            for (int r = 0; r < repeat && verdict.verified; r++)
            {
                double before = ThreadCpuMs();
                verdict = ReplayVerifier.Verify(bytes, content);
                cpu.Add(ThreadCpuMs() - before);
            }
            double perSecond = double.NaN;
            if (threads > 0 && verdict.verified) (perSecond, verdict) = PlayAtOnce(bytes, content, threads, repeat);
            if (!verdict.verified) failed++;
            cpu.Sort();
            double median = cpu.Count == 0 ? double.NaN : cpu[cpu.Count / 2];
            double runSeconds = verdict.claimed.frames / 60.0;
            // A file that did not verify was not timed: its times are null.
            string Ms(double ms) => double.IsFinite(ms) ? ms.ToString("0.00", CultureInfo.InvariantCulture) : "null";
            string rate = threads == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
                $", \"threads\": {threads}, \"playsPerSecond\": {(double.IsFinite(perSecond) ? perSecond.ToString("0.0", CultureInfo.InvariantCulture) : "null")}");
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"file\": {System.Text.Json.JsonSerializer.Serialize(Path.GetFileName(file), VerifyJson.Default.String)}, \"verified\": {(verdict.verified ? "true" : "false")}, " +
                $"\"runSeconds\": {runSeconds:0.0}, \"cpuMilliseconds\": {Ms(median)}, \"cpuMillisecondsPer120Seconds\": {Ms(median / runSeconds * 120)}") + rate + "}");
            if (!verdict.verified) stderr.WriteLine($"{file}: {verdict.status}: {verdict.reason}");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Plays <paramref name="bytes"/> <paramref name="repeat"/> times on each of <paramref name="threads"/>
    /// threads at once; the plays finished per second, and a verdict that did not verify if any did not.</summary>
    static (double perSecond, ReplayVerdict verdict) PlayAtOnce(byte[] bytes, ReplayContent content, int threads, int repeat)
    {
        var verdicts = new ReplayVerdict[threads];
        using var go = new ManualResetEventSlim();
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            int index = t;
            workers[t] = new Thread(() =>
            {
                go.Wait();
                for (int r = 0; r < repeat; r++)
                {
                    var v = ReplayVerifier.Verify(bytes, content);
                    if (!v.verified || verdicts[index] == null) verdicts[index] = v;
                    if (!v.verified) break;
                }
            }) { Name = "verify " + t };
            workers[t].Start();
        }
        var clock = Stopwatch.StartNew();
        go.Set();
        foreach (var w in workers) w.Join();
        double seconds = clock.Elapsed.TotalSeconds;
        var failedOne = verdicts.FirstOrDefault(v => v == null || !v.verified);
        return (threads * repeat / seconds, failedOne ?? verdicts[0]);
    }

    /// <summary>Processor time of the calling thread (Linux), else the process's.</summary>
    static double ThreadCpuMs()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            return long.Parse(text[..text.IndexOf(' ')], CultureInfo.InvariantCulture) / 1e6;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
        {
            return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class VerifyJson : System.Text.Json.Serialization.JsonSerializerContext { }
