using HordeRunner.Game.Tests.Support;
using static HordeRunner.Game.Powerups.Consumable.ConsumableType;

namespace HordeRunner.Game.Tests.Progression;

public class SaveFileTests : ProfileTestBase
{
    /// <summary>
    /// The file must be in place before Create, which reads it; with no file there, Create would
    /// write a new profile instead.
    /// </summary>
    PlayerData LoadFile(byte[] bytes)
    {
        File.WriteAllBytes(savePath, bytes);
        PlayerData.Create();
        return PlayerData.instance;
    }

    /// <summary>
    /// With an empty data folder Create both fills the instance and writes it out. The first four
    /// bytes of the file are the version. The volumes start at the lowest float value, which the
    /// older-version test also expects when a file has no volume record.
    /// </summary>
    [Fact]
    public void FirstStartWritesANewVersion16Profile()
    {
        PlayerData.Create();
        var p = PlayerData.instance;

        Assert.True(File.Exists(savePath));
        Assert.Equal(16, BitConverter.ToInt32(File.ReadAllBytes(savePath), 0));
        Assert.Equal(new[] { "Kid" }, p.characters);
        Assert.Equal(new[] { "Day" }, p.themes);
        Assert.Equal(2, p.missions.Count);
        Assert.Equal(-3.4028235e38f, p.masterVolume);
        Assert.Equal(-3.4028235e38f, p.musicVolume);
        Assert.Equal(-3.4028235e38f, p.masterSFXVolume);
        Assert.Equal("Grimvale", p.previousName);
        Assert.Equal("empty", p.lastSpinTime);
        Assert.Equal("empty", p.lastAdSpinTime);
        Assert.Equal(-1, p.usedAccessory);
        Assert.Equal(savePath, p.saveFile);
    }

    [Fact]
    public void SaveWritesTheRecordsByteForByte()
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        p.SetCoins(1234);
        p.consumables.Clear();
        p.consumables[COIN_MAG] = 3;
        p.consumables[INVINCIBILITY] = 1;
        p.characters.Add("Zed");
        p.usedCharacter = 1;
        p.characterAccessories.Add("Zed:Hat");
        p.themes.Add("Night");
        p.usedTheme = 1;
        p.SetPremium(42);
        p.highscores.Add(new HighscoreEntry("ann", 900, 350));
        p.highscores.Add(new HighscoreEntry("bob", 500, 700));
        p.missions.Clear();
        p.missions.Add(new PickupMission { progress = 250, max = 2000, reward = 2, level = 2 });
        p.missions.Add(new SlidingMission { progress = 5, max = 20, reward = 1, level = 1 });
        p.previousName = "Morgan";
        p.licenceAccepted = true;
        p.masterVolume = -10f; p.musicVolume = -5f; p.masterSFXVolume = -2.5f;
        p.ftueLevel = 2; p.rank = 4; p.tutorialDone = true; p.totalDistance = 7000;
        p.consumableUpgrades.Clear();
        p.consumableUpgrades[SCORE_MULTIPLAYER] = 3;
        p.killedZombie = 17; p.playedRewardedAd = 4; p.openedGame = 9; p.dailySpinCount = 2;
        p.lastSpinTime = "2024-05-06 10:11:12"; p.lastAdSpinTime = "2024-05-07 08:00:00";
        p.Save();

