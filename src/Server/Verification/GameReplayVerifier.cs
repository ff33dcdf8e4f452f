using HordeRunner.Game.Replays;

namespace HordeRunner.Server.Verification;

/// <summary>Plays a submitted replay with the game's own code: a headless world per run on the calling
/// worker thread, with the content shipped beside the server. What it reproduced is all the server trusts.</summary>
public sealed class GameReplayVerifier : IRunVerifier
{
    const double k_FramesPerSecond = 60;
    readonly ReplayContent m_Content;

    public GameReplayVerifier(ReplayContent content = null) => m_Content = content ?? ReplayContent.Shipped;

    /// <summary>The hash of the content runs must have been made with.</summary>
    public ulong contentHash => m_Content.hash;

    public ReplayOutcome Play(byte[] replay, VerifyLimits limits, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var bounds = new ReplayLimits
        {
            maxTime = limits.time,
            maxFrames = (int)Math.Min(ReplayFormat.MaxFrames, limits.maxSimulatedSeconds * k_FramesPerSecond),
        };
        var verdict = ReplayVerifier.Verify(replay, m_Content, bounds);
        if (verdict.status != ReplayStatus.Verified) return ReplayOutcome.Unplayable(verdict.reason ?? "the replay does not play to its own result");
        var o = verdict.reproduced;
        // Boards count whole metres, as the game posts them.
        return new ReplayOutcome(true, null, o.score, (long)o.distance, o.coins, o.premium, o.kills, o.frames / k_FramesPerSecond,
            verdict.replay.start.daily);
    }
}
