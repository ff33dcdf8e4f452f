using System.Diagnostics;

namespace HordeRunner.Server.Tests.Support;

/// <summary>A small load generator on the loopback: a fixed number of clients each sending one request
/// after another for a fixed time (never longer), timing every answer.</summary>
public static class LoadGenerator
{
    public sealed record Figures(long requests, long failures, double seconds, double p50Ms, double p99Ms)
    {
        public double perSecond => requests / seconds;
    }

    public static async Task<Figures> Run(int clients, TimeSpan duration, Func<HttpClient, int, Task<bool>> request, Uri address)
    {
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        // A failure is an error answer or a hang: on a loaded machine an answer may be seconds late, and that
        // shows in the latency figures, not as a failure.
        using var http = new HttpClient(handler) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
        var latencies = new List<double>[clients];
        long failures = 0;
        var clock = Stopwatch.StartNew();
        var end = duration;
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(100_000);
            int n = 0;
            while (clock.Elapsed < end)
            {
                long t0 = Stopwatch.GetTimestamp();
                bool ok;
                try { ok = await request(http, c * 1_000_000 + n++); }
                catch (HttpRequestException) { ok = false; }
                catch (TaskCanceledException) { ok = false; }
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref failures);
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        double seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
        double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Figures(all.Length, failures, seconds, P(0.50), P(0.99));
    }
}
