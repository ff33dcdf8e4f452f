using HordeRunner.Game.Tests.Support;
using System.Text.Json;

namespace HordeRunner.Game.Tests.Bot;

public sealed class AutoplayShopTests
{
    [Fact]
    public void After_a_run_the_bot_spends_in_the_shop_power_ups_first_and_the_report_lists_every_price()
    {
        using var game = new BotHarness(seed: 4);
        PlayerData.Create();
        PlayerData.instance.SetCoins(11000);
        PlayerData.instance.SetPremium(12);
        // The wheel's free spin was just taken, so only the shop moves coins here.
        PlayerData.instance.lastSpinTime = TimeUtils.GetTimeString();
        PlayerData.instance.Save();
        game.PlayUntil(() => game.track != null && game.track.isMoving, 60, "the run to start");
        game.bot.steer = false;
        game.PlayUntil(() => game.runs.runs.Count == 1, 120, "the run to end");
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Shop, 30, "the bot in the shop over the summary");
        // What the profile held when the bot walked in (the run paid into it).
        int coinsAtShop = PlayerData.instance.coins;
        PlayerData.instance.consumables.TryGetValue(Consumable.ConsumableType.COIN_MAG, out int magnetsAtShop);
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Loadout, 60, "the bot back in the menu");

        var paid = game.runs.purchases;
        string[] powerups = { "Magnet", "Multiplier x2", "Invincible", "Extra life" };
        bool powerupsPaidInPremium(PurchaseRecord p) => powerups.Contains(p.item) && p.currency == "premium";
        // The first power-up row is the magnet, priced in coins alone.
        var magnet = game.host.world.content.LoadTemplate("CoinMagnet").GetComponent<Consumable>();
        Assert.Equal(new PurchaseRecord("Magnet", "coins", magnet.price), paid[0]);
        Assert.DoesNotContain(paid, p => powerupsPaidInPremium(p));
        int lastPowerup = paid.ToList().FindLastIndex(p => powerups.Contains(p.item));
        int firstOther = paid.ToList().FindIndex(p => !powerups.Contains(p.item));
        Assert.True(firstOther < 0 || firstOther > lastPowerup, string.Join(", ", paid));
        Assert.Contains(paid, p => p.item == "Kid:Cap");

        // What was paid left the profile, and nothing went below zero.
        var saved = PlayerData.ReadFile(Path.Combine(game.host.dataDir, "save.bin"), out _);
        Assert.True(saved.coins >= 0 && saved.premium >= 0);
        // A unit for the buy, and one with every upgrade.
        Assert.Equal(magnetsAtShop + paid.Count(p => p.item == "Magnet"), saved.consumables[Consumable.ConsumableType.COIN_MAG]);
        Assert.Contains("Kid:Cap", saved.characterAccessories);
        Assert.Equal(paid.Where(p => p.currency == "coins").Sum(p => p.price), coinsAtShop - saved.coins);
        Assert.Single(saved.highscores);

        var file = Path.Combine(game.host.dataDir, "report.json");
        new RunReportFile { meter = game.meter, runs = game.runs.runs, purchases = paid }.Write(file);
        var listed = JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("purchases");
        Assert.Equal(paid.Count, listed.GetArrayLength());
        Assert.Equal("Magnet", listed[0].GetProperty("item").GetString());
        Assert.Equal("coins", listed[0].GetProperty("currency").GetString());
        Assert.Equal(750, listed[0].GetProperty("price").GetInt32());
    }
}
