namespace HordeRunner.Runner.Raylib;

/// <summary>Reads the values of named symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
public static class ElfSymbols
{
    const int SymTab = 2;

    /// <summary>The named symbols found (value = address relative to the load base), or null when the
    /// file is not a 64-bit ELF file with a symbol table.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7f || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2 || bytes[5] != 1) return null;
        ulong shoff = BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
        var wanted = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < shnum; i++)
        {
            long sh = (long)shoff + (long)i * shentsize;
            if (sh + 64 > bytes.Length) return null;
            if (BitConverter.ToUInt32(bytes, (int)sh + 4) != SymTab) continue;
            long off = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x18), size = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x20);
            int link = (int)BitConverter.ToUInt32(bytes, (int)sh + 0x28);
            long entsize = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x38);
            long strSh = (long)shoff + (long)link * shentsize;
            long strOff = (long)BitConverter.ToUInt64(bytes, (int)strSh + 0x18);
            if (entsize < 24 || off + size > bytes.Length) return null;
            for (long s = off; s + entsize <= off + size; s += entsize)
            {
                long nameAt = strOff + BitConverter.ToUInt32(bytes, (int)s);
                string name = CString(bytes, nameAt);
                if (wanted.Contains(name)) found[name] = BitConverter.ToUInt64(bytes, (int)s + 8);
            }
            return found;
        }
        return null;
    }

    static string CString(byte[] b, long at)
    {
        long end = at;
        while (end < b.Length && b[end] != 0) end++;
        return System.Text.Encoding.ASCII.GetString(b, (int)at, (int)(end - at));
    }
}
