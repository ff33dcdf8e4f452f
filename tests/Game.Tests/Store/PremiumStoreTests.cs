
namespace HordeRunner.Game.Tests.Store;

/// <summary>Ticks the local store from the frame loop, as the host's platform driver does.</summary>
public sealed class StoreTicker : Component
{
    public LocalStore store;
    protected override void FrameTick() => store?.Tick();
}

public sealed class PremiumStoreTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    LocalStore m_Store;
    public void Dispose() => m_Kit.Dispose();

    /// <summary>A fresh process on the same data folder: the store, the listener and the profile start again.</summary>
    LocalStore Start(LocalStoreOutcome outcome)
    {
        // Purchase and PlayerData hold static state; without clearing both, the "new process"
        // would still remember the old one.
        Purchase.ResetForTests();
        PlayerData.DiscardInstance();
        m_Store = new LocalStore(m_Kit.host.dataDir, outcome);
        PlatformServices.purchasing = m_Store;
        // A second Start in the same test hands the new store to the existing ticker, so the old
        // store is no longer ticked.
        var ticker = m_Kit.world.FindFirst<StoreTicker>();
        if (ticker == null)
        {
            var so = m_Kit.world.CreateObject("StoreTicker");
            // The ticker must survive the scene load in Boot, or the store would stop being
            // ticked.
            m_Kit.world.KeepAcrossScenes(so);
            ticker = so.AddComponent<StoreTicker>();
        }
        ticker.store = m_Store;
        return m_Store;
    }

    /// <summary>
    /// Needs Start first, as the store has to be in place and ticking before purchasing can become
    /// ready.
    /// </summary>
    void Boot()
    {
        m_Kit.world.scenes.LoadSceneNow("Start");
        m_Kit.host.StepUntil(() => Purchase.IsInitialized(), 5, "the purchasing service");
    }

    /// <summary>A penniless player opens the shop's premium tab; the store answers with its dialog.</summary>
    void OpenPacksAskingTheDialog()
    {
        m_Kit.Profile(0, 0);
        Start(LocalStoreOutcome.Ask);
        ShopUI.FORCE_TAB = ShopUI.PREMIUM_TAB;
        m_Kit.Open("Shop");
        var ui = m_Kit.world.FindFirst<PremiumUI>();
        m_Kit.host.StepUntil(() => ui.builtButtons == 5, 5, "the pack buttons");
    }

    /// <summary>
    /// The last value is the balance reported after the purchase; it equals the pack's size because
    /// the profile starts at 0.
    /// </summary>
    [Theory]
    [InlineData("premium_60", 0, 60, "premium", 60)]
    [InlineData("coins_15000", 15000, 0, "soft", 15000)]
    public void A_confirmed_pack_is_credited_saved_recorded_and_reported_in_its_own_currency(string id, int coins, int premium, string currency, int balance)
    {
        m_Kit.Profile(0, 0);
        Start(LocalStoreOutcome.Confirm);
        Boot();
        Purchase.instance.BuyProduct(id);
        m_Kit.host.Step(3);

        var saved = m_Kit.Saved();
        Assert.Equal((coins, premium), (saved.coins, saved.premium));
        // A new ledger object reads the data folder, so this checks what the store wrote down and
        // not what it holds in memory.
        var record = Assert.Single(new LocalStoreLedger(m_Kit.host.dataDir).records);
        Assert.Equal((id, LocalStoreLedger.Complete), (record.productId, record.state));
        // The id saved in the profile is what lets a purchase delivered again be recognised as
        // already paid out.
        Assert.Contains(record.transactionId, saved.creditedPurchases);
        var got = Assert.Single(m_Kit.analytics.acquired);
        Assert.Equal((currency, "premium_store", id, balance, record.transactionId), (got.currencyType, got.context, got.itemId, got.balance, got.transactionId));
        var tx = Assert.Single(m_Kit.analytics.transactions);
        Assert.Equal(("premium_store", id, "consumable", record.transactionId), (tx.context, tx.item, tx.type, tx.id));
        Assert.True(tx.price > 0);
    }

    [Theory]
    [InlineData(LocalStoreOutcome.Cancel, "UserCancelled")]
    [InlineData(LocalStoreOutcome.Fail, "PaymentDeclined")]
    public void A_cancelled_or_failed_purchase_changes_nothing(LocalStoreOutcome outcome, string reason)
    {
        m_Kit.Profile(10, 2);
        Start(outcome);
        Boot();
        Purchase.instance.BuyProduct("coins_5000");
        m_Kit.host.Step(3);
        Assert.Equal((10, 2), (m_Kit.Saved().coins, m_Kit.Saved().premium));
        // Without a payment the ledger gets no record, so there is nothing to deliver on a later
        // start.
        Assert.Empty(new LocalStoreLedger(m_Kit.host.dataDir).records);
        // The log names the product by its id in the store, with the local prefix, and not by the
        // id passed to BuyProduct.
        Assert.True(m_Kit.host.log.Has(LogLevel.Warning, "OnPurchaseFailed: FAIL. Product: 'local.coins_5000', PurchaseFailureReason: " + reason));
        Assert.Empty(m_Kit.analytics.acquired);
    }

    [Fact]
    public void A_purchase_interrupted_between_confirm_and_credit_is_credited_once_on_the_next_starts()
    {
        m_Kit.Profile(0, 5);
        var first = Start(LocalStoreOutcome.Confirm);
        // The store is driven by hand with a bare listener: one Tick completes the set-up, and no
        // frame runs after InitiatePurchase, so the payment is recorded but never delivered.
        first.Initialize(new Purchase(), new[] { ("premium_150", ProductType.Consumable) });
        first.Tick();
        first.InitiatePurchase(first.WithID("premium_150"));
        // The process dies here: the money is taken, the game never heard of it.
        Assert.Equal(LocalStoreLedger.Pending, Assert.Single(new LocalStoreLedger(m_Kit.host.dataDir).records).state);
        Assert.Equal(5, m_Kit.Saved().premium);

        // The first start delivers the pending purchase, 5 + 150 = 155. The second finds it
        // complete and must leave 155, where a repeated credit would give 305.
        for (int start = 0; start < 2; start++)
        {
            Start(LocalStoreOutcome.Confirm);
            Boot();
            m_Kit.host.Step(3);
            Assert.Equal(155, m_Kit.Saved().premium);
        }
        Assert.Equal(LocalStoreLedger.Complete, Assert.Single(new LocalStoreLedger(m_Kit.host.dataDir).records).state);
        // One acquisition is reported across both starts, so the analytics do not count the
        // purchase twice either.
        Assert.Single(m_Kit.analytics.acquired);
    }

    [Fact]
    public void Null_and_malformed_entries_of_the_purchase_and_product_files_are_skipped_and_the_paid_purchase_is_still_credited()
    {
        m_Kit.Profile(0, 5);
        File.WriteAllText(Path.Combine(m_Kit.host.dataDir, LocalStoreLedger.FileName), """
            [ null, { "transactionId": 5 }, "text", { "transactionId": "", "productId": "premium_20" },
              { "transactionId": "t-1", "productId": "premium_150", "state": "pending", "time": "2026-03-02T10:00:00Z" } ]
            """);
        File.WriteAllText(Path.Combine(m_Kit.host.dataDir, LocalStoreCatalogue.FileName), """
            [ null, { "id": 7 }, { "id": "premium_150", "title": "Star crate", "priceText": "$4.99", "price": 4.99 } ]
            """);

        Start(LocalStoreOutcome.Confirm);
        Boot();
        m_Kit.host.Step(3);

        Assert.Equal(155, m_Kit.Saved().premium);
        Assert.True(m_Store.WithID("premium_150").availableToPurchase, "the good product is on sale");
        var warnings = m_Kit.host.log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("is skipped")).ToArray();
        Assert.Equal(6, warnings.Length);
        Assert.Equal(0, m_Kit.host.log.Count(LogLevel.Error));
        // The ledger as it was is kept beside the rewritten one.
        Assert.Contains("null", File.ReadAllText(Assert.Single(Directory.GetFiles(m_Kit.host.dataDir, LocalStoreLedger.FileName + ".damaged-*"))));
        Assert.Equal(LocalStoreLedger.Complete, Assert.Single(new LocalStoreLedger(m_Kit.host.dataDir).records).state);
    }

    [Fact]
    public void A_purchase_credited_but_not_completed_before_a_crash_is_not_paid_twice()
    {
        m_Kit.Profile(0, 0);
        var first = Start(LocalStoreOutcome.Confirm);
        var listener = new Purchase();
        // Supplies a catalogue holding only premium_20, worth 20, so the direct ProcessPurchase
        // call below can credit it without a shop scene.
        Purchase.Create(PremiumShopItemsOfStandard());
        first.Initialize(listener, new[] { ("premium_20", ProductType.Consumable) });
        first.Tick();
        first.InitiatePurchase(first.WithID("premium_20"));
        var record = new LocalStoreLedger(m_Kit.host.dataDir).records.Single();
        // The credit reached the profile, then the process died before the store heard "complete".
        Assert.Equal(PurchaseProcessingResult.Complete, Purchase.instance.ProcessPurchase(first.WithID("premium_20") with { transactionID = record.transactionId }));
        Assert.Equal(20, m_Kit.Saved().premium);

        Start(LocalStoreOutcome.Confirm);
        Boot();
        m_Kit.host.Step(3);
        // The store delivers the open record again, but the profile already holds its id, so the
        // balance stays at 20 instead of 40.
        Assert.Equal(20, m_Kit.Saved().premium);
        // Although nothing more is credited, the repeated delivery must still close the record, or
        // it would come back on every start.
        Assert.Equal(LocalStoreLedger.Complete, new LocalStoreLedger(m_Kit.host.dataDir).records.Single().state);
    }

    static List<PremiumShopItem> PremiumShopItemsOfStandard() => new()
    {
        new PremiumShopItem { id = "premium_20", value = 20, type = PremiumShopData.Types.PREMIUM },
    };

    [Fact]
    public void Remove_ads_is_kept_in_the_profile_and_stops_interstitials_and_the_banner()
    {
        m_Kit.Profile(0, 0);
        Start(LocalStoreOutcome.Confirm);
        Boot();
        var ads = m_Kit.world.FindFirst<AdMediationController>();
        // Before the purchase an interstitial is still requested.
        ads.ShowInterstitial();
        Assert.Equal(1, m_Kit.host.ads.Count("loadInterstitial"));
        Purchase.instance.BuyRemoveAds();
        m_Kit.host.Step(3);
        Assert.True(m_Kit.host.log.Has(LogLevel.Info, "ProcessPurchase: PASS. Product: 'remove_ads'"));
        Assert.True(m_Kit.Saved().noAds);

        // After a restart: no interstitial is loaded and the banner stays down.
        Start(LocalStoreOutcome.Confirm);
        // Start dropped the profile, so it is created again before the adverts are asked; the
        // noAds flag then has to come from the saved file.
        PlayerData.Create();
        m_Kit.host.StepSeconds(1);
        ads.ShowInterstitial();
        // Still the single request made before the purchase, so this second call loaded nothing.
        Assert.Equal(1, m_Kit.host.ads.Count("loadInterstitial"));
        Assert.False(ads.ShowBanner(true));
        // A second purchase of a product already owned is refused by the store.
        Boot();
        Purchase.instance.BuyRemoveAds();
        m_Kit.host.Step(3);
        Assert.True(m_Kit.host.log.Contains(LogLevel.Warning, "PurchaseFailureReason: DuplicateTransaction"));
    }

    [Fact]
    public void The_premium_screen_lists_the_packs_and_buys_through_the_dialog_once_per_confirmation()
    {
        OpenPacksAskingTheDialog();
        Assert.Equal(new[] { "standard" }, PremiumShopDatabase.dictionary.Keys);
        var packs = m_Kit.Rows<ShopPremiumElement>().ToList();
        var big = packs.Single(e => e.item.id == "premium_150");
        Assert.Equal(("150 stars", "$4.99"), (big.title.text, big.price.text));
        Assert.True(big.bestOffer.activeSelf);
        Assert.Equal(new[] { "COINS", "STARS" }, m_Kit.Rows<CategoryContainer>().Select(c => c.title.text).OrderBy(t => t));
        Assert.Contains("premium", m_Kit.analytics.storesOpened);

        var dialog = m_Kit.world.FindFirst<LocalStoreScreen>(includeInactive: true);
        m_Kit.Press(big.GetComponent<Button>());
        Assert.True(dialog.isShowing);
        Assert.Equal(("Star crate", "$4.99"), (dialog.productLabel.text, dialog.priceLabel.text));
        // Pressing the pack again while the dialog is up does not start a second purchase.
        big.GetComponent<Button>().onClick.Invoke();
        m_Kit.host.Step(2);
        m_Kit.Press(m_Kit.world.Find("Services").Find("StoreDialog/Screen/Panel/Buy").GetComponent<Button>());
        m_Kit.host.Step(3);
        Assert.False(dialog.isShowing);
        Assert.Equal(150, m_Kit.Saved().premium);
        Assert.Equal("150", m_Kit.world.FindFirst<TopMenuController>().premiumText.text);

        m_Kit.Press(packs.Single(e => e.item.id == "coins_5000").GetComponent<Button>());
        Assert.True(dialog.isShowing);
        m_Kit.Press(m_Kit.world.Find("Services").Find("StoreDialog/Screen/Panel/Cancel").GetComponent<Button>());
        m_Kit.host.Step(3);
        Assert.Equal((0, 150), (m_Kit.Saved().coins, m_Kit.Saved().premium));
        Assert.Single(new LocalStoreLedger(m_Kit.host.dataDir).records);
    }

    /// <summary>The dialog is modal: a click behind it reaches nothing, Escape cancels it and nothing else; the
    /// shop behind it stays (no curtain, no menu), and the next Escape is the shop's again.</summary>
    [Fact]
    public void Escape_on_the_purchase_dialog_cancels_it_and_leaves_the_shop_open_behind_it()
    {
        OpenPacksAskingTheDialog();
        var dialog = m_Kit.world.FindFirst<LocalStoreScreen>(includeInactive: true);
        m_Kit.Press(m_Kit.Rows<ShopPremiumElement>().Single(e => e.item.id == "premium_150").GetComponent<Button>());
        Assert.True(dialog.isShowing);

        // A click on the shop's BACK behind the dialog reaches nothing either.
        m_Kit.host.Click("StoreCanvas/TopBar/Back");
        m_Kit.host.Step(10);
        Assert.True(dialog.isShowing);
        Assert.Equal("Shop", m_Kit.world.scenes.activeSceneName);
        Assert.False(SceneController.instance.loaderCanvas.activeSelf, "a click behind the dialog left the shop");

        m_Kit.host.Press(Key.Escape);
        m_Kit.host.Step(10);
        Assert.False(dialog.isShowing);
        Assert.Equal("Shop", m_Kit.world.scenes.activeSceneName);
        Assert.False(SceneController.instance.loaderCanvas.activeSelf, "the curtain came down behind the dialog");
        Assert.Equal(0, m_Kit.Saved().premium);
        Assert.Empty(new LocalStoreLedger(m_Kit.host.dataDir).records);

        m_Kit.host.Press(Key.Escape);
        m_Kit.host.StepUntil(() => SceneController.instance.loaderCanvas.activeSelf || m_Kit.world.scenes.activeSceneName != "Shop", 2, "Escape to leave the shop once the dialog is gone");
    }
}
