using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using HordeRunner.Server.Verification;

namespace HordeRunner.Server.Tests.Support;

/// <summary>A verifier for the server's own pipeline tests: a "replay" here is a small JSON object
/// saying what playing it gives ({"score", "distance", "coins", "seconds", "daily", "mode"}; mode "hang"
/// never ends on its own, "crash" throws, "block" waits until <see cref="Release"/>). It counts how often
/// each replay was played, across every server sharing it.</summary>
public sealed class ScriptedVerifier : IRunVerifier
{
    public readonly ConcurrentDictionary<string, int> plays = new();
    readonly ManualResetEventSlim m_Released = new(false);
    int m_Blocked;

    public int blocked => Volatile.Read(ref m_Blocked);
    public void Release() => m_Released.Set();

    public static byte[] Replay(long score, long distance, long coins, double seconds = 60, int daily = 0, string mode = null, string salt = null) =>
        Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { score, distance, coins, seconds, daily, mode, salt = salt ?? Guid.NewGuid().ToString("N") }));

    public ReplayOutcome Play(byte[] replay, VerifyLimits limits, CancellationToken ct)
    {
        var text = Encoding.UTF8.GetString(replay);
        plays.AddOrUpdate(text, 1, (_, n) => n + 1);
        using var doc = JsonDocument.Parse(text);
        var r = doc.RootElement;
        switch (r.GetProperty("mode").ValueKind == JsonValueKind.String ? r.GetProperty("mode").GetString() : null)
        {
            case "hang":
                while (true) { ct.ThrowIfCancellationRequested(); Thread.SpinWait(1000); }
            case "crash":
                throw new IndexOutOfRangeException("the replay points past its inputs");
            case "block":
                Interlocked.Increment(ref m_Blocked);
                m_Released.Wait(ct);
                break;
        }
        int daily = r.GetProperty("daily").GetInt32();
        return new ReplayOutcome(true, null, r.GetProperty("score").GetInt64(), r.GetProperty("distance").GetInt64(), r.GetProperty("coins").GetInt64(),
            0, 0, r.GetProperty("seconds").GetDouble(), daily != 0, daily);
    }
}
