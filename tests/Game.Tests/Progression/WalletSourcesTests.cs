using HordeRunner.Game.Tests.Screens.GameRun;
using HordeRunner.Game.Tests.Store;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Progression;

/// <summary>Every way the shipped game pays or takes coins and premium goes through the wallet: the balance
/// moves by the amount the player was promised, the wallet announces it, and save.bin holds it.</summary>
public sealed class WalletSourcesTests
{
    /// <summary>A shipped game brought to the point where the source pays, and the act that pays.</summary>
    sealed record Source(IDisposable kit, GameTestHost host, Action act);

    static Source Run(Action<RunScreenKit> arrange, Action<RunScreenKit> act)
    {
        var kit = new RunScreenKit().ToMenu();
        kit.profile.rank = 0; kit.profile.totalDistance = 0;
        arrange?.Invoke(kit);
        return new Source(kit, kit.host, () => act(kit));
    }

    static void Finish(RunScreenKit kit, float distance, int coins)
    {
        kit.StartRun();
        kit.DieToSummary(() => { kit.track.worldDistance = distance; kit.character.coins = coins; kit.character.premium = 0; });
    }

    static Source Make(string source) => source switch
    {
        "run coins" => Run(null, k => Finish(k, 100, 37)),
        "rank rewards" => Run(null, k => Finish(k, 501, 0)),
        "coin advert on the summary" => Run(k => { Finish(k, 100, 120); k.host.StepSeconds(2f); }, k =>
        {
            k.host.Click("GameOverCanvas/MultiplySection/AddButton");
            k.host.ads.RaiseRewarded("multiplyRewardedVideo");
            k.host.ads.RaiseClosed();
            k.host.Step();
        }),
        "premium pickup" => Run(k => k.StartRun(), k =>
        {
            var template = k.track.currentTheme.premiumCollectible;
            var c = k.character.characterCollider.transform.position;
            k.host.world.Instantiate(template, c + new Vec3(0, 0, 4f), Quat.Identity);
            k.host.StepUntil(() => k.character.premium == 1, 3, "the pickup to be banked");
        }),
        "tutorial gift" => Run(k =>
        {
            k.profile.tutorialDone = false;
            k.track.tutorialThemeData = ThemeDatabase.GetThemeData(k.profile.themes[0]);
            k.StartRun();
        }, k => k.game.FinishTutorial()),
        "wheel coins" => Run(null, _ => RouletteController.AddReward(new RouletteController.Reward { type = RouletteController.Type.COINS, value = 60 })),
        "wheel premium" => Run(null, _ => RouletteController.AddReward(new RouletteController.Reward { type = RouletteController.Type.PREMIUM, value = 2 })),
        "menu advert" => Run(k => { if (k.host.world.Find("LoadoutCanvas").Find("TutorialBlocker").activeSelf) k.host.Click("LoadoutCanvas/TutorialBlocker/Card/Skip"); }, k =>
        {
            k.host.Click("LoadoutCanvas/RewardedAdButton");
            k.host.ads.RaiseRewarded("rewardedVideo");
            k.host.ads.RaiseClosed();
            k.host.StepSeconds(1f);
        }),
        "mission claim" => Run(k =>
        {
            var m = k.profile.missions[0];
            m.progress = m.max;
        }, k => k.profile.ClaimMission(k.profile.missions[0])),
        "coin pack" => Run(null, _ => Purchase.instance.ProcessPurchase(new Product("coins_5000", "coins_5000", ProductType.Consumable, true, null, "tx-coins"))),
        "premium pack" => Run(null, _ => Purchase.instance.ProcessPurchase(new Product("premium_20", "premium_20", ProductType.Consumable, true, null, "tx-premium"))),
        "revive for premium" => Run(k => { k.profile.SetPremium(10); k.StartRun(); k.Die(); }, k => k.host.Click("GameCanvas/GameOverPopup/Panel/PremiumForLife")),
        "data reset" => Run(k => { k.profile.SetCoins(1234); k.profile.SetPremium(56); SceneController.instance.OpenSettingsPopup(); k.host.Step(2); k.host.Click("SceneController/PopupCanvas/SettingsPopup/Panel/DeleteData"); },
            k => k.host.Click("SceneController/PopupCanvas/DeleteConfirmation/Panel/Confirm")),
        "shop" => Shop(),
        _ => throw new ArgumentException(source),
    };

    static Source Shop()
    {
        var kit = new ShopKit();
        kit.Profile(2000, 10);
        kit.Open();
        return new Source(kit, kit.host, () => kit.Press(kit.Row("Magnet").buyButton));
    }

    [Theory]
    // source, coins added (negative: taken), premium added
    [InlineData("run coins", 37, 0)]
    // The shipped ranks pay coins only, and the magnet costs coins only.
    [InlineData("rank rewards", 750, 0)]
    [InlineData("coin advert on the summary", 240, 0)]
    [InlineData("premium pickup", 0, 1)]
    [InlineData("tutorial gift", 1000, 3)]
    [InlineData("wheel coins", 60, 0)]
    [InlineData("wheel premium", 0, 2)]
    [InlineData("menu advert", 500, 0)]
    [InlineData("mission claim", 0, -999)]
    [InlineData("coin pack", 5000, 0)]
    [InlineData("premium pack", 0, 20)]
    [InlineData("shop", -750, 0)]
    [InlineData("revive for premium", 0, -3)]
    [InlineData("data reset", -1234, -56)]
    public void Each_source_moves_the_balance_through_the_wallet_and_onto_the_disk(string source, int coins, int premium)
    {
        var s = Make(source);
        using var kit = s.kit;
        var profile = PlayerData.instance;
        // A mission pays its own reward.
        if (premium == -999) premium = profile.missions[0].reward;
        int coinsBefore = profile.coins, premiumBefore = profile.premium;
        var announced = new Dictionary<Currency, int>();
        Action<Currency, int> listener = (c, balance) => announced[c] = balance;
        profile.wallet.changed += listener;
        try { s.act(); }
        finally { profile.wallet.changed -= listener; }

        // The profile may be a new object after a reset: the one in use now is the one to read.
        var now = PlayerData.instance;
        Assert.Equal((coinsBefore + coins, premiumBefore + premium), (now.coins, now.premium));
        if (coins != 0) Assert.Equal(now.coins, announced[Currency.Coins]);
        if (premium != 0) Assert.Equal(now.premium, announced[Currency.Premium]);
        Assert.True(PlayerData.WaitForBackgroundSaves());
        var saved = PlayerData.ReadFile(now.saveFile, out _);
        Assert.Equal((now.coins, now.premium), (saved.coins, saved.premium));
    }
}
