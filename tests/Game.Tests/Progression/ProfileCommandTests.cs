using System.Text.Json;

namespace HordeRunner.Game.Tests.Progression;

public class ProfileCommandTests : ProfileTestBase
{
    (int code, string stdout, string stderr) Run(params string[] args)
    {
        // Separate writers let a test check that errors go to stderr and leave stdout empty.
        var o = new StringWriter();
        var e = new StringWriter();
        int code = ProfileCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void ShowPrintsTheWholeProfileAsJson()
    {
        // The asserted values below are the ones SaveBytes.Full puts in the file, so a change
        // there must be repeated here.
        File.WriteAllBytes(savePath, SaveBytes.Full(16).ToArray());
        var (code, stdout, _) = Run("profile", "show", "--data-dir", dataDir);

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var j = doc.RootElement;
        Assert.Equal(16, j.GetProperty("version").GetInt32());
        Assert.Equal(savePath, j.GetProperty("saveFile").GetString());
        Assert.Equal(1234, j.GetProperty("coins").GetInt32());
        Assert.Equal(42, j.GetProperty("premium").GetInt32());
        // Consumables are keyed by the name of the enum value, not by its number.
        Assert.Equal(3, j.GetProperty("consumables").GetProperty("COIN_MAG").GetInt32());
        Assert.Equal(1, j.GetProperty("consumables").GetProperty("INVINCIBILITY").GetInt32());
        Assert.Equal(3, j.GetProperty("consumableUpgrades").GetProperty("SCORE_MULTIPLAYER").GetInt32());
        Assert.Equal(new[] { "Kid", "Zed" }, j.GetProperty("characters").EnumerateArray().Select(x => x.GetString()));
        Assert.Equal(-1, j.GetProperty("usedAccessory").GetInt32());
        Assert.Equal("Zed:Hat", j.GetProperty("characterAccessories")[0].GetString());
        Assert.Equal("Night", j.GetProperty("themes")[1].GetString());
        var hs = j.GetProperty("highscores")[1];
        Assert.Equal(("bob", 500, 700), (hs.GetProperty("name").GetString(), hs.GetProperty("score").GetInt32(), hs.GetProperty("distance").GetInt32()));
        var mission = j.GetProperty("missions")[0];
        Assert.Equal("PICKUP", mission.GetProperty("type").GetString());
        Assert.Equal(250, mission.GetProperty("progress").GetSingle());
        Assert.Equal(2000, mission.GetProperty("max").GetSingle());
        Assert.Equal(2, mission.GetProperty("reward").GetInt32());
        Assert.Equal(2, mission.GetProperty("level").GetInt32());
        Assert.Equal("SLIDING", j.GetProperty("missions")[1].GetProperty("type").GetString());
        Assert.Equal("Morgan", j.GetProperty("previousName").GetString());
        Assert.True(j.GetProperty("licenceAccepted").GetBoolean());
        Assert.Equal(-2.5f, j.GetProperty("masterSFXVolume").GetSingle());
        Assert.Equal(4, j.GetProperty("rank").GetInt32());
        Assert.Equal(7000, j.GetProperty("totalDistance").GetInt32());
        Assert.Equal(17, j.GetProperty("killedZombie").GetInt32());
        Assert.Equal("2024-05-07 08:00:00", j.GetProperty("lastAdSpinTime").GetString());
        // Showing never writes.
        Assert.Equal(SaveBytes.Full(16).ToArray(), File.ReadAllBytes(savePath));
        // The folder listing also rules out a backup or temporary file left by the command.
        Assert.Equal(new[] { "save.bin" }, FilesInDataDir());
    }

    [Fact]
    public void ShowPrintsTheUnsetVolumeAsANumber()
    {
        PlayerData.Create();
        // Create has written the new profile to disk; dropping the instance makes the command
        // start from the file.
        PlayerData.DiscardInstance();
        // The leading word "profile" is left out here, and the command must accept that too.
        var (code, stdout, _) = Run("show", "--data-dir", dataDir);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        // This is float.MinValue, the value of a volume that was never set. It has to come out as
        // a JSON number, since GetSingle throws on a string.
        Assert.Equal(-3.4028235e38f, doc.RootElement.GetProperty("musicVolume").GetSingle());
        Assert.Equal(2, doc.RootElement.GetProperty("missions").GetArrayLength());
    }

    [Fact]
    public void ShowWithoutASaveFileFailsAndCreatesNothing()
    {
        var (code, stdout, stderr) = Run("profile", "show", "--data-dir", dataDir);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.Contains("No save file", stderr);
        // Unlike a normal load, show must not start a new profile when the file is missing.
        Assert.Empty(FilesInDataDir());
    }

    [Fact]
    public void ShowOfADamagedFileFailsAndLeavesItAlone()
    {
        // Version 16 followed by a single byte of the four-byte coin count, so reading stops in
        // the second field.
        File.WriteAllBytes(savePath, new byte[] { 16, 0, 0, 0, 1 });
        var (code, _, stderr) = Run("profile", "show", "--data-dir", dataDir);
        Assert.Equal(1, code);
        Assert.Contains("cannot be read", stderr);
        // No renamed copy may appear: moving a damaged file aside belongs to loading, not to
        // showing.
        Assert.Equal(new[] { "save.bin" }, FilesInDataDir());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("too-old")]
    public void ShowOfAnUnreadableSaveWithAGoodBackupShowsTheBackupTheGameLoadsAndSaysSo(string kind)
    {
        var bad = kind == "too-old" ? SaveBytes.Full(3).ToArray() : new byte[] { 16, 0, 0, 0, 1 };
        File.WriteAllBytes(savePath, bad);
        File.WriteAllBytes(savePath + ".bak", SaveBytes.Full(16).ToArray());
        var (code, stdout, stderr) = Run("profile", "show", "--data-dir", dataDir);

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        Assert.Equal(1234, doc.RootElement.GetProperty("coins").GetInt32());
        Assert.Contains("cannot be read", stderr);
        Assert.Contains("shown is its backup " + savePath + ".bak, which the game loads in its place", stderr);
        // Looking changes nothing.
        Assert.Equal(bad, File.ReadAllBytes(savePath));
        Assert.Equal(new[] { "save.bin", "save.bin.bak" }, FilesInDataDir());

        // The game, started on the same folder, plays from that backup.
        PlayerData.DiscardInstance();
        PlayerData.Create();
        Assert.Equal(1234, PlayerData.instance.coins);
    }

    [Fact]
    public void MigrateRewritesAnOldFileAsVersion16()
    {
        File.WriteAllBytes(savePath, SaveBytes.Full(9).ToArray());
        var (code, _, _) = Run("profile", "migrate", "--data-dir", dataDir);
        Assert.Equal(0, code);

        var bytes = File.ReadAllBytes(savePath);
        Assert.Equal(16, BitConverter.ToInt32(bytes, 0));
        // Drops the profile the command loaded, so that the values below come from the rewritten
        // file.
        PlayerData.DiscardInstance();
        var p = PlayerData.ReadFile(savePath, out int version);
        Assert.Equal(16, version);
        Assert.Equal(1234, p.coins);
        Assert.Equal("Morgan", p.previousName);
        Assert.Equal(-10f, p.masterVolume);
    }

    [Theory]
    [InlineData("garbage", false)]
    [InlineData("garbage", true)]
    [InlineData("too-old", false)]
    public void MigrateOfAnUnreadableSaveSaysWhatHappenedAndFails(string kind, bool backup)
    {
        // The garbage file holds version 16, 5 coins and then the bytes FF FF FF 7F, a
        // little-endian count of 2147483647 entries with no data after it. The too-old file is
        // complete, but its version 3 is not supported.
        var bad = kind == "too-old" ? SaveBytes.Full(3).ToArray() : new byte[] { 16, 0, 0, 0, 5, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F };
        File.WriteAllBytes(savePath, bad);
        if (backup) File.WriteAllBytes(savePath + ".bak", SaveBytes.Full(16).ToArray());
        var (code, stdout, stderr) = Run("profile", "migrate", "--data-dir", dataDir);
        Assert.NotEqual(0, code);
        Assert.DoesNotContain("as version 16", stdout);
        Assert.Contains("could not be migrated", stderr);
        // The name of the moved file tells the two causes apart, "old" or "damaged".
        var aside = Directory.GetFiles(dataDir, kind == "too-old" ? "save.bin.old-*" : "save.bin.damaged-*").Single();
        Assert.Contains(aside, stderr);
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(backup ? "loaded the backup" : "started a new profile", stderr);
        // The command fails, yet a readable save must be in place afterwards: 1234 coins from the
        // backup, or 0 in a new profile.
        Assert.Equal(backup ? 1234 : 0, PlayerData.ReadFile(savePath, out _).coins);
    }

    [Fact]
    public void NewResetsTheProfile()
    {
        File.WriteAllBytes(savePath, SaveBytes.Full(16).ToArray());
        var (code, _, _) = Run("profile", "new", "--data-dir", dataDir);
        Assert.Equal(0, code);
        var p = PlayerData.ReadFile(savePath, out _);
        Assert.Equal(0, p.coins);
        Assert.Equal(new[] { "Kid" }, p.characters);
        // SaveBytes.Full holds two high scores.
        Assert.Equal(2, p.highscores.Count); // a reset keeps the high scores
    }

    /// <summary>
    /// An unknown verb, a missing verb and an unknown option must all end the same way.
    /// </summary>
    [Theory]
    [InlineData("profile", "frobnicate")]
    [InlineData("profile")]
    [InlineData("profile", "show", "--bogus")]
    public void UnknownUsagePrintsHelpAndExits2(params string[] args)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: profile show", stderr);
    }
}
