
namespace HordeRunner.Game.Tests.Bot;

/// <summary>The bot on the menu's rewards: the wheel's free spin always, advert offers when allowed.</summary>
public sealed class AutoplayRewardsTests
{
    static void ToFirstRun(BotHarness bot) =>
        bot.PlayUntil(() => bot.bot.phase == AutoplayScreens.Run, 120, "the first run");

    [Fact]
    public void Without_adverts_the_bot_takes_the_free_spin_only()
    {
        using var bot = new BotHarness();
        ToFirstRun(bot);
        var spin = Assert.Single(bot.spins.spins);
        Assert.Equal("free", spin.kind);
        Assert.NotEqual("empty", PlayerData.instance.lastSpinTime);
        Assert.DoesNotContain(bot.host.ads.calls, c => c.StartsWith("showRewarded:"));
        Assert.Equal(2, PlayerData.instance.missions.Count);
    }

    [Fact]
    public void With_adverts_the_bot_also_takes_every_advert_spin_a_new_mission_and_the_coin_offer()
    {
        // Both settings are needed: adOffers makes the bot accept offers, and watchAdverts makes
        // the harness answer them as watched.
        using var bot = new BotHarness(adOffers: "take") { watchAdverts = true };
        ToFirstRun(bot);
        Assert.Equal(new[] { "free", "ad", "ad", "ad", "ad" }, bot.spins.spins.Select(s => s.kind));
        // Enum.Parse throws on an unknown name but accepts any number in text form, so IsDefined
        // is what rejects a number with no matching member.
        Assert.All(bot.spins.spins, s => Assert.True(Enum.IsDefined(Enum.Parse<RouletteController.Type>(s.type))));
        var p = PlayerData.instance;
        Assert.Equal(0, p.dailySpinCount);
        Assert.NotEqual("empty", p.lastAdSpinTime);
        // One advert for each of the four "ad" spins above; the free spin asks for none.
        Assert.Equal(4, bot.host.ads.Count("showRewarded:rouletteVideo"));
        Assert.Equal(1, bot.host.ads.Count("showRewarded:rewardedVideo"));
        Assert.Equal(1, bot.host.ads.Count("showRewarded:missionVideo"));
        // One more than the two missions held without adverts, matching the single missionVideo.
        Assert.Equal(3, p.missions.Count);
    }

    [Fact]
    public void The_same_seed_spins_the_same_rewards()
    {
        static string[] Spins()
        {
            using var bot = new BotHarness(seed: 9, adOffers: "take") { watchAdverts = true };
            ToFirstRun(bot);
            return bot.spins.spins.Select(s => s.kind + " " + s.type + " x" + s.value).ToArray();
        }
        var first = Spins();
        // Pins the count first, since two empty lists would also be equal.
        Assert.Equal(5, first.Length);
        Assert.Equal(first, Spins());
    }
}
