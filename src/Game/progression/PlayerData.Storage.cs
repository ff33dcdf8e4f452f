using System.Globalization;

namespace HordeRunner.Game.Progression;

public partial class PlayerData
{
    string backupFile => saveFile + ".bak";

    /// <summary>Writes the whole profile: a temporary file beside save.bin, flushed to disk, then moved over it,
    /// keeping the previous file as save.bin.bak at every instant. A failed write keeps the profile in memory and logs an error.</summary>
    public void Save() => TrySave();

    /// <summary>As <see cref="Save"/>, telling whether the file was written.</summary>
    public bool TrySave()
    {
        if (keptInMemory) return true;
        try
        {
            var buffer = new MemoryStream(1024);
            using (var w = new BinaryWriter(buffer, SaveFileFormat.k_Encoding, leaveOpen: true))
                SaveFileFormat.Write(w, this);
            lock (SaveFileSwap.gate)
            {
                long order = BackgroundSaver.NextOrder();
                SaveFileSwap.Write(saveFile, buffer.GetBuffer(), (int)buffer.Length, afterSaveStep);
                Saver.Written(order);
            }
        }
        catch (Exception e)
        {
            Log.Error("Unable to save the profile to " + saveFile + ": " + e.Message);
            return false;
        }
        RaiseSaved();
        return true;
    }

    // One writer per world, made with the first background save and stopped when the world closes.
    static BackgroundSaver Saver => FrontDoor.State<BackgroundSaver>();
    MemoryStream m_Snapshot;
    BinaryWriter m_SnapshotWriter;

    /// <summary>Saves without holding up the frame: the profile is copied into a reused buffer here and
    /// written (flushed, with the backup kept) by a background writer. For changes made mid-run.</summary>
    public void SaveInBackground()
    {
        if (keptInMemory) return;
        PrepareBackgroundSave();
        m_Snapshot.SetLength(0);
        SaveFileFormat.Write(m_SnapshotWriter, this);
        m_SnapshotWriter.Flush();
        Saver.Submit(saveFile, m_Snapshot.GetBuffer(), (int)m_Snapshot.Length);
    }

    /// <summary>Makes the writer thread and the buffers ahead of the first mid-run save.</summary>
    internal void PrepareBackgroundSave()
    {
        Saver.Start();
        m_Snapshot ??= new MemoryStream(4096);
        m_SnapshotWriter ??= new BinaryWriter(m_Snapshot, SaveFileFormat.k_Encoding, leaveOpen: true);
    }

    /// <summary>Waits for background saves to reach the disk (quitting, tests).</summary>
    public static bool WaitForBackgroundSaves(int timeoutMs = 5000) => FrontDoor.Get<BackgroundSaver>() is not { } saver || saver.WaitIdle(timeoutMs);

    /// <summary>Loads save.bin. A file that cannot be read never half-loads: the backup is tried, else the
    /// damaged file is moved aside and a new profile started.</summary>
    public void Read()
    {
        // A snapshot still on its way to the disk is newer than the file: let it land first.
        WaitForBackgroundSaves();
        ReadOrReplace();
        ProfileRepair.FixRanges(this);
    }

    void ReadOrReplace()
    {
        bool parsed = TryParse(saveFile, this, out var loaded, out int version, out string error);
        if (parsed && version > 5) { CopyFrom(loaded); return; }
        // Too old to read is kept like a damaged file: a version byte hit by damage must not cost the backup.
        string kind = parsed ? "old" : "damaged";
        if (parsed) error = "version " + version + " is too old to read";

        string bak = backupFile;
        bool bakParsed = File.Exists(bak) && TryParse(bak, this, out loaded, out version, out _);
        if (bakParsed && version > 5)
        {
            string aside = MoveAside(saveFile, kind);
            Log.Warning("The save file " + saveFile + " cannot be read (" + error + "); loaded the backup " + bak
                + " instead and moved the file it replaces to " + aside + ".");
            try { File.Copy(bak, saveFile, overwrite: true); }
            catch (Exception e) { Log.Error("Unable to restore " + saveFile + " from " + bak + ": " + e.Message); }
            CopyFrom(loaded);
            return;
        }

        string moved = MoveAside(saveFile, kind);
        // The next save would rotate the new profile over a backup that failed to read: it may still hold what the player had.
        string bakAside = File.Exists(bak) ? MoveAside(bak, bakParsed ? "old" : "damaged") : null;
        Log.Warning("The save file " + saveFile + " cannot be read (" + error + ") and there is no usable backup; moved it to "
            + moved + (bakAside != null ? " and the backup to " + bakAside : "") + " and started a new profile.");
        ResetToNewGame();
        Save();
    }

