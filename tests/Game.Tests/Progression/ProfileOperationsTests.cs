using HordeRunner.Game.Tests.Support;
using static HordeRunner.Game.Powerups.Consumable.ConsumableType;

namespace HordeRunner.Game.Tests.Progression;

public class ProfileOperationsTests : ProfileTestBase
{
    /// <summary>
    /// Keeps the acquired items in a list; the other analytics calls stay without effect.
    /// </summary>
    sealed class RecordingAnalytics : NullEngineAnalyticsBase
    {
        public readonly List<ItemTransaction> acquired = new();
        public override void ItemAcquired(ItemTransaction t) => acquired.Add(t);
    }

    PlayerData Fresh()
    {
        PlayerData.Create();
        return PlayerData.instance;
    }

    /// <summary>
    /// Reads the file, not the instance, so a change held only in memory does not show up here.
    /// </summary>
    byte[] SavedBytes() => File.ReadAllBytes(savePath);

    [Fact]
    public void ConsumeDecrementsAndRemovesTheLastUnit()
    {
        var p = Fresh();
        p.Add(COIN_MAG);
        p.Add(COIN_MAG);
        p.Add(EXTRALIFE);
        Assert.Equal(2, p.consumables[COIN_MAG]);

        p.Consume(COIN_MAG);
        Assert.Equal(1, p.consumables[COIN_MAG]);
        p.Consume(EXTRALIFE);
        Assert.False(p.consumables.ContainsKey(EXTRALIFE));

        // Loads the file again. The assertion goes on using p, so it relies on Create reading into
        // the existing instance.
        PlayerData.Create(); // each change was saved
        Assert.Equal(new Dictionary<Consumable.ConsumableType, int> { [COIN_MAG] = 1 }, p.consumables);
    }

    [Fact]
    public void ConsumeOfAnAbsentTypeWritesNothing()
    {
        var p = Fresh();
        int saves = 0;
        // OnSaved counts even a save that would write identical bytes, which a comparison of the
        // file would miss.
        Action h = () => saves++;
        PlayerData.OnSaved += h;
        try { p.Consume(INVINCIBILITY); }
        finally { PlayerData.OnSaved -= h; }
        Assert.Equal(0, saves);
        Assert.Empty(p.consumables);
    }

    [Fact]
    public void GetLevelEntersAnUnknownTypeAtZeroWithoutSaving()
    {
        var p = Fresh();
        var before = SavedBytes();
        Assert.Equal(0, p.GetLevel(SCORE_MULTIPLAYER));
        // The indexer throws on a missing key, so this line proves that asking for the level added
        // the entry.
        Assert.Equal(0, p.consumableUpgrades[SCORE_MULTIPLAYER]);
        Assert.Equal(before, SavedBytes());

        p.IncreaseLevel(SCORE_MULTIPLAYER);
        p.IncreaseLevel(SCORE_MULTIPLAYER);
        Assert.Equal(2, p.GetLevel(SCORE_MULTIPLAYER));
        Assert.NotEqual(before, SavedBytes());
    }

    [Fact]
    public void OwnershipListsAppendWithoutSaving()
    {
        var p = Fresh();
        var before = SavedBytes();
        p.AddCharacter("Zed");
        p.AddTheme("Night");
        p.AddAccessory("Zed:Hat");
        // A second "Zed" is appended, because the list does not filter duplicates.
        p.AddCharacter("Zed");
        Assert.Equal(new[] { "Kid", "Zed", "Zed" }, p.characters);
        Assert.Equal(new[] { "Day", "Night" }, p.themes);
        Assert.Equal(new[] { "Zed:Hat" }, p.characterAccessories);
        Assert.Equal(before, SavedBytes());
    }

    /// <summary>
    /// The rows follow one factor, rank * (rank + 1) + 1, times 2000 for distance, 750 for coins
    /// and 2 for premium. Rank 5 gives 31, hence 62000, 23250 and 62.
    /// </summary>
    [Theory]
    [InlineData(0, 2000, 750, 2)]
    [InlineData(1, 6000, 2250, 6)]
    [InlineData(2, 14000, 5250, 14)]
    [InlineData(5, 62000, 23250, 62)]
    public void RankFormulasUseTheDefaultMultipliersWithoutAManager(int rank, int distance, int coinReward, int premiumReward)
    {
        var p = new PlayerData { rank = rank };
        Assert.Equal(distance, p.GetNextRankDistance());
        Assert.Equal(distance, p.GetNextRankDistanceForRank(rank));
        Assert.Equal(coinReward, p.GetNextCoinReward());
        Assert.Equal(premiumReward, p.GetNextPremiumReward());
    }

    [Fact]
    public void ClaimMissionPaysReplacesAndSaves()
    {
        var analytics = new RecordingAnalytics();
        var previous = EngineAnalytics.service;
        EngineAnalytics.service = analytics;
        try
        {
            var p = Fresh();
            p.SetPremium(10);
            p.rank = 3;
            var done = new MultiplierMission { progress = 5, max = 5, reward = 4, level = 4 };
            var other = p.missions[0];
            p.missions.Clear();
            p.missions.Add(other);
            p.missions.Add(done);
            Assert.True(p.AnyMissionComplete());

            p.ClaimMission(done);

            Assert.Equal(14, p.premium);
            Assert.Equal(2, p.missions.Count);
            Assert.Same(other, p.missions[0]);
            Assert.DoesNotContain(done, p.missions);
            Assert.Equal(new ItemTransaction("premium", "mission", 4, "anchovies", 14, "consumable", "3", null), analytics.acquired.Single());
            PlayerData.Create();
            Assert.Equal(14, p.premium);
        }
        finally { EngineAnalytics.service = previous; }
    }

    [Fact]
    public void AnyMissionCompleteIsFalseWhileAllAreBelowTarget()
    {
        var p = new PlayerData();
        // 19.9 of 20 must not be rounded up to complete.
        p.missions.Add(new SlidingMission { progress = 19.9f, max = 20 });
        p.missions.Add(new PickupMission { progress = 0, max = 1000 });
        Assert.False(p.AnyMissionComplete());
        p.missions[0].progress = 20;
        Assert.True(p.AnyMissionComplete());
    }

    [Fact]
    public void ADataResetKeepsHighScoresTutorialTermsAndVolumes()
    {
        var p = Fresh();
        p.SetCoins(900);
        p.characters.Add("Zed");
        p.highscores.Add(new HighscoreEntry("", 100, 50));
        p.tutorialDone = true;
        p.licenceAccepted = true;
        p.musicVolume = -7;
        p.rank = 3;
        p.Save();

        PlayerData.NewSave();
        PlayerData.DiscardInstance();
        PlayerData.Create();
        p = PlayerData.instance;

        Assert.Equal(0, p.coins);
        Assert.Equal(0, p.rank);
        Assert.Equal(new[] { "Kid" }, p.characters);
        Assert.Single(p.highscores);
        Assert.True(p.tutorialDone);
        Assert.True(p.licenceAccepted);
        Assert.Equal(-7, p.musicVolume);
    }

    /// <summary>
    /// The second number is a minimum width: 7 is padded to four digits, but 12345 keeps all five
    /// when three are asked for.
    /// </summary>
    [Theory]
    [InlineData(7, 4, "0007")]
    [InlineData(12345, 3, "12345")]
    [InlineData(0, 1, "0")]
    [InlineData(42, 0, "42")]
    public void LeadZerosPadToTheWidth(int value, int digits, string expected) =>
        Assert.Equal(expected, PlayerData.GetValueWithLeadZero(value, digits));
}
