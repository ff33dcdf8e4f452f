/*
 * Encodes save records into a byte list by hand, so that tests can compare the game's files with
 * bytes its own writer did not produce. The small encoders append one value and return the same
 * builder, so calls chain and the order of calls is the order in the file. Head and Full chain
 * them into whole files, adding a record where the requested version is high enough.
 */
using System.Text;

namespace HordeRunner.Game.Tests.Progression;

/// <summary>Builds save files by hand from the record encodings, independent of the game's writer.</summary>
public sealed class SaveBytes
{
    readonly List<byte> m_Bytes = new();

    public byte[] ToArray() => m_Bytes.ToArray();
    public int Length => m_Bytes.Count;

    /// <summary>
    /// Four bytes, lowest first, whatever the machine's byte order: 1234 (0x4D2) becomes D2 04 00
    /// 00. Negative numbers keep their two's complement bits.
    /// </summary>
    public SaveBytes Int(int v)
    {
        uint u = unchecked((uint)v);
        m_Bytes.Add((byte)u); m_Bytes.Add((byte)(u >> 8)); m_Bytes.Add((byte)(u >> 16)); m_Bytes.Add((byte)(u >> 24));
        return this;
    }

    public SaveBytes Float(float f) => Int(BitConverter.SingleToInt32Bits(f));
    public SaveBytes Bool(bool b) { m_Bytes.Add(b ? (byte)1 : (byte)0); return this; }
    public SaveBytes Raw(params byte[] b) { m_Bytes.AddRange(b); return this; }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters, in groups of seven bits with the lowest
    /// first; the high bit says another group follows. 300 bytes give 0xAC 0x02, and an empty
    /// string is a single zero byte.
    /// </summary>
    public SaveBytes Str(string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        uint n = (uint)utf8.Length;
        while (n >= 0x80) { m_Bytes.Add((byte)(n | 0x80)); n >>= 7; }
        m_Bytes.Add((byte)n);
        m_Bytes.AddRange(utf8);
        return this;
    }

    public SaveBytes Strings(params string[] list)
    {
        Int(list.Length);
        foreach (var s in list) Str(s);
        return this;
    }

    public SaveBytes Map(params (int type, int value)[] pairs)
    {
        Int(pairs.Length);
        foreach (var (t, v) in pairs) Int(t).Int(v);
        return this;
    }

    public SaveBytes Mission(int type, float progress, float max, int reward, int level) =>
        Int(type).Float(progress).Float(max).Int(reward).Int(level);

    /// <summary>Records 1 to 13 of a file of <paramref name="version"/>: one of everything, two missions.</summary>
    public static SaveBytes Head(int version)
    {
        var b = new SaveBytes().Int(version)
            .Int(1234)                                   // coins
            .Map((1, 3), (3, 1))                         // consumables
            .Strings("Kid", "Zed")                       // characters
            .Int(1)                                      // usedCharacter
            .Strings("Zed:Hat")                          // accessories
            .Strings("Day", "Night")                     // themes
            .Int(1)                                      // usedTheme
            .Int(42);                                    // premium
        b.Int(2);                                        // high scores
        b.Str("ann").Int(900);
        // From version 13 a distance follows the score inside the entry, so it has to be written
        // between the two names, not after the list.
        if (version >= 13) b.Int(350);
        b.Str("bob").Int(500);
        if (version >= 13) b.Int(700);
        b.Int(2)
            .Mission(1, 250, 2000, 2, 2)
            .Mission(3, 5, 20, 1, 1);
        return b;
    }

    /// <summary>A complete file of <paramref name="version"/> with every record that version has.</summary>
    public static SaveBytes Full(int version, int totalDistance = 7000, int rank = 4)
    {
        // The checks run in file order and add up: version 9 gets the name, the flag and the three
        // volumes, then ends. Version 11 adds no record here, so its body equals that of version
        // 10.
        var b = Head(version);
        if (version >= 7) b.Str("Morgan");
        if (version >= 8) b.Bool(true);
        if (version >= 9) b.Float(-10f).Float(-5f).Float(-2.5f);
        if (version >= 10) b.Int(2).Int(rank);
        if (version >= 12) b.Bool(true);
        if (version >= 14) b.Int(totalDistance);
        if (version >= 15) b.Map((2, 3));
        if (version >= 16) b.Int(17).Int(4).Int(9).Int(2).Str("2024-05-06 10:11:12").Str("2024-05-07 08:00:00");
        return b;
    }
}
