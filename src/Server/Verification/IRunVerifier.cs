namespace HordeRunner.Server.Verification;

/// <summary>What the game reproduced from a replay: its result, or why it could not be played.</summary>
public sealed record ReplayOutcome(bool played, string reason, long score, long distance, long coins, long premium, long kills,
    double seconds, bool isDaily = false, int dailyDay = 0)
{
    public static ReplayOutcome Unplayable(string reason) => new(false, reason, 0, 0, 0, 0, 0, 0);
}

/// <summary>How much one verification may cost: its wall time and the length of run it plays. Memory is
/// bounded by the replay cap and the game world of one run.</summary>
public sealed record VerifyLimits(TimeSpan time, long maxSimulatedSeconds);

/// <summary>Plays a submitted replay with the game's own code, headless, in this process. Must be safe to
/// call from several threads at once (each call its own world) and must give up when
/// <paramref name="ct"/> is cancelled.</summary>
public interface IRunVerifier
{
    ReplayOutcome Play(byte[] replay, VerifyLimits limits, CancellationToken ct);
}