        Assert.Equal(SaveBytes.Full(16).ToArray(), File.ReadAllBytes(savePath));
    }

    [Fact]
    public void LongStringsUseAMultiByteLengthPrefix()
    {
        PlayerData.Create();
        PlayerData.instance.previousName = new string('é', 100); // 200 UTF-8 bytes: prefix 0xC8 0x01
        PlayerData.instance.Save();
        var bytes = File.ReadAllBytes(savePath);
        // The search includes the first é (0xC3 0xA9), so it matches the prefix only where it
        // stands directly before the text. The file starts with the version, so a hit lies above
        // zero, and -1 means the prefix was not found.
        int at = IndexOf(bytes, new byte[] { 0xC8, 0x01, 0xC3, 0xA9 });
        Assert.True(at > 0);
        PlayerData.Create();
        Assert.Equal(new string('é', 100), PlayerData.instance.previousName);
    }

    /// <summary>
    /// Returns the first match or -1. A needle longer than the hay never enters the loop and also
    /// gives -1.
    /// </summary>
    static int IndexOf(byte[] hay, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    /// <summary>
    /// A full round trip: a hand-built file is loaded, saved by the game and loaded again.
    /// usedAccessory is set to 3 before the save to show that it comes back as -1 and not as the
    /// value set.
    /// </summary>
    [Fact]
    public void SaveThenReadReproducesEveryStoredField()
    {
        File.WriteAllBytes(savePath, SaveBytes.Full(16).ToArray());
        PlayerData.Create();
        PlayerData.instance.usedAccessory = 3;
        PlayerData.instance.Save();
        var written = File.ReadAllBytes(savePath);

        // Without this, the second Create would refill the same object, and a field the reader
        // skipped would still show its right value from memory.
        PlayerData.DiscardInstance();
        PlayerData.Create();
        var p = PlayerData.instance;

        // Loading a current file leaves its bytes as they were.
        Assert.Equal(written, File.ReadAllBytes(savePath));
        Assert.Equal(1234, p.coins);
        Assert.Equal(new Dictionary<Consumable.ConsumableType, int> { [COIN_MAG] = 3, [INVINCIBILITY] = 1 }, p.consumables);
        Assert.Equal(new[] { "Kid", "Zed" }, p.characters);
        Assert.Equal(1, p.usedCharacter);
        Assert.Equal(-1, p.usedAccessory); // never stored
        Assert.Equal(new[] { "Zed:Hat" }, p.characterAccessories);
        Assert.Equal(new[] { "Day", "Night" }, p.themes);
        Assert.Equal(1, p.usedTheme);
        Assert.Equal(42, p.premium);
        Assert.Equal(new[] { new HighscoreEntry("ann", 900, 350), new HighscoreEntry("bob", 500, 700) }, p.highscores);
        Assert.IsType<PickupMission>(p.missions[0]);
        Assert.Equal((250f, 2000f, 2, 2), (p.missions[0].progress, p.missions[0].max, p.missions[0].reward, p.missions[0].level));
        Assert.IsType<SlidingMission>(p.missions[1]);
        Assert.Equal("Morgan", p.previousName);
        Assert.True(p.licenceAccepted);
        Assert.True(p.tutorialDone);
        Assert.Equal((-10f, -5f, -2.5f), (p.masterVolume, p.musicVolume, p.masterSFXVolume));
        Assert.Equal((2, 4, 7000), (p.ftueLevel, p.rank, p.totalDistance));
        Assert.Equal(new Dictionary<Consumable.ConsumableType, int> { [SCORE_MULTIPLAYER] = 3 }, p.consumableUpgrades);
        Assert.Equal((17, 4, 9, 2), (p.killedZombie, p.playedRewardedAd, p.openedGame, p.dailySpinCount));
        Assert.Equal("2024-05-06 10:11:12", p.lastSpinTime);
        Assert.Equal("2024-05-07 08:00:00", p.lastAdSpinTime);
    }

    /// <summary>
    /// Each version is the first with some record, or lies just before one, so the expected values
    /// switch between file content and defaults at that version. For example, version 9 has volumes
    /// but no rank, so masterVolume is -10 and rank is 0.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(13)]
    public void OlderVersionsReadOnlyTheRecordsTheyHave(int version)
    {
        var p = LoadFile(SaveBytes.Full(version).ToArray());

        Assert.Equal(1234, p.coins);
        Assert.Equal(42, p.premium);
        Assert.Equal(new[] { "Kid", "Zed" }, p.characters);
        Assert.Equal(new[] { 900, 500 }, p.highscores.Select(h => h.score));
        // Entries before version 13 hold a name and a score. Reading a distance there would take
        // the next name's bytes as a number, so the second score of 500 also proves that the
        // entries stay aligned.
        Assert.Equal(version >= 13 ? new[] { 350, 700 } : new[] { 0, 0 }, p.highscores.Select(h => h.distance));
        Assert.Equal(2, p.missions.Count);
        Assert.Equal(version >= 7 ? "Morgan" : "Grimvale", p.previousName);
        Assert.Equal(version >= 8, p.licenceAccepted);
        Assert.Equal(version >= 9 ? -10f : -3.4028235e38f, p.masterVolume);
        Assert.Equal(version >= 10 ? 2 : 0, p.ftueLevel);
        // The stored rank of 4 stands although totalDistance is 0: these files have no distance
        // record, and rank is not worked out from the default.
        Assert.Equal(version >= 10 ? 4 : 0, p.rank);
        Assert.Equal(version >= 12, p.tutorialDone);
        Assert.Equal(0, p.totalDistance);
        // Reading never rewrites the file.
        Assert.Equal(SaveBytes.Full(version).ToArray(), File.ReadAllBytes(savePath));
    }

    /// <summary>
    /// The file still carries 1234 coins and two characters, so 0 coins and a lone "Kid" show that
    /// its records were not taken over. The version on disk is 16 afterwards because the new
    /// profile is saved at once.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    public void Version5OrLowerIsReplacedByANewProfile(int version)
    {
        var p = LoadFile(SaveBytes.Full(version).ToArray());

        Assert.Equal(0, p.coins);
        Assert.Equal(new[] { "Kid" }, p.characters);
        Assert.Equal(2, p.missions.Count);
        Assert.Equal(16, BitConverter.ToInt32(File.ReadAllBytes(savePath), 0));
    }

    /// <summary>
    /// The pairs sit on both sides of the limits 500, 1500, 3500 and 6500. Below 6500 the distance
    /// decides: 1499 gives rank 1 and 1500 gives rank 2, whatever was stored. The stored 9 lies
    /// outside the derived ranks 0 to 3, so a rank left unchanged would be noticed. From 6500 on
    /// the stored rank is kept, hence 9 stays 9 and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 0)]
    [InlineData(499, 9, 0)]
    [InlineData(500, 9, 1)]
    [InlineData(1499, 9, 1)]
    [InlineData(1500, 9, 2)]
    [InlineData(3499, 9, 2)]
    [InlineData(3500, 9, 3)]
    [InlineData(6499, 9, 3)]
    [InlineData(6500, 9, 9)]
    [InlineData(6500, 0, 0)]
    public void RankIsSetFromTotalDistanceOnLoad(int totalDistance, int storedRank, int expectedRank)
    {
        // Version 14 is the first with a total distance, so the file ends right after the record
        // under test.
        var p = LoadFile(SaveBytes.Full(14, totalDistance, storedRank).ToArray());
        Assert.Equal(totalDistance, p.totalDistance);
        Assert.Equal(expectedRank, p.rank);
    }

    /// <summary>
    /// Covers a file whose version promises more records than it holds. The end of the data at this
    /// point counts as missing records, not as damage: the upgrades become empty, and for version
    /// 16 the counters and time stamps take their defaults.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    public void AFileEndingRightAfterTotalDistanceTakesDefaults(int version)
    {
        PlayerData.Create();
        PlayerData.instance.consumableUpgrades[COIN_MAG] = 2; // in memory, must not survive the load
        PlayerData.instance.killedZombie = 5;
        var b = SaveBytes.Full(14);
        var bytes = b.ToArray();
        // Only the version in the first four bytes changes; the body still ends after
        // totalDistance, as in version 14.
        BitConverter.GetBytes(version).CopyTo(bytes, 0);

        File.WriteAllBytes(savePath, bytes);
        // The instance is deliberately not discarded, so the upgrade and the 5 kills set above are
        // still in memory when the load starts.
        PlayerData.Create();
        var p = PlayerData.instance;

        Assert.Empty(p.consumableUpgrades);
        Assert.Equal(7000, p.totalDistance);
        if (version == 16)
        {
            Assert.Equal((0, 0, 0, 0), (p.killedZombie, p.playedRewardedAd, p.openedGame, p.dailySpinCount));
            Assert.Equal(("empty", "empty"), (p.lastSpinTime, p.lastAdSpinTime));
        }
        else Assert.Equal(5, p.killedZombie); // a version-15 file has no such record: the value in memory stands
    }

    /// <summary>
    /// The data ends after two of the four counters. Those read so far, 11 and 3, are kept, and the
    /// rest stay at 0 and "empty".
    /// </summary>
    [Fact]
    public void Version16StoppingPartWayThroughTheCountersKeepsWhatIsThere()
    {
        var b = SaveBytes.Full(14);
        // Map without pairs writes a count of zero, an empty upgrades record that has to come
        // before the counters.
        var bytes = b.Map().Int(11).Int(3).ToArray();
        BitConverter.GetBytes(16).CopyTo(bytes, 0);
        var p = LoadFile(bytes);
        Assert.Equal((11, 3, 0, 0), (p.killedZombie, p.playedRewardedAd, p.openedGame, p.dailySpinCount));
        Assert.Equal("empty", p.lastSpinTime);
    }

    /// <summary>
    /// The last time stamp is checked because it borders on the extra bytes, and the coins because
    /// a load that gave up would show 0 instead of 1234.
    /// </summary>
    [Fact]
    public void StrayBytesAfterTheLastRecordAreIgnored()
    {
        var p = LoadFile(SaveBytes.Full(16).Raw(0xFF, 0x00, 0x13, 0x37, 0x99).ToArray());
        Assert.Equal("2024-05-07 08:00:00", p.lastAdSpinTime);
        Assert.Equal(1234, p.coins);
    }

    /// <summary>
    /// The limit lies between two and three characters: "ab" loads as "empty", while "abc" is kept
    /// as it is. No date format is checked on load.
    /// </summary>
    [Theory]
    [InlineData("ab", "empty")]
    [InlineData("", "empty")]
    [InlineData("abc", "abc")]
    public void ShortTimeStampsLoadAsEmpty(string stored, string expected)
    {
        var b = SaveBytes.Full(14).Map().Int(0).Int(0).Int(0).Int(0).Str(stored).Str(stored);
        var bytes = b.ToArray();
        BitConverter.GetBytes(16).CopyTo(bytes, 0);
        var p = LoadFile(bytes);
        Assert.Equal(expected, p.lastSpinTime);
        Assert.Equal(expected, p.lastAdSpinTime);
    }

    /// <summary>
    /// Full(17) differs from Full(16) in the version number alone, so this covers a higher number
    /// with an unchanged layout.
    /// </summary>
    [Fact]
    public void AVersionAbove16IsReadLike16()
    {
        var p = LoadFile(SaveBytes.Full(17).ToArray());
        Assert.Equal(17, p.killedZombie);
        Assert.Equal("2024-05-07 08:00:00", p.lastAdSpinTime);
        Assert.Equal(new Dictionary<Consumable.ConsumableType, int> { [SCORE_MULTIPLAYER] = 3 }, p.consumableUpgrades);
    }

    [Fact]
    public void CreateReloadsAndDropsUnsavedChanges()
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        p.SetCoins(500);
        p.Save();
        p.SetCoins(9999);
        PlayerData.Create();
        Assert.Same(p, PlayerData.instance);
        Assert.Equal(500, p.coins);
    }

    [Fact]
    public void SavingKeepsThePreviousFileAsBackupAndRaisesOnSaved()
    {
        int raised = 0;
        Action h = () => raised++;
        PlayerData.OnSaved += h;
        try
        {
            PlayerData.Create();
            var first = File.ReadAllBytes(savePath);
            PlayerData.instance.SetCoins(77);
            PlayerData.instance.Save();

            Assert.Equal(first, File.ReadAllBytes(savePath + ".bak"));
            Assert.Equal(new[] { "save.bin", "save.bin.bak" }, FilesInDataDir());
            Assert.Equal(2, raised);
        }
        finally { PlayerData.OnSaved -= h; }
    }
}
