namespace HordeRunner.Tests.Shared;

/// <summary>Wall-clock figures a test measured. Machine load moves them, so tests print them here
/// instead of failing on them: when BENCH_TABLE names a file, each figure is appended to it as one
/// tab-separated line (test, figure, value, unit), and CI prints the table at the end.</summary>
public static class BenchTable
{
    public const string Variable = "BENCH_TABLE";
    static readonly object s_Lock = new();

    public static void Add(string test, string figure, double value, string unit)
    {
        string path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return;
        string line = string.Join('\t', test, figure, value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), unit) + "\n";
        lock (s_Lock) File.AppendAllText(path, line);
    }
}
