
namespace HordeRunner.Game.Tests.Support;

/// <summary>Damages a good file the ways disks, cut downloads and hostile senders do, for the readers' fuzz
/// tests. The same generator gives the same damage, so a failing case can be found again.</summary>
public sealed class ByteMutator
{
    readonly int[] m_Extremes;

    /// <param name="extremes">Integers written over four bytes: the values that reader's fields treat specially.</param>
    public ByteMutator(params int[] extremes) => m_Extremes = extremes;

    public byte[] Mutate(byte[] good, Random rnd)
    {
        var b = new List<byte>(good);
        int edits = 1 + rnd.Next(4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rnd.Next(b.Count);
            switch (rnd.Next(6))
            {
                case 0: b[at] ^= (byte)(1 << rnd.Next(8)); break;                       // one bit
                case 1: b[at] = (byte)rnd.Next(256); break;                              // one byte
                case 2: b.RemoveRange(at, b.Count - at); break;                           // cut short
                case 3: b.InsertRange(at, Enumerable.Range(0, 1 + rnd.Next(8)).Select(_ => (byte)rnd.Next(256))); break;
                case 4:                                                                   // an int set to an extreme
                    var v = BitConverter.GetBytes(m_Extremes[rnd.Next(m_Extremes.Length)]);
                    for (int i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = v[i];
                    break;
                default: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rnd.Next(6))); break; // a few bytes gone
            }
        }
        return b.ToArray();
    }
}
