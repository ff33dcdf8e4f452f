using System.Collections;

namespace HordeRunner.Game.Store;

/// <summary>Starts the purchasing service with the "standard" catalogue as soon as the game runs, so a purchase
/// paid before a crash is credited on the next start even if no premium screen is opened.</summary>
public class StoreStartup : Component
{
    protected override void OnFirstFrame() => TaskHandler.StartStaticTask(Start());

    static IEnumerator Start()
    {
        yield return PremiumShopDatabase.LoadDatabase();
        while (!PremiumShopDatabase.loaded) yield return null;
        var data = PremiumShopDatabase.GetPremiumShopData("standard");
        if (data == null || Purchase.IsInitialized()) yield break;
        var items = new List<PremiumShopItem>();
        foreach (var c in data.categories) items.AddRange(c.items);
        Purchase.Create(items);
    }
}