    /// <summary>Reads a save file without touching the live profile or any file. Throws
    /// <see cref="InvalidDataException"/> naming the fault when the file cannot be read.</summary>
    public static PlayerData ReadFile(string path, out int version)
    {
        if (!TryParse(path, new PlayerData { saveFile = path }, out var loaded, out version, out string error))
            throw new InvalidDataException(error);
        return loaded;
    }

    /// <summary>Parses into a copy of <paramref name="start"/> (so fields an old version lacks keep their values).
    /// On failure the mission level counters are put back as they were.</summary>
    static bool TryParse(string path, PlayerData start, out PlayerData loaded, out int version, out string error)
    {
        var levels = MissionBase.SaveLevels();
        loaded = new PlayerData();
        loaded.CopyFrom(start);
        try
        {
            using var fs = new MemoryStream(DataFile.ReadAllBytes(path));
            using var r = new BinaryReader(fs, SaveFileFormat.k_Encoding);
            version = SaveFileFormat.Read(r, loaded);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            MissionBase.RestoreLevels(levels);
            loaded = null;
            version = 0;
            error = e is EndOfStreamException ? "the file ends too early" : e.Message;
            return false;
        }
    }

    /// <summary>Renames a damaged file out of the way so nothing overwrites it; returns the new path.</summary>
    static string MoveAside(string path, string kind)
    {
        if (!File.Exists(path)) return path;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + "." + kind + "-" + stamp;
        for (int i = 1; File.Exists(aside); i++) aside = path + "." + kind + "-" + stamp + "-" + i;
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e)
        {
            Log.Error("Unable to move the damaged save file " + path + " to " + aside + ": " + e.Message);
            return path;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Takes every field from <paramref name="o"/>, refilling this profile's own collections so
    /// anyone holding them sees the new contents.</summary>
    void CopyFrom(PlayerData o)
    {
        saveFile = o.saveFile;
        playedRewardedAd = o.playedRewardedAd;
        killedZombie = o.killedZombie;
        wallet.Restore(o.coins, o.premium);
        Refill(consumables, o.consumables);
        Refill(consumableUpgrades, o.consumableUpgrades);
        Refill(characters, o.characters);
        usedCharacter = o.usedCharacter;
        usedAccessory = o.usedAccessory;
        Refill(characterAccessories, o.characterAccessories);
        Refill(themes, o.themes);
        usedTheme = o.usedTheme;
        Refill(highscores, o.highscores);
        Refill(missions, o.missions);
        previousName = o.previousName;
        licenceAccepted = o.licenceAccepted;
        tutorialDone = o.tutorialDone;
        masterVolume = o.masterVolume;
        musicVolume = o.musicVolume;
        masterSFXVolume = o.masterSFXVolume;
        openedGame = o.openedGame;
        ftueLevel = o.ftueLevel;
        rank = o.rank;
        totalDistance = o.totalDistance;
        dailySpinCount = o.dailySpinCount;
        lastSpinTime = o.lastSpinTime;
        lastAdSpinTime = o.lastAdSpinTime;
        noAds = o.noAds;
        Refill(creditedPurchases, o.creditedPurchases);
    }

    static void Refill<T>(List<T> into, List<T> from)
    {
        if (ReferenceEquals(into, from)) return;
        into.Clear();
        into.AddRange(from);
    }

    static void Refill(Dictionary<Consumable.ConsumableType, int> into, Dictionary<Consumable.ConsumableType, int> from)
    {
        if (ReferenceEquals(into, from)) return;
        into.Clear();
        foreach (var kv in from) into[kv.Key] = kv.Value;
    }
}
