using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Progression;

/// <summary>Thousands of damaged copies of a rich save, made with a fixed seed: loading never throws, and
/// each ends as a profile the game can play or as a file kept aside (with the backup used when whole).</summary>
public class SaveReaderFuzzTests : ProfileTestBase
{
    const int k_Mutations = 3000;

    // Thousands of flushed saves: on a memory disk where there is one, so the test takes seconds, not minutes.
    public SaveReaderFuzzTests() : base(Directory.Exists("/dev/shm") ? "/dev/shm" : null) { }

    static readonly ByteMutator s_Damage = new(0, -1, 1, 5, 6, 7, 16, int.MaxValue, int.MinValue, 0x7F, 0x80, 0xFFFF);

    [Fact]
    public void Damaged_saves_never_crash_the_load_and_end_as_a_playable_profile_or_a_kept_aside_file()
    {
        var good = SaveBytes.Full(16).ToArray();
        var rnd = new Random(20261223);
        int asideCount = 0, backups = 0;
        using var log = Log.StartCapture();
        for (int n = 0; n < k_Mutations; n++)
        {
            foreach (var f in Directory.GetFiles(dataDir)) File.Delete(f);
            var bad = s_Damage.Mutate(good, rnd);
            bool withBackup = n % 3 == 0;
            File.WriteAllBytes(savePath, bad);
            if (withBackup) File.WriteAllBytes(savePath + ".bak", good);
            PlayerData.DiscardInstance();

            PlayerData.Create();
            var p = PlayerData.instance;
            var aside = Directory.GetFiles(dataDir, "save.bin.*-*");
            if (aside.Length > 0)
            {
                // Kept aside whole, and the profile is the backup or a new one.
                Assert.Single(aside);
                Assert.Equal(bad, File.ReadAllBytes(aside[0]));
                asideCount++;
                if (withBackup) { Assert.Equal(1234, p.coins); backups++; }
                else Assert.Equal(0, p.coins);
            }
            Assert.InRange(p.usedTheme, 0, p.themes.Count - 1);
            Assert.InRange(p.usedCharacter, 0, p.characters.Count - 1);
            Assert.All(p.themes, t => Assert.NotNull(t));
            Assert.All(p.characters, c => Assert.NotNull(c));
            Assert.True(p.missions.Count >= 2);
            Assert.All(p.missions, m => Assert.NotNull(m));
            Assert.True(p.highscores.Count <= 10 || aside.Length == 0);
            Assert.NotNull(p.lastSpinTime);
            Assert.NotNull(p.lastAdSpinTime);
            // What the game holds can always be written and read back.
            Assert.True(p.TrySave());
            PlayerData.ReadFile(savePath, out int version);
            Assert.Equal(16, version);
        }
        // The mutations reach both outcomes.
        Assert.InRange(asideCount, 100, k_Mutations - 100);
        Assert.True(backups > 50);
    }
}
