using HordeRunner.Engine;
using HordeRunner.Game.Platform.Local;

namespace HordeRunner.Game.Tests.Store;

/// <summary>The shipped store content has one home each: the local store's products are data beside the
/// other local services' answers, and every shipped scene is one the game opens.</summary>
public sealed class ShippedStoreContentTests
{
    [Fact]
    public void The_local_store_sells_from_its_shipped_file_exactly_what_the_premium_catalogue_offers()
    {
        using var host = new Support.GameTestHost();
        var shipped = Path.Combine(Application.contentPath, "services", LocalStoreCatalogue.FileName);
        Assert.True(File.Exists(shipped), "no shipped product file " + shipped);
        // With no file of its own in the data folder the store sells the shipped products.
        var products = LocalStoreCatalogue.Load(host.dataDir);
        var fromFile = System.Text.Json.JsonDocument.Parse(File.ReadAllText(shipped)).RootElement.EnumerateArray()
            .Select(e => e.GetProperty("id").GetString()).ToArray();
        Assert.Equal(fromFile, products.Select(p => p.id).ToArray());

        var catalogue = host.world.content.LoadAsset<PremiumShopData>("premiumStandard");
        var items = catalogue.categories.SelectMany(c => c.items).ToList();
        Assert.Equal(items.Select(i => i.id).Append("remove_ads").OrderBy(i => i), products.Select(p => p.id).OrderBy(i => i));
        foreach (var item in items)
        {
            var p = products.Single(x => x.id == item.id);
            Assert.True(p.price > 0 && !string.IsNullOrWhiteSpace(p.priceText) && !string.IsNullOrWhiteSpace(p.title), item.id + " has no price or title");
            // What the pack grants is what its store description promises, in every language (the
            // description is a string-table key, the amount written each language's way).
            var loc = new Localization();
            foreach (var code in loc.languages)
            {
                loc.Use(code);
                Assert.Contains(loc.Number(item.value), loc.Get(p.description));
            }
        }
    }

    [Fact]
    public void Every_shipped_scene_is_one_a_player_reaches_from_the_title_and_the_menu()
    {
        using var menu = new Screens.MenuHost();
        var reached = new HashSet<string> { "Boot", "Start", menu.host.world.scenes.activeSceneName };
        menu.host.world.scenes.sceneLoaded += name => reached.Add(name);
        menu.SkipTutorial();
        foreach (var (button, scene) in new[] { ("RightPanel/Shop", "Shop"), ("LeftPanel/Character/Runners", "Characters") })
        {
            menu.Click(button);
            menu.host.StepUntil(() => reached.Contains(scene) && SceneController.instance.sceneInitialized && !SceneController.instance.loaderCanvas.activeSelf, 10, "the " + scene + " screen");
            SceneController.instance.LoadPrevious();
            menu.WaitForMenu();
        }
        var files = Directory.GetFiles(Path.Combine(Application.contentPath, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension);
        Assert.All(files, f => Assert.Contains(f, reached));
    }
}
