using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Progression;

/// <summary>Nothing of the profile is lost: too-old files, crashes inside the swap, mid-run saves.</summary>
public class SaveSafetyTests : ProfileTestBase
{
    /// <summary>
    /// Works on a clone because the caller still needs the unchanged bytes as its backup. Only the
    /// leading version number is overwritten.
    /// </summary>
    static byte[] WithVersion(byte[] file, int version)
    {
        var copy = (byte[])file.Clone();
        BitConverter.GetBytes(version).CopyTo(copy, 0);
        return copy;
    }

    /// <summary>
    /// Versions 1 to 5 are set aside as "old", while 0 counts as "damaged". With a backup its 1234
    /// coins come back; without one a new profile starts at 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(5, false)]
    [InlineData(0, true)]
    public void A_file_too_old_to_read_is_kept_aside_and_the_backup_is_tried_first(int version, bool backup)
    {
        var good = SaveBytes.Full(16).ToArray();
        var hit = WithVersion(good, version);
        File.WriteAllBytes(savePath, hit);
        if (backup) File.WriteAllBytes(savePath + ".bak", good);

        // Capturing has to start before Create, which logs the warning naming the file set aside.
        using var log = Log.StartCapture();
        PlayerData.Create();
        var p = PlayerData.instance;
        Assert.Equal(backup ? 1234 : 0, p.coins);
        var aside = Directory.GetFiles(dataDir, version is >= 1 and <= 5 ? "save.bin.old-*" : "save.bin.damaged-*").Single();
        Assert.Equal(hit, File.ReadAllBytes(aside));
        // Two more saves never push the old profile out of reach.
        p.Save();
        p.Save();
        Assert.Equal(hit, File.ReadAllBytes(aside));
        if (backup) Assert.Equal(1234, PlayerData.ReadFile(savePath + ".bak", out _).coins);
        Assert.True(log.Contains(LogLevel.Warning, aside));
    }

    [Fact]
    public void At_every_step_of_a_save_both_the_save_file_and_its_backup_are_whole_profiles()
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        p.SetCoins(111);
        p.Save();
        var seen = new List<string>();
        void Look(string step)
        {
            // What a crash at this instant leaves on disk.
            int save = PlayerData.ReadFile(savePath, out _).coins;
            int bak = PlayerData.ReadFile(savePath + ".bak", out _).coins;
            Assert.Contains(save, new[] { 111, 222 });
            Assert.Contains(bak, new[] { 0, 111 });
            seen.Add(step);
        }
        SaveFileSwap.afterStep = Look;
        try
        {
            p.SetCoins(222);
            Assert.True(p.TrySave());
        }
        finally { SaveFileSwap.afterStep = null; }
        Assert.Equal(4, seen.Count);
        Assert.Equal(222, PlayerData.ReadFile(savePath, out _).coins);
        Assert.Equal(111, PlayerData.ReadFile(savePath + ".bak", out _).coins);
        Assert.Equal(new[] { "save.bin", "save.bin.bak" }, FilesInDataDir());
    }

    [Fact]
    public void A_background_save_writes_the_latest_snapshot_never_an_older_one_and_allocates_nothing_once_warm()
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        p.SetPremium(1);
        p.SaveInBackground();
        Assert.True(PlayerData.WaitForBackgroundSaves());

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i <= 50; i++) { p.SetPremium(i); p.SaveInBackground(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // A synchronous save after the snapshots wins, whatever the writer still had queued.
        p.SetPremium(99);
        p.Save();
        Assert.True(PlayerData.WaitForBackgroundSaves());
        Assert.Equal(99, PlayerData.ReadFile(savePath, out _).premium);
        p.SetPremium(100);
        p.SaveInBackground();
        Assert.True(PlayerData.WaitForBackgroundSaves());
        Assert.Equal(100, PlayerData.ReadFile(savePath, out _).premium);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void A_reload_right_after_a_background_save_reads_what_it_wrote(int snapshots)
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        for (int i = 1; i <= snapshots; i++) { p.SetPremium(100 + i); p.SaveInBackground(); }
        // Screens reload the profile from the file; the snapshot still on its way must not be lost to them.
        PlayerData.Create();
        Assert.Equal(100 + snapshots, PlayerData.instance.premium);
    }
}
