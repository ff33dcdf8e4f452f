using System.Text.Json;

namespace HordeRunner.Game.Platform.Local;

/// <summary>One product as the local store sells it.</summary>
public sealed class LocalStoreProduct
{
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public string description { get; set; } = "";
    public string priceText { get; set; } = "";
    public decimal price { get; set; }
    public string currency { get; set; } = "USD";
}

/// <summary>The local store's product list: <c>store-products.json</c> in the data folder when present,
/// else the products configured for the shipped catalogue.</summary>
public static class LocalStoreCatalogue
{
    public const string FileName = "store-products.json";

    public static IReadOnlyList<LocalStoreProduct> Defaults { get; } = new[]
    {
        P("remove_ads", "Remove adverts", "No more adverts between runs", "$2.99", 2.99m),
        P("coins_5000", "Coin bag", "5,000 coins", "$0.99", 0.99m),
        P("coins_15000", "Coin chest", "15,000 coins", "$1.99", 1.99m),
        P("premium_20", "Star handful", "20 stars", "$0.99", 0.99m),
        P("premium_60", "Star pouch", "60 stars", "$2.49", 2.49m),
        P("premium_150", "Star crate", "150 stars", "$4.99", 4.99m),
    };

    static LocalStoreProduct P(string id, string title, string desc, string text, decimal price) =>
        new() { id = id, title = title, description = desc, priceText = text, price = price };

    public static IReadOnlyList<LocalStoreProduct> Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return Defaults;
        try
        {
            var list = JsonSerializer.Deserialize<List<LocalStoreProduct>>(File.ReadAllText(path),
                new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (list == null) throw new JsonException("the file holds no product list");
            return list;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("Store product file " + path + " is malformed, using the built-in products: " + e.Message);
            return Defaults;
        }
    }
}
