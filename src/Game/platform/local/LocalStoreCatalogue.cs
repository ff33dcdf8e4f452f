using System.Text.Json;

namespace HordeRunner.Game.Platform.Local;

/// <summary>One product as the local store sells it.</summary>
public sealed class LocalStoreProduct
{
    /// <summary>
    /// Products are looked up by this id with an exact, case-sensitive match. A property missing
    /// from the file keeps the initial value given here.
    /// </summary>
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public string description { get; set; } = "";
    public string priceText { get; set; } = "";
    public decimal price { get; set; }
    /// <summary>
    /// The built-in products do not set a currency and so rely on this value.
    /// </summary>
    public string currency { get; set; } = "USD";
}

/// <summary>The local store's product list: <c>store-products.json</c> in the data folder when present,
/// else the shipped one beside the other local services' answers (<c>content/services</c>), as a store's
/// own console would list the products the game's catalogue names.</summary>
public static class LocalStoreCatalogue
{
    public const string FileName = "store-products.json";

    static IReadOnlyList<LocalStoreProduct> s_Shipped;

    /// <summary>The shipped products; none (and an error line) when the shipped file cannot be read.</summary>
    public static IReadOnlyList<LocalStoreProduct> Defaults => s_Shipped ??= ReadShipped();

    static IReadOnlyList<LocalStoreProduct> ReadShipped()
    {
        var path = Path.Combine(Application.contentPath, "services", FileName);
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("The shipped store products " + path + " cannot be read; the store sells nothing: " + e.Message);
            return Array.Empty<LocalStoreProduct>();
        }
    }

    static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        // The product reader is made at build time: by reflection it cost the title screen a few frames' time.
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(ProductJson.Default,
            new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    static List<LocalStoreProduct> Parse(string json) =>
        JsonSerializer.Deserialize<List<LocalStoreProduct>>(json, s_Options) ?? throw new JsonException("the file holds no product list");

    public static IReadOnlyList<LocalStoreProduct> Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return Defaults;
        try
        {
            return JsonEntries.Read<LocalStoreProduct>(path, DataFile.ReadAllText(path), s_Options,
                p => string.IsNullOrEmpty(p.id) ? "no product id" : null, out _);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("Store product file " + path + " is malformed, using the built-in products: " + e.Message);
            return Defaults;
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(List<LocalStoreProduct>))]
[System.Text.Json.Serialization.JsonSerializable(typeof(LocalStoreProduct))]
internal sealed partial class ProductJson : System.Text.Json.Serialization.JsonSerializerContext { }
