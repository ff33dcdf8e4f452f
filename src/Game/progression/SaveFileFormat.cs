using System.Text;

namespace HordeRunner.Game.Progression;

/// <summary>The save.bin records: little-endian, strings with a 7-bit length prefix (what BinaryWriter does).</summary>
internal static class SaveFileFormat
{
    /// <summary>
    /// Malformed bytes decode to replacement characters here rather than throwing, the default when
    /// only the identifier argument is given.
    /// </summary>
    public static readonly Encoding k_Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public static void Write(BinaryWriter w, PlayerData d)
    {
        w.Write(PlayerData.s_Version);
        w.Write(d.coins);
        WriteMap(w, d.consumables);
        WriteList(w, d.characters);
        w.Write(d.usedCharacter);
        WriteList(w, d.characterAccessories);
        WriteList(w, d.themes);
        w.Write(d.usedTheme);
        w.Write(d.premium);

        w.Write(d.highscores.Count);
        foreach (var e in d.highscores)
        {
            // BinaryWriter throws on a null string, so a null name is stored as an empty one and
            // comes back that way.
            w.Write(e.name ?? "");
            w.Write(e.score);
            w.Write(e.distance);
        }

        w.Write(d.missions.Count);
        foreach (var m in d.missions)
        {
            // The type goes ahead of the mission's own data because Read must create the right
            // object before it can call Deserialize.
            w.Write((int)m.GetMissionType());
            m.Serialize(w);
        }

        w.Write(d.previousName ?? "");
        w.Write(d.licenceAccepted);
        w.Write(d.masterVolume);
        w.Write(d.musicVolume);
        w.Write(d.masterSFXVolume);
        w.Write(d.ftueLevel);
        w.Write(d.rank);
        w.Write(d.tutorialDone);
        w.Write(d.totalDistance);
        WriteMap(w, d.consumableUpgrades);
        w.Write(d.killedZombie);
        w.Write(d.playedRewardedAd);
        w.Write(d.openedGame);
        w.Write(d.dailySpinCount);
        // A missing time is stored as the word "empty", the same marker Read falls back to.
        w.Write(d.lastSpinTime ?? "empty");
        w.Write(d.lastAdSpinTime ?? "empty");
        SavePurchaseBlock.Write(w, d);
    }

    /// <summary>Reads a file into <paramref name="d"/> and returns its version. A version of 1 to 5 is returned
    /// after reading only the version: such a file is replaced, not read. Throws on a file that cannot be a profile.</summary>
    public static int Read(BinaryReader r, PlayerData d)
    {
        int v = r.ReadInt32();
        if (v < 1) throw new InvalidDataException("version " + v + " is not a save file version");
        if (v <= 5) return v;

        int coins = r.ReadInt32();
        ReadMap(r, d.consumables);
        ReadList(r, d.characters);
        d.usedCharacter = r.ReadInt32();
        ReadList(r, d.characterAccessories);
        ReadList(r, d.themes);
        d.usedTheme = r.ReadInt32();
        d.wallet.Restore(coins, r.ReadInt32());

        d.highscores.Clear();
        int n = ReadCount(r);
        for (int i = 0; i < n; i++)
        {
            var e = new HighscoreEntry { name = r.ReadString(), score = r.ReadInt32() };
            e.distance = v >= 13 ? r.ReadInt32() : 0;
            d.highscores.Add(e);
        }

        d.missions.Clear();
        int m = ReadCount(r);
        for (int i = 0; i < m; i++)
        {
            int type = r.ReadInt32();
            var mission = MissionBase.GetNewMissionFromType((MissionType)type)
                ?? throw new InvalidDataException("unknown mission type " + type);
            mission.Deserialize(r);
            d.missions.Add(mission);
        }

        if (v >= 7) d.previousName = r.ReadString();
        if (v >= 8) d.licenceAccepted = r.ReadBoolean();
        if (v >= 9)
        {
            d.masterVolume = r.ReadSingle();
            d.musicVolume = r.ReadSingle();
            d.masterSFXVolume = r.ReadSingle();
        }
        if (v >= 10)
        {
            d.ftueLevel = r.ReadInt32();
            d.rank = r.ReadInt32();
        }
        if (v >= 12) d.tutorialDone = r.ReadBoolean();
        if (v >= 14)
        {
            d.totalDistance = r.ReadInt32();
            d.rank = PlayerData.RankAtLoad(d.totalDistance, d.rank);
        }
        if (v >= 15)
        {
            d.consumableUpgrades.Clear();
            if (HasMore(r)) ReadMap(r, d.consumableUpgrades);
        }
        if (v >= 16)
        {
            d.killedZombie = HasMore(r) ? r.ReadInt32() : 0;
            d.playedRewardedAd = HasMore(r) ? r.ReadInt32() : 0;
            d.openedGame = HasMore(r) ? r.ReadInt32() : 0;
            d.dailySpinCount = HasMore(r) ? r.ReadInt32() : 0;
            d.lastSpinTime = HasMore(r) ? r.ReadString() : "empty";
            d.lastAdSpinTime = HasMore(r) ? r.ReadString() : "empty";
            if (d.lastSpinTime.Length < 3) d.lastSpinTime = "empty";
            if (d.lastAdSpinTime.Length < 3) d.lastAdSpinTime = "empty";
            SavePurchaseBlock.Read(r, d);
        }
        return v;
    }

    /// <summary>
    /// Needs a seekable stream, as does ReadCount, since both use Position and Length.
    /// </summary>
    static bool HasMore(BinaryReader r) => r.BaseStream.Position != r.BaseStream.Length;

    /// <summary>A stored count; a negative one or one larger than the bytes left cannot come from the writer.</summary>
    static int ReadCount(BinaryReader r)
    {
        int n = r.ReadInt32();
        // Every element takes at least one byte, so a count of 50 with 12 bytes left is refused
        // before the loop starts.
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if (n < 0 || n > left) throw new InvalidDataException("bad element count " + n);
        return n;
    }

    static void WriteMap(BinaryWriter w, Dictionary<Consumable.ConsumableType, int> map)
    {
        w.Write(map.Count);
        foreach (var kv in map)
        {
            w.Write((int)kv.Key);
            w.Write(kv.Value);
        }
    }

    static void ReadMap(BinaryReader r, Dictionary<Consumable.ConsumableType, int> map)
    {
        map.Clear();
        int n = ReadCount(r);
        for (int i = 0; i < n; i++)
        {
            var key = (Consumable.ConsumableType)r.ReadInt32();
            // Assigning through the indexer lets a repeated key overwrite the earlier value, where
            // Add would throw.
            map[key] = r.ReadInt32();
        }
    }

    static void WriteList(BinaryWriter w, List<string> list)
    {
        w.Write(list.Count);
        foreach (var s in list) w.Write(s ?? "");
    }

    static void ReadList(BinaryReader r, List<string> list)
    {
        list.Clear();
        int n = ReadCount(r);
        for (int i = 0; i < n; i++) list.Add(r.ReadString());
    }
}
