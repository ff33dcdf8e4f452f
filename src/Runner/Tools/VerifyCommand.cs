using System.Diagnostics;
using System.Globalization;

namespace HordeRunner.Runner.Tools;

/// <summary><c>verify FILE... [--repeat N]</c>: plays replay files again with the shipped content, as the
/// server's verifier does, and prints one JSON line per file: the verdict, the run's length and the
/// processor time of one play in a warm process (the first play warms the code and is left out).</summary>
public static class VerifyCommand
{
    const string k_Usage = "usage: verify FILE... [--repeat N] [--data-dir DIR]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // What the command sets lands in a set-up registry, as before a world exists; each play makes its own world.
        WorldServices.BeginSetUp();
        int repeat = 5;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // The data folder is the game's as for every command; the verifier's worlds keep nothing in it.
            if (args[i] == "--data-dir" && i + 1 < args.Length) Application.persistentDataPath = Path.GetFullPath(args[++i]);
            else if (args[i] == "--repeat" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out repeat) && repeat > 0) i++;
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
            if (!verdict.verified) failed++;
            cpu.Sort();
            double median = cpu.Count == 0 ? double.NaN : cpu[cpu.Count / 2];
            double runSeconds = verdict.claimed.frames / 60.0;
            // A file that did not verify was not timed: its times are null.
            string Ms(double ms) => double.IsFinite(ms) ? ms.ToString("0.00", CultureInfo.InvariantCulture) : "null";
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"file\": {System.Text.Json.JsonSerializer.Serialize(Path.GetFileName(file), VerifyJson.Default.String)}, \"verified\": {(verdict.verified ? "true" : "false")}, " +
                $"\"runSeconds\": {runSeconds:0.0}, \"cpuMilliseconds\": {Ms(median)}, \"cpuMillisecondsPer120Seconds\": {Ms(median / runSeconds * 120)}}}"));
            if (!verdict.verified) stderr.WriteLine($"{file}: {verdict.status}: {verdict.reason}");
        }
        return failed == 0 ? 0 : 1;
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
