using System.Diagnostics;

namespace HordeRunner.Game.Tests.Support;

/// <summary>Waits for what another thread brings (a real request on this machine, a worker), stepping the
/// world meanwhile. The deadline only bounds a hang: beside parallel tests on a loaded machine a loopback
/// request can take many seconds, and a test waits for the state instead of failing on the clock.</summary>
public static class RealTime
{
    /// <summary>Long enough that only a hang reaches it.</summary>
    public const float HangSeconds = 120;

    /// <summary>The request timeout a test gives the game when the request must succeed: a timeout the
    /// machine's load can reach would fail the test for nothing.</summary>
    public const float WebTimeoutSeconds = 60;

    /// <summary>Calls <paramref name="step"/> (with a short sleep between, so the workers get the cores)
    /// until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/> of wall time.</summary>
    public static void StepUntil(Func<bool> done, Action step, string what, float seconds = HangSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"Timed out after {seconds} s of real time waiting for {what}.");
            step();
            Thread.Sleep(2);
        }
    }
}
