namespace HordeRunner.Game.Progression;

/// <summary>The store's record at the end of save.bin: written only once there is something to keep, behind a
/// tag, so files without purchases stay byte for byte as before and readers that stop earlier ignore it.</summary>
internal static class SavePurchaseBlock
{
    const int k_Tag = 0x31525453;   // "STR1"

    public static void Write(BinaryWriter w, PlayerData d)
    {
        if (!d.noAds && d.creditedPurchases.Count == 0) return;
        w.Write(k_Tag);
        w.Write(d.noAds);
        w.Write(d.creditedPurchases.Count);
        foreach (var id in d.creditedPurchases) w.Write(id ?? "");
    }

    public static void Read(BinaryReader r, PlayerData d)
    {
        d.noAds = false;
        d.creditedPurchases.Clear();
        var s = r.BaseStream;
        if (s.Length - s.Position < 9) return;
        long start = s.Position;
        if (r.ReadInt32() != k_Tag) { s.Position = start; return; }
        d.noAds = r.ReadBoolean();
        int n = r.ReadInt32();
        if (n < 0 || n > s.Length - s.Position) throw new InvalidDataException("bad purchase count " + n);
        for (int i = 0; i < n; i++) d.creditedPurchases.Add(r.ReadString());
    }
}
