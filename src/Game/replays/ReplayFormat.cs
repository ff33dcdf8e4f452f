using System.Text;

namespace HordeRunner.Game.Replays;

/// <summary>The replay file: "HRRP", a format version, the game version, the content hash, the
/// start, the events as (frames since the previous one, kind), the outcome and a CRC-32 of all
/// before it. Little-endian; counts and frame gaps as 7-bit varints, so a minute of play takes a
/// few hundred bytes.</summary>
public static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "HRRP"u8;
    public const ushort Version = 1;
    /// <summary>Larger files are refused unread.</summary>
    public const int MaxFileBytes = 1 << 20;
    public const int MaxTextBytes = 64;
    /// <summary>The most frames a replay may claim: three hours at 60 steps a second.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 3;
    /// <summary>Room a recording starts with, so a run adds events without growing its list.</summary>
    public const int EventsReserved = 8192;
    internal static readonly Encoding Text = new UTF8Encoding(false, throwOnInvalidBytes: true);

    public static bool IsKnown(ReplayEventKind k) => k switch
    {
        >= ReplayEventKind.Left and <= ReplayEventKind.PowerUp => true,
        >= ReplayEventKind.Pause and <= ReplayEventKind.FocusBack => true,
        >= ReplayEventKind.RevivePremium and <= ReplayEventKind.Quit => true,
        _ => false,
    };

    /// <summary>The file's bytes.</summary>
    public static byte[] Write(RunReplay replay)
    {
        var w = new ReplayBytes(256 + replay.events.Count * 2);
        w.Raw(Magic);
        w.U16(Version);
        w.Str(replay.gameVersion);
        w.U64(replay.contentHash);
        var s = replay.start;
        w.I32(s.seed);
        w.I32(s.levelSeed);
        w.Str(s.character);
        w.I32(s.accessory);
        w.Str(s.theme);
        w.U8((byte)s.powerupTakenIn);
        w.U8((byte)s.upgradeLevels.Length);
        w.Raw(s.upgradeLevels);
        w.I32(s.rank);
        w.F32(s.minSpeed); w.F32(s.maxSpeed); w.F32(s.acceleration);
        w.VarU(s.lives);
        w.U8((byte)(s.daily ? 1 : 0));
        w.U8(s.modifier);
        w.VarU(replay.events.Count);
        int previous = 0;
        foreach (var e in replay.events)
        {
            w.VarU(e.frame - previous);
            w.U8((byte)e.kind);
            previous = e.frame;
        }
        var r = replay.result;
        w.VarU(r.frames);
        w.F32(r.distance);
        w.VarU(r.score); w.VarU(r.coins); w.VarU(r.premium); w.VarU(r.kills);
        w.Str(r.cause ?? "");
        w.U32(Crc32.Of(w.written));
        return w.written.ToArray();
    }

    /// <summary>Reads a replay from untrusted bytes: every length, count and number is checked
    /// against what is left and what a run can hold; null with the reason when it cannot be used.</summary>
    public static RunReplay Read(ReadOnlySpan<byte> data, out string error)
    {
        error = null;
        if (data.Length > MaxFileBytes) { error = $"the file is larger than {MaxFileBytes / 1024} KB"; return null; }
        if (data.Length < Magic.Length + 2 || !data[..Magic.Length].SequenceEqual(Magic)) { error = "not a replay file"; return null; }
        ushort version = (ushort)(data[4] | data[5] << 8);
        if (version != Version) { error = $"replay format {version}; this game reads format {Version}"; return null; }
        if (data.Length < 10) { error = "the file is cut short"; return null; }
        uint stored = (uint)(data[^4] | data[^3] << 8 | data[^2] << 16 | data[^1] << 24);
        if (Crc32.Of(data[..^4]) != stored) { error = "the checksum does not match (damaged or cut short)"; return null; }
        var r = new ReplayCursor(data[6..^4]);
        var replay = new RunReplay();
        try
        {
            replay.gameVersion = r.Str();
            replay.contentHash = r.U64();
            var s = replay.start;
            s.seed = r.I32();
            s.levelSeed = r.I32();
            s.character = r.Str();
            s.accessory = r.I32();
            if (s.accessory < -1 || s.accessory > 255) throw new FormatException("accessory out of range");
            s.theme = r.Str();
            byte p = r.U8();
            if (p >= (byte)Consumable.ConsumableType.MAX_COUNT) throw new FormatException("unknown power-up");
            s.powerupTakenIn = (Consumable.ConsumableType)p;
            int levels = r.U8();
            if (levels != s.upgradeLevels.Length) throw new FormatException("wrong number of upgrade levels");
            for (int i = 0; i < levels; i++) s.upgradeLevels[i] = r.U8();
            s.rank = r.I32();
            if (s.rank < 0) throw new FormatException("negative rank");
            s.minSpeed = r.F32(); s.maxSpeed = r.F32(); s.acceleration = r.F32();
            if (!Sane(s.minSpeed) || !Sane(s.maxSpeed) || !Sane(s.acceleration)) throw new FormatException("speeds out of range");
            s.lives = r.VarU();
            if (s.lives < 1 || s.lives > 16) throw new FormatException("lives out of range");
            byte daily = r.U8();
            if (daily > 1) throw new FormatException("bad daily flag");
            s.daily = daily == 1;
            s.modifier = r.U8();
            if (s.modifier != 0) throw new FormatException("unknown run modifier");
            int count = r.VarU();
            // Each event takes two bytes at least: a count beyond that is a lie.
            if (count > r.left / 2) throw new FormatException("more events claimed than the file holds");
            int frame = 0;
            for (int i = 0; i < count; i++)
            {
                frame += r.VarU();
                if (frame > MaxFrames) throw new FormatException("an event lies beyond the longest run");
                var kind = (ReplayEventKind)r.U8();
                if (!IsKnown(kind)) throw new FormatException($"unknown event {(byte)kind}");
                replay.events.Add(new ReplayEvent(frame, kind));
            }
            int frames = r.VarU();
            if (frames > MaxFrames || frames < frame) throw new FormatException("the run's length does not fit its events");
            float distance = r.F32();
            if (!float.IsFinite(distance) || distance < 0) throw new FormatException("bad distance");
            replay.result = new RunOutcome(frames, distance, r.VarU(), r.VarU(), r.VarU(), r.VarU(), r.Str());
            if (r.left != 0) throw new FormatException("bytes left over after the outcome");
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
        return replay;
    }

    static bool Sane(float v) => float.IsFinite(v) && v >= 0 && v <= 1000;
}

