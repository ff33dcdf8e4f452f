using HordeRunner.Game.Tests.Progression;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Store;

/// <summary>Records the engine's standard store events.</summary>
public sealed class StoreAnalytics : NullEngineAnalyticsBase
{
    public readonly List<string> storesOpened = new();
    public readonly List<ItemTransaction> acquired = new(), spent = new();
    public readonly List<(string context, decimal price, string item, string type, string level, string id)> transactions = new();
    public override void StoreOpened(string storeType) => storesOpened.Add(storeType);
    public override void ItemAcquired(ItemTransaction t) => acquired.Add(t);
    public override void ItemSpent(ItemTransaction t) => spent.Add(t);
    public override void Transaction(string context, decimal price, string itemId, string itemType, string level, string transactionId) =>
        transactions.Add((context, price, itemId, itemType, level, transactionId));
}

/// <summary>The shipped store scenes over a profile written beforehand, as a player who saved and came back.</summary>
public sealed class ShopKit : IDisposable
{
    public readonly GameTestHost host = new();
    public readonly StoreAnalytics analytics = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the service in place
    /// before the recorder replaces it.
    /// </summary>
    readonly IEngineAnalytics m_Previous = EngineAnalytics.service;

    public ShopKit() => EngineAnalytics.service = analytics;

    public World world => host.world;
    public string SavePath => Path.Combine(host.dataDir, "save.bin");
    /// <summary>
    /// Reads the file again on each call, so a check on it covers what was written to disk, not
    /// what is in memory.
    /// </summary>
    public PlayerData Saved() => PlayerData.ReadFile(SavePath, out _);

    /// <summary>Writes a profile with these balances (and whatever <paramref name="edit"/> adds) to disk.</summary>
    public void Profile(int coins, int premium, Action<PlayerData> edit = null)
    {
        PlayerData.Create();
        var p = PlayerData.instance;
        p.SetCoins(coins);
        p.SetPremium(premium);
        p.licenceAccepted = true;
        edit?.Invoke(p);
        p.Save();
    }

    /// <summary>Loads a store scene and waits until its curtain report came and its rows arrived.</summary>
    public void Open(string scene = "Shop")
    {
        world.scenes.LoadSceneNow(scene);
        host.StepUntil(() => SceneController.instance != null && SceneController.instance.sceneInitialized
            && !SceneController.instance.loaderCanvas.activeSelf, 10, "the " + scene + " screen");
        // The extra steps come after the curtain is gone and give the rows time to arrive.
        host.Step(5);
    }

    public ShopUI Shop => world.FindFirst<ShopUI>();

    /// <summary>The shipped power-up of a template, as this world's shop sells it (a test may price it).</summary>
    public Consumable PowerUp(string key) => world.content.LoadTemplate(key).GetComponent<Consumable>();

    /// <summary>The shipped character of that name, as the character shop sells it.</summary>
    public HordeRunner.Game.Characters.Character Runner(string key) => world.content.LoadTemplate(key).GetComponent<HordeRunner.Game.Characters.Character>();

    /// <summary>
    /// Skips hidden and destroyed rows, so rows left from a rebuilt tab are not matched.
    /// </summary>
    public IEnumerable<T> Rows<T>() where T : Component => world.FindAll<T>().Where(r => r.sceneObject.activeInHierarchy && !r.sceneObject.isDestroyed);

    public ShopItemListItem Row(string name) =>
        Rows<ShopItemListItem>().FirstOrDefault(r => r.nameText?.text == name && r.buyButton != null)
        ?? throw new Xunit.Sdk.XunitException("no shop row " + name);

    public ShopUpgradeListItem UpgradeRow(string name) =>
        Rows<ShopUpgradeListItem>().FirstOrDefault(r => r.nameText?.text == name) ?? throw new Xunit.Sdk.XunitException("no upgrade row " + name);

    /// <summary>Presses a button where it is on screen, as the pointer would, scrolling its list to it first.</summary>
    public void Press(Button b)
    {
        // Scrolling moves the button, so its screen position is read only after this.
        Reveal(b.GetComponent<UIRect>());
        host.ClickAt(b.GetComponent<UIRect>().screenRect.center);
        host.Step(2);
    }

    public void Reveal(UIRect r)
    {
        ScrollRect view = null;
        // Climbs from the element itself to the nearest scroll view; without one there is nothing
        // to scroll.
        for (var o = r.sceneObject; o != null && view == null; o = o.parent) view = o.GetComponent<ScrollRect>();
        if (view == null) return;
        var area = view.GetComponent<UIRect>().screenRect;
        host.input.PointerMove(area.center);
        // Stops once the element's centre is inside the view, or after 60 notches without raising
        // an error.
        for (int i = 0; i < 60 && !area.Contains(r.screenRect.center); i++)
        {
            // Y grows downwards: a row at 900 in a view centred on 500 gets -1, which moves
            // further down the list.
            host.input.Scroll(r.screenRect.center.Y > area.center.Y ? -1 : 1);
            host.Step();
        }
    }

    public void Dispose()
    {
        EngineAnalytics.service = m_Previous;
        ShopUI.FORCE_TAB = "";
        host.Dispose();
    }
}
