
namespace HordeRunner.Game.Powerups;

/// <summary>The catalogue of power-up templates, one per type.</summary>
public sealed class ConsumableDatabase : Asset
{
    public Consumable[] consumbales = Array.Empty<Consumable>();

    // The lookup lives in the world's registry, next to the templates it points at.
    sealed class Lookup { public Dictionary<Consumable.ConsumableType, Consumable> byType; }
    static Dictionary<Consumable.ConsumableType, Consumable> _consumablesDict
    {
        get => FrontDoor.State<Lookup>().byType;
        set => FrontDoor.State<Lookup>().byType = value;
    }

    /// <summary>Builds the lookup once per world.</summary>
    public void Load()
    {
        if (_consumablesDict != null) return;
        _consumablesDict = new Dictionary<Consumable.ConsumableType, Consumable>();
        foreach (var c in consumbales)
        {
            if (c == null) continue;
            if (!_consumablesDict.TryAdd(c.GetConsumableType(), c))
            {
                Log.Error($"Consumable catalogue lists {c.GetConsumableType()} twice; the entries after it are not added.");
                return;
            }
        }
    }

    public static Consumable GetConsumbale(Consumable.ConsumableType type) =>
        _consumablesDict != null && _consumablesDict.TryGetValue(type, out var c) ? c : null;

    /// <summary>For tests that need a fresh process's catalogue.</summary>
    internal static void ResetForTests() => _consumablesDict = null;
}