/// <summary>A growing little-endian byte buffer for the writer.</summary>
sealed class ReplayBytes
{
    byte[] m_Bytes;
    int m_Length;
    public ReplayBytes(int capacity) => m_Bytes = new byte[capacity];
    public ReadOnlySpan<byte> written => m_Bytes.AsSpan(0, m_Length);

    Span<byte> Take(int n)
    {
        if (m_Length + n > m_Bytes.Length) Array.Resize(ref m_Bytes, Math.Max(m_Bytes.Length * 2, m_Length + n));
        var s = m_Bytes.AsSpan(m_Length, n);
        m_Length += n;
        return s;
    }

    public void Raw(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
    public void U8(byte v) => Take(1)[0] = v;
    public void U16(ushort v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void I32(int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void U32(uint v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void U64(ulong v) => System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void F32(float v) => I32(BitConverter.SingleToInt32Bits(v));

    public void VarU(int v)
    {
        if (v < 0) throw new ArgumentOutOfRangeException(nameof(v), "replay numbers are never negative");
        uint u = (uint)v;
        while (u >= 0x80) { U8((byte)(u | 0x80)); u >>= 7; }
        U8((byte)u);
    }

    public void Str(string s)
    {
        var bytes = ReplayFormat.Text.GetBytes(s ?? "");
        if (bytes.Length > ReplayFormat.MaxTextBytes) throw new ArgumentException($"\"{s}\" is longer than {ReplayFormat.MaxTextBytes} bytes");
        U8((byte)bytes.Length);
        Raw(bytes);
    }
}

/// <summary>Reads the body of a replay; running out of bytes or a malformed number is a <see cref="FormatException"/>.</summary>
ref struct ReplayCursor
{
    readonly ReadOnlySpan<byte> m_Data;
    int m_At;
    public ReplayCursor(ReadOnlySpan<byte> data) { m_Data = data; m_At = 0; }
    public int left => m_Data.Length - m_At;

    ReadOnlySpan<byte> Take(int n)
    {
        if (n > left) throw new FormatException("the file is cut short");
        var s = m_Data.Slice(m_At, n);
        m_At += n;
        return s;
    }

    public byte U8() => Take(1)[0];
    public int I32() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public ulong U64() => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float F32() => BitConverter.Int32BitsToSingle(I32());

    public int VarU()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = U8();
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (v > int.MaxValue) break;
                return (int)v;
            }
        }
        throw new FormatException("a number is too large");
    }

    public string Str()
    {
        int n = U8();
        if (n > ReplayFormat.MaxTextBytes) throw new FormatException("a text is too long");
        try { return ReplayFormat.Text.GetString(Take(n)); }
        catch (DecoderFallbackException) { throw new FormatException("a text is not UTF-8"); }
    }
}

/// <summary>CRC-32 (IEEE), the checksum of zip and PNG.</summary>
static class Crc32
{
    static readonly uint[] s_Table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = s_Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
