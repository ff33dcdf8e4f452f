using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Replays;

/// <summary>The replay file as the reader meets it: a written replay reads back whole, and every kind
/// of damaged, cut, oversized, wrong-version or lying file is refused with a reason, never a throw.</summary>
public sealed class ReplayFileTests
{
    /// <summary>A replay holding one event of every kind and every start field set.</summary>
    internal static RunReplay Rich()
    {
        var r = new RunReplay { gameVersion = "1.2.3", contentHash = 0x0123456789ABCDEFUL };
        var s = r.start;
        s.seed = -12345; s.levelSeed = 777; s.character = "Trash Cat"; s.accessory = 2; s.theme = "Night";
        s.powerupTakenIn = Consumable.ConsumableType.INVINCIBILITY;
        s.upgradeLevels[1] = 3; s.upgradeLevels[4] = 1; s.rank = 9;
        s.minSpeed = 5; s.maxSpeed = 12.5f; s.acceleration = 0.01f; s.lives = 3; s.daily = true;
        int frame = 0;
        foreach (var kind in Enum.GetValues<ReplayEventKind>()) r.events.Add(new ReplayEvent(frame += 37, kind));
        r.events.Add(new ReplayEvent(frame, ReplayEventKind.Jump));
        r.events.Add(new ReplayEvent(frame + 200_000, ReplayEventKind.Left));
        r.result = new RunOutcome(frame + 200_001, 1234.5678f, 98765, 432, 7, 12, "ZombieObstacle");
        return r;
    }

    /// <summary>The file's bytes with its checksum made right again: a hostile file passes that check.</summary>
    internal static byte[] Resealed(byte[] bytes)
    {
        if (bytes.Length < 4) return bytes;
        uint crc = Crc32.Of(bytes.AsSpan(0, bytes.Length - 4));
        BitConverter.GetBytes(crc).CopyTo(bytes, bytes.Length - 4);
        return bytes;
    }

    [Fact]
    public void A_written_replay_reads_back_as_it_was()
    {
        var original = Rich();
        var bytes = ReplayFormat.Write(original);
        var read = ReplayFormat.Read(bytes, out var error);
        Assert.Null(error);
        Assert.Equal(original.gameVersion, read.gameVersion);
        Assert.Equal(original.contentHash, read.contentHash);
        Assert.True(original.start.SameAs(read.start));
        Assert.Equal(original.events, read.events);
        Assert.True(original.result.SameAs(read.result), $"{read.result} != {original.result}");
        Assert.Equal(bytes, ReplayFormat.Write(read));
    }

    public static TheoryData<string, byte[], string> Bad()
    {
        var good = ReplayFormat.Write(Rich());
        byte[] Edit(Action<byte[]> change, bool reseal = true) { var b = (byte[])good.Clone(); change(b); return reseal ? Resealed(b) : b; }
        // Offsets: magic 4, version 2, version text (1 + 5), hash 8, seed 4, level seed 4, character (1 + 9).
        const int character = 4 + 2 + 6 + 8 + 4 + 4;
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "not a replay file" },
            { "another file", "PK\x03\x04 not a replay at all"u8.ToArray(), "not a replay file" },
            { "a newer format", Edit(b => b[4] = 2), "replay format 2" },
            { "one bit flipped", Edit(b => b[40] ^= 0x10, reseal: false), "checksum" },
            { "cut short", good[..(good.Length / 2)], "checksum" },
            { "oversized", new byte[ReplayFormat.MaxFileBytes + 1], "larger than" },
            { "a text longer than allowed", Edit(b => b[character] = 200), "too long" },
            { "a text that is not UTF-8", Edit(b => { b[character + 1] = 0xFF; b[character + 2] = 0xFE; }), "UTF-8" },
            { "bytes after the outcome", Resealed(good[..^4].Concat(new byte[] { 1, 2, 3, 0, 0, 0, 0 }).ToArray()), "left over" },
            { "more events claimed than held", ClaimingMoreEvents(), "more events" },
        };
    }

    /// <summary>A one-event replay whose count claims 127 events: the count byte is where it first
    /// differs from the same replay without events.</summary>
    static byte[] ClaimingMoreEvents()
    {
        var none = Rich();
        none.events.Clear();
        none.result = new RunOutcome(10, 1, 1, 1, 1, 1, "");
        var one = Rich();
        one.events.Clear();
        one.events.Add(new ReplayEvent(5, ReplayEventKind.Jump));
        one.result = none.result;
        var a = ReplayFormat.Write(none);
        var b = ReplayFormat.Write(one);
        int at = 0;
        while (a[at] == b[at]) at++;
        b[at] = 0x7F;
        return Resealed(b);
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_file_is_refused_with_its_reason(string what, byte[] bytes, string reason)
    {
        var read = ReplayFormat.Read(bytes, out var error);
        Assert.True(read == null, $"{what} was read");
        Assert.Contains(reason, error);
    }

    static readonly ByteMutator s_Damage = new(0, -1, 1, 0x7F, 0x80, 0xFF, 0xFFFF, int.MaxValue, int.MinValue);

    [Fact]
    public void Thousands_of_mutated_files_never_throw_and_what_is_read_stays_within_bounds()
    {
        var good = ReplayFormat.Write(Rich());
        var rnd = new Random(20270103);
        int refused = 0, read = 0;
        var reasons = new HashSet<string>();
        for (int n = 0; n < 4000; n++)
        {
            // Half of them sealed again, so the reader's own checks meet them, not only the checksum.
            var bad = s_Damage.Mutate(good, rnd);
            if (n % 2 == 0) bad = Resealed(bad);
            var r = ReplayFormat.Read(bad, out var error);
            if (r == null)
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                reasons.Add(string.Join(' ', error.Split(' ').Take(3)));
                refused++;
                continue;
            }
            read++;
            Assert.InRange(r.result.frames, 0, ReplayFormat.MaxFrames);
            Assert.InRange(r.events.Count, 0, bad.Length / 2);
            for (int i = 1; i < r.events.Count; i++) Assert.True(r.events[i].frame >= r.events[i - 1].frame);
            Assert.All(r.events, e => Assert.True(ReplayFormat.IsKnown(e.kind) && e.frame <= r.result.frames));
            Assert.True(float.IsFinite(r.result.distance));
        }
        Assert.True(refused > 2000 && read > 100, $"{refused} refused, {read} read");
        Assert.True(reasons.Count >= 8, string.Join("\n", reasons));
    }
}
