using HordeRunner.Game.Tests.Bot;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Replays;

/// <summary>Runs the bot plays in the shipped game are recorded, and the verifier plays each file
/// again in a world of its own to the same outcome, bit for bit; files it must not trust are refused
/// or stopped, and many play side by side.</summary>
public sealed class ReplayVerifierTests
{
    static readonly ReplayContent s_Content = new(ShippedContent.Root());

    /// <summary>Several runs of one session: the later ones start from whatever the earlier left behind.</summary>
    static List<RunReplay> Record(int seed, string revive, int runs)
    {
        using var game = new BotHarness(seed: seed, revive: revive, more: new[] { "--steer-seconds", "25" });
        game.watchAdverts = true;
        var done = new List<RunReplay>();
        game.PlayUntil(() => PlayerData.instance != null, 20, "the profile");
        PlayerData.instance.SetPremium(50);
        RunRecorder.Of(game.host.world).finished += done.Add;
        game.PlayUntil(() => done.Count >= runs, 900, $"{runs} recorded runs");
        return done;
    }

    static readonly Lazy<List<RunReplay>> s_PremiumRuns = new(() => Record(3, "premium", 3));

    [Theory]
    [InlineData(3, "premium")]
    [InlineData(8, "ad")]
    public void Recorded_runs_play_again_to_the_same_outcome(int seed, string revive)
    {
        var runs = seed == 3 ? s_PremiumRuns.Value : Record(seed, revive, runs: 3);
        foreach (var run in runs)
        {
            var bytes = ReplayFormat.Write(run);
            var verdict = ReplayVerifier.Verify(bytes, s_Content);
            Assert.True(verdict.verified, $"{verdict.status}: {verdict.reason}\n{bytes.Length} bytes, {run.events.Count} events");
            Assert.True(run.result.distance > 0);
        }
        Assert.Contains(runs, r => r.events.Any(e => e.kind is ReplayEventKind.RevivePremium or ReplayEventKind.ReviveAdvert));
    }

    [Fact]
    public void Many_replays_verify_side_by_side_on_all_cores()
    {
        var files = s_PremiumRuns.Value.Select(ReplayFormat.Write).ToArray();
        var verdicts = new ReplayVerdict[files.Length * 4];
        Parallel.For(0, verdicts.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            i => verdicts[i] = ReplayVerifier.Verify(files[i % files.Length], s_Content));
        for (int i = 0; i < verdicts.Length; i++)
        {
            Assert.True(verdicts[i].verified, verdicts[i].reason);
            Assert.True(verdicts[i].reproduced.SameAs(s_PremiumRuns.Value[i % files.Length].result));
        }
    }

    [Fact]
    public void Plays_share_the_content_they_read_and_change_none_of_it()
    {
        // Content of its own, read by the first play: the fingerprints see only what these plays did.
        var content = new ReplayContent(ShippedContent.Root());
        var runs = s_PremiumRuns.Value;
        var files = runs.Select(ReplayFormat.Write).ToArray();
        var world = new World(new Backends { audio = new HeadlessAudio(), input = new NullInput() }, new WorldServices());
        try { Assert.Null(ReplayWorld.Prepare(world, runs[0], content)); }
        finally { world.Close(); World.LeaveThread(); }

        var before = content.shared.readSoFar.ToDictionary(p => p.Key, p => ObjectFingerprint.Of(p.Value, typeof(AudioMixer), typeof(World)));
        // The scene's objects, the track's segments and pickups, the characters and themes: read once, shared.
        Assert.True(before.Count(p => p.Key.StartsWith("template ")) > 40, string.Join(", ", before.Keys));
        Assert.Contains("template player", before.Keys, StringComparer.Ordinal);
        // A mixer's levels are a world's settings: what holds one (the scene's controller) stays the world's own.
        Assert.DoesNotContain("template sceneController", before.Keys, StringComparer.Ordinal);
        Assert.Empty(before.Values.SelectMany(f => f.found));

        // Twice: what the first round read on the way (pickups, power-ups) is checked by the second.
        Dictionary<string, ObjectFingerprint> PlayAll()
        {
            var verdicts = new ReplayVerdict[files.Length * 3];
            Parallel.For(0, verdicts.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
                i => verdicts[i] = ReplayVerifier.Verify(files[i % files.Length], content));
            for (int i = 0; i < verdicts.Length; i++) Assert.True(verdicts[i].verified, verdicts[i].reason);
            var now = content.shared.readSoFar.ToDictionary(p => p.Key, p => ObjectFingerprint.Of(p.Value, typeof(AudioMixer), typeof(World)));
            var changed = before.Select(p => (p.Key, what: p.Value.FirstDifference(now[p.Key]))).Where(c => c.what != null).ToList();
            Assert.True(changed.Count == 0, "changed by playing: " + string.Join("; ", changed.Select(c => c.Key + c.what)));
            Assert.Empty(now.Values.SelectMany(f => f.found));
            return now;
        }
        before = PlayAll();
        Assert.True(before.Count > 60, string.Join(", ", before.Keys));
        PlayAll();
    }

    public static TheoryData<string, Func<RunReplay, RunReplay>, ReplayStatus, string> Untrusted() => new()
    {
        { "another game version", r => { r.gameVersion = "0.0.1"; return r; }, ReplayStatus.Rejected, "game version 0.0.1" },
        { "other content", r => { r.contentHash ^= 1; return r; }, ReplayStatus.Rejected, "other game content" },
        { "a character the game lacks", r => { r.start.character = "Nobody"; return r; }, ReplayStatus.Rejected, "\"Nobody\" is not in this game" },
        { "more lives than the game gives", r => { r.start.lives = 9; return r; }, ReplayStatus.Rejected, "9 lives" },
        { "a better score than played", r => { r.result = r.result with { score = r.result.score + 1000 }; return r; }, ReplayStatus.Mismatch, "the file claims" },
        // A pause never resumed: the run cannot end, and is stopped at the length the file gives.
        { "a pause never resumed", r => { r.events.Insert(0, new ReplayEvent(300, ReplayEventKind.Pause)); return r; }, ReplayStatus.Mismatch, "did not end where recorded" },
    };

    [Theory]
    [MemberData(nameof(Untrusted))]
    public void A_replay_it_cannot_trust_is_refused_or_reported_as_not_matching(string what, Func<RunReplay, RunReplay> change, ReplayStatus status, string reason)
    {
        var copy = ReplayFormat.Read(ReplayFormat.Write(s_PremiumRuns.Value[0]), out _);
        var verdict = ReplayVerifier.Verify(ReplayFormat.Write(change(copy)), s_Content);
        Assert.True(verdict.status == status, $"{what}: {verdict.status} {verdict.reason}");
        Assert.Contains(reason, verdict.reason);
    }

    [Fact]
    public void A_long_replay_is_refused_by_the_frame_limit_and_a_slow_one_by_the_time_limit()
    {
        var bytes = ReplayFormat.Write(s_PremiumRuns.Value[0]);
        var frames = ReplayVerifier.Verify(bytes, s_Content, new ReplayLimits { maxFrames = 600 });
        Assert.Equal(ReplayStatus.Rejected, frames.status);
        Assert.Contains("at most 600", frames.reason);
        var time = ReplayVerifier.Verify(bytes, s_Content, new ReplayLimits { maxTime = TimeSpan.Zero });
        Assert.Equal(ReplayStatus.Rejected, time.status);
        Assert.Contains("longer than", time.reason);
    }
}
