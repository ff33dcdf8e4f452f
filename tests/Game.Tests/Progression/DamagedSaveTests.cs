using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Progression;

public class DamagedSaveTests : ProfileTestBase
{
    public static TheoryData<string> DamagedFiles => new() { "truncated", "unknown-mission", "garbage", "empty", "negative-count" };

    /// <summary>
    /// Turns a kind name into file bytes; a name without its own case, such as "empty", falls to
    /// the default and gives a zero-length file.
    /// </summary>
    static byte[] Damaged(string kind)
    {
        switch (kind)
        {
            case "truncated":
                // The version field still says 16, so the reader expects all the later fields and
                // runs out of bytes on the way.
                var full = SaveBytes.Full(16).ToArray();
                // Cut inside the records that come before totalDistance.
                return full.AsSpan(0, SaveBytes.Full(13).Length - 3).ToArray();
            case "unknown-mission":
                // The file is well formed up to its single mission, whose type 7 lies outside the
                // kinds 0 to 4.
                return new SaveBytes().Int(16).Int(5).Map().Strings("Kid").Int(0).Strings().Strings("Day").Int(0).Int(0)
                    .Int(0).Int(1).Mission(7, 0, 10, 1, 1).ToArray();
            case "garbage":
                // The fixed seed makes the same 300 bytes on each run, so a failure can be
                // repeated.
                var rnd = new Random(99);
                var g = new byte[300];
                rnd.NextBytes(g);
                BitConverter.GetBytes(0x5A5A5A5A).CopyTo(g, 0); // a version far above 16, read like 16
                return g;
            case "negative-count":
                // After version 16 and 5 coins comes the entry count of the consumables map, here
                // -4.
                return new SaveBytes().Int(16).Int(5).Int(-4).ToArray();
            default:
                return Array.Empty<byte>();
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileWithAGoodBackupLoadsTheBackup(string kind)
    {
        var good = SaveBytes.Full(16).ToArray();
        File.WriteAllBytes(savePath + ".bak", good);
        var bad = Damaged(kind);
        File.WriteAllBytes(savePath, bad);

        using var log = Log.StartCapture();
        PlayerData.Create();
        var p = PlayerData.instance;

        Assert.Equal(1234, p.coins);
        Assert.Equal(new[] { "Kid", "Zed" }, p.characters);
        Assert.Equal(2, p.missions.Count);
        // Single also fails the test if the load left two renamed copies.
        var aside = Directory.GetFiles(dataDir, "save.bin.damaged-*").Single();
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // The backup's bytes must be back at the main path unchanged, not just loaded into memory.
        Assert.Equal(good, File.ReadAllBytes(savePath));
        Assert.True(log.Contains(LogLevel.Warning, savePath + ".bak"));
        Assert.True(log.Contains(LogLevel.Warning, aside));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileWithoutBackupIsMovedAsideAndANewProfileStarts(string kind)
    {
        var bad = Damaged(kind);
        File.WriteAllBytes(savePath, bad);

        using var log = Log.StartCapture();
        PlayerData.Create();
        var p = PlayerData.instance;

        Assert.Equal(0, p.coins);
        Assert.Equal(new[] { "Kid" }, p.characters);
        Assert.Equal(2, p.missions.Count);
        var aside = Directory.GetFiles(dataDir, "save.bin.damaged-*").Single();
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // The first four bytes hold the version, so this shows the new profile was already written
        // to disk.
        Assert.Equal(16, BitConverter.ToInt32(File.ReadAllBytes(savePath), 0));
        var warning = log.Lines.Single(l => l.Level == LogLevel.Warning);
        Assert.Contains(savePath, warning.Text);
        Assert.Contains(aside, warning.Text);
    }

    [Theory]
    [InlineData("garbage", "damaged")]
    [InlineData("too-old", "old")]
    public void ABackupThatCannotBeLoadedIsKeptAsideBeforeTheNewProfileIsSaved(string backupKind, string suffix)
    {
        var bad = Damaged("garbage");
        var backup = backupKind == "too-old" ? SaveBytes.Full(16).ToArray() : Damaged("truncated");
        if (backupKind == "too-old") BitConverter.GetBytes(5).CopyTo(backup, 0);
        File.WriteAllBytes(savePath, bad);
        File.WriteAllBytes(savePath + ".bak", backup);

        using var log = Log.StartCapture();
        PlayerData.Create();
        var p = PlayerData.instance;
        p.SetCoins(5);
        p.Save();

        Assert.Equal(new[] { "Kid" }, p.characters);
        Assert.Equal(bad, File.ReadAllBytes(Directory.GetFiles(dataDir, "save.bin.damaged-*").Single()));
        var keptBackup = Directory.GetFiles(dataDir, "save.bin.bak." + suffix + "-*").Single();
        Assert.Equal(backup, File.ReadAllBytes(keptBackup));
        Assert.True(log.Contains(LogLevel.Warning, keptBackup));
    }

    [Fact]
    public void ADamagedFileNeverLeavesHalfAProfileOrTouchedLevelCounters()
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        p.SetCoins(321);
        p.highscores.Add(new HighscoreEntry("keep", 10, 10));
        int[] levelsBefore = { SingleRunMission.Level, PickupMission.Level, BarrierJumpMission.Level, SlidingMission.Level, MultiplierMission.Level };

        // Good records up to the missions (a level-5 pickup mission), then a type no kind has.
        var bad = new SaveBytes().Int(16).Int(999).Map().Strings("Zed").Int(0).Strings().Strings("Night").Int(0).Int(50)
            .Int(0).Int(2).Mission(1, 0, 5000, 5, 5).Mission(9, 0, 1, 1, 1).ToArray();
        File.WriteAllBytes(savePath, bad);
        p.Read();

        // No backup: a new profile, but nothing of the damaged file leaked in.
        Assert.Equal(0, p.premium);
        Assert.Equal(new[] { "Kid" }, p.characters);
        Assert.Equal(new[] { "keep" }, p.highscores.Select(h => h.name));
        Assert.NotEqual(5, PickupMission.Level);
        Assert.All(p.missions, m => Assert.True(m.level <= 2));
        Assert.Equal(levelsBefore.Sum() + 2, SingleRunMission.Level + PickupMission.Level + BarrierJumpMission.Level
            + SlidingMission.Level + MultiplierMission.Level);
    }

    public static TheoryData<string> WriteFailures => new() { "temp-path-blocked", "folder-is-a-file" };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void AFailedWriteKeepsTheProfileInMemoryAndLogsAnError(string how)
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        var before = File.ReadAllBytes(savePath);
        if (how == "temp-path-blocked") Directory.CreateDirectory(savePath + ".tmp");
        else
        {
            File.WriteAllText(dataDir + "/blocker", "x");
            p.saveFile = dataDir + "/blocker/save.bin";
        }
        int raised = 0;
        Action h = () => raised++;
        PlayerData.OnSaved += h;
        using var log = Log.StartCapture();
        try
        {
            p.SetCoins(555);
            Assert.False(p.TrySave());
            p.Save();
        }
        finally { PlayerData.OnSaved -= h; }

        Assert.Equal(555, p.coins);
        Assert.Equal(0, raised);
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, p.saveFile));
        Assert.Equal(before, File.ReadAllBytes(savePath));
    }
}
