/*
 * Checks how a consumable's duration and upgrade prices follow from its base values and the
 * upgrade level stored in the player profile. The levels are looked up by consumable type, and a
 * running power-up picks up a level changed in mid-run. PowerupKit creates the fresh profile, so
 * it must exist before a test touches PlayerData.instance.
 */
namespace HordeRunner.Game.Tests.Powerups;

public class ConsumableFormulaTests : IDisposable
{
    readonly PowerupKit p = new();
    public void Dispose() => p.Dispose();

    [Theory]
    [InlineData(10f, 0, 10f)]
    [InlineData(10f, 1, 12f)]
    [InlineData(10f, 3, 16f)]
    [InlineData(15f, 5, 30f)]
    public void Each_upgrade_level_adds_a_fifth_of_the_base_duration(float baseDuration, int level, float expected)
    {
        var magnet = p.Make<CoinMagnet>(baseDuration);
        PlayerData.instance.consumableUpgrades[Consumable.ConsumableType.COIN_MAG] = level;
        // For base 10 at level 3: 10 + 3 * 2 = 16.
        Assert.Equal(expected, magnet.GetDuration(), 4);
    }

    [Theory]
    [InlineData(500, 0, 500)]
    [InlineData(500, 1, 750)]
    [InlineData(500, 2, 1000)]
    [InlineData(500, 3, 1250)]
    [InlineData(0, 3, 0)]
    [InlineData(-5, 1, 0)]
    [InlineData(3, 0, 3)]
    [InlineData(3, 1, 4)]
    [InlineData(3, 2, 6)]
    public void Upgrade_prices_grow_by_half_the_base_per_level_rounded_down(int basePrice, int level, int expected)
    {
        var inv = p.Make<Invincibility>();
        inv.upgradeBasePrice = basePrice;
        inv.upgradeBasePremiumCost = basePrice;
        PlayerData.instance.consumableUpgrades[Consumable.ConsumableType.INVINCIBILITY] = level;
        // For base 3 at level 1: 3 + 1.5 = 4.5, cut to 4. A negative base gives 0, not a negative
        // price.
        Assert.Equal(expected, inv.GetUpgradePrice());
        Assert.Equal(expected, inv.GetUpgradePremiumCost());
    }

    [Fact]
    public void Each_kind_reads_the_level_of_its_own_type()
    {
        var magnet = p.Make<CoinMagnet>(10);
        var doubler = p.Make<Score2Multiplier>(10);
        PlayerData.instance.consumableUpgrades[Consumable.ConsumableType.SCORE_MULTIPLAYER] = 2;
        Assert.Equal(10f, magnet.GetDuration());
        Assert.Equal(14f, doubler.GetDuration(), 4);
    }

    [Fact]
    public void An_upgrade_bought_while_running_lengthens_the_running_power_up()
    {
        var magnet = p.Make<CoinMagnet>(1f);
        p.character.UseConsumable(magnet);
        p.Seconds(0.9f);
        // The level lifts the duration from 1 to 1.2 seconds, so the magnet still runs at 1.1 and
        // is gone by 1.3.
        PlayerData.instance.consumableUpgrades[Consumable.ConsumableType.COIN_MAG] = 1;
        p.Seconds(0.2f);
        Assert.True(magnet.active);
        p.Seconds(0.2f);
        Assert.DoesNotContain(magnet, p.character.consumables);
    }
}
