using System.Globalization;

namespace HordeRunner.Game.Progression;

/// <summary>The profile on disk: save.bin written whole and atomically (a temporary file, flushed, moved
/// over the old one, the previous file kept as save.bin.bak), mid-run saves handed to a background writer,
/// and a load that never half-loads: the backup is tried, else the damaged file is moved aside.</summary>
sealed class ProfileStore
{
    readonly PlayerData m_Profile;
    // The mid-run snapshot's reused buffer, made ahead of the first background save.
    MemoryStream m_Snapshot;
    BinaryWriter m_SnapshotWriter;

    public ProfileStore(PlayerData profile) => m_Profile = profile;

    string saveFile => m_Profile.saveFile;
    string backupFile => saveFile + ".bak";

    // One writer per world, made with the first background save and stopped when the world closes.
    static BackgroundSaver Saver => FrontDoor.State<BackgroundSaver>();

    /// <summary>Writes the whole profile, telling whether the file was written. A failed write keeps the
    /// profile in memory and logs an error.</summary>
    public bool TrySave()
    {
        if (m_Profile.keptInMemory) return true;
        try
        {
            var buffer = new MemoryStream(1024);
            using (var w = new BinaryWriter(buffer, SaveFileFormat.k_Encoding, leaveOpen: true))
                SaveFileFormat.Write(w, m_Profile);
            lock (SaveFileSwap.gate)
            {
                long order = BackgroundSaver.NextOrder();
                SaveFileSwap.Write(saveFile, buffer.GetBuffer(), (int)buffer.Length, PlayerData.afterSaveStep);
                Saver.Written(order);
            }
        }
        catch (Exception e)
        {
            Log.Error("Unable to save the profile to " + saveFile + ": " + e.Message);
            return false;
        }
        PlayerData.RaiseSaved();
        return true;
    }

    /// <summary>Saves without holding up the frame: the profile is copied into a reused buffer here and
    /// written (flushed, with the backup kept) by a background writer. For changes made mid-run.</summary>
    public void SaveInBackground()
    {
        if (m_Profile.keptInMemory) return;
        PrepareBackgroundSave();
        m_Snapshot.SetLength(0);
        SaveFileFormat.Write(m_SnapshotWriter, m_Profile);
        m_SnapshotWriter.Flush();
        Saver.Submit(saveFile, m_Snapshot.GetBuffer(), (int)m_Snapshot.Length);
    }

    /// <summary>Makes the writer thread and the buffers ahead of the first mid-run save.</summary>
    public void PrepareBackgroundSave()
    {
        Saver.Start();
        m_Snapshot ??= new MemoryStream(4096);
        m_SnapshotWriter ??= new BinaryWriter(m_Snapshot, SaveFileFormat.k_Encoding, leaveOpen: true);
    }

    /// <summary>Waits for background saves to reach the disk (quitting, tests).</summary>
    public static bool WaitForBackgroundSaves(int timeoutMs) => FrontDoor.Get<BackgroundSaver>() is not { } saver || saver.WaitIdle(timeoutMs);

    /// <summary>Loads save.bin into the profile, or the backup, or starts a new profile.</summary>
    public void ReadOrReplace()
    {
        bool parsed = TryParse(saveFile, m_Profile, out var loaded, out int version, out string error);
        if (parsed && version > 5) { m_Profile.CopyFrom(loaded); return; }
        // Too old to read is kept like a damaged file: a version byte hit by damage must not cost the backup.
        string kind = parsed ? "old" : "damaged";
        if (parsed) error = "version " + version + " is too old to read";

        string bak = backupFile;
        bool bakParsed = File.Exists(bak) && TryParse(bak, m_Profile, out loaded, out version, out _);
        if (bakParsed && version > 5)
        {
            string aside = MoveAside(saveFile, kind);
            Log.Warning("The save file " + saveFile + " cannot be read (" + error + "); loaded the backup " + bak
                + " instead and moved the file it replaces to " + aside + ".");
            try { File.Copy(bak, saveFile, overwrite: true); }
            catch (Exception e) { Log.Error("Unable to restore " + saveFile + " from " + bak + ": " + e.Message); }
            m_Profile.CopyFrom(loaded);
            return;
        }

        string moved = MoveAside(saveFile, kind);
        // The next save would rotate the new profile over a backup that failed to read: it may still hold what the player had.
        string bakAside = File.Exists(bak) ? MoveAside(bak, bakParsed ? "old" : "damaged") : null;
        Log.Warning("The save file " + saveFile + " cannot be read (" + error + ") and there is no usable backup; moved it to "
            + moved + (bakAside != null ? " and the backup to " + bakAside : "") + " and started a new profile.");
        m_Profile.ResetToNewGame();
        m_Profile.Save();
    }

    /// <summary>Parses into a copy of <paramref name="start"/> (so fields an old version lacks keep their values).
    /// On failure the mission level counters are put back as they were.</summary>
    public static bool TryParse(string path, PlayerData start, out PlayerData loaded, out int version, out string error)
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
}
