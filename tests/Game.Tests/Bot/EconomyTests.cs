namespace HordeRunner.Game.Tests.Bot;

/// <summary>The shipped economy as a player who never pays meets it: an hour of bot play buys the coin
/// side of the shop, while premium stays scarce.</summary>
public sealed class EconomyTests
{
    [Fact]
    public void After_an_hour_of_play_coins_have_bought_the_power_ups_and_a_runner_and_premium_is_still_scarce()
    {
        using var game = new BotHarness(seed: 1);
        int premiumEarned = 0, premiumBefore = 0;
        for (int frame = 0; frame < 60 * 3600; frame++)
        {
            game.Frame();
            var p = PlayerData.instance;
            if (p == null) continue;
            if (p.premium > premiumBefore) premiumEarned += p.premium - premiumBefore;
            premiumBefore = p.premium;
        }
        var profile = PlayerData.instance;
        var paid = game.runs.purchases;
        foreach (var name in new[] { "Magnet", "Multiplier x2", "Invincible", "Extra life" })
            Assert.Contains(paid, x => x.item == name && x.currency == "coins");
        Assert.DoesNotContain(paid, x => x.currency == "premium" && !x.item.Contains(':'));
        Assert.Contains("Ranger", profile.characters);
        Assert.Contains("Night", profile.themes);
        // About a pack's worth of premium an hour: the premium runner is hours away.
        Assert.InRange(premiumEarned, 1, 39);
        Assert.DoesNotContain("Medic", profile.characters);
    }
}
