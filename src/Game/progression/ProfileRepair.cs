
namespace HordeRunner.Game.Progression;

/// <summary>Brings a readable but impossible profile back to one the game can play: choices that point
/// past their lists, empty lists, and names the catalogues do not know. Each change is logged.</summary>
public static class ProfileRepair
{
    public const string DefaultCharacter = "Kid", DefaultTheme = "Day";

    /// <summary>After reading: lists hold at least the default entry, the chosen indices point into them, and
    /// every count, level and rank read from the file is one the game can go on from.</summary>
    public static void FixRanges(PlayerData p)
    {
        p.usedCharacter = FixIndex(p.characters, p.usedCharacter, DefaultCharacter, "usedCharacter", "characters");
        p.usedTheme = FixIndex(p.themes, p.usedTheme, DefaultTheme, "usedTheme", "themes");
        p.rank = AtLeastZero(p.rank, "rank");
        p.dailySpinCount = AtLeastZero(p.dailySpinCount, "dailySpinCount");
        FixCounts(p.consumables, "consumables");
        FixCounts(p.consumableUpgrades, "consumableUpgrades");
        MissionRepair.Fix(p);
    }

    internal static int AtLeastZero(int value, string field)
    {
        if (value >= 0) return value;
        Log.Warning($"The profile's {field} {value} is below 0; using 0.");
        return 0;
    }

    static void FixCounts(Dictionary<Consumable.ConsumableType, int> map, string field)
    {
        foreach (var (type, count) in map.ToArray())
        {
            if (type == Consumable.ConsumableType.NONE || !Enum.IsDefined(type))
            {
                Log.Warning($"The profile's {field} list power-up {(int)type}, which does not exist; dropped it.");
                map.Remove(type);
            }
            else map[type] = AtLeastZero(count, $"{field} of {type}");
        }
    }

    /// <summary>Once the catalogues are loaded: a chosen name they do not know gives way to the first owned
    /// one they know, else the default (added to the owned list when missing).</summary>
    public static void FixNames(PlayerData p, Func<string, bool> knownCharacter, Func<string, bool> knownTheme)
    {
        FixRanges(p);
        p.usedCharacter = FixName(p.characters, p.usedCharacter, DefaultCharacter, knownCharacter, "character");
        p.usedTheme = FixName(p.themes, p.usedTheme, DefaultTheme, knownTheme, "theme");
    }

    static int FixIndex(List<string> list, int used, string fallback, string field, string listName)
    {
        if (list.Count == 0)
        {
            Log.Warning($"The profile owns no {listName}; it gets \"{fallback}\".");
            list.Add(fallback);
        }
        if (used >= 0 && used < list.Count) return used;
        Log.Warning($"The profile's {field} {used} is outside its {list.Count} {listName}; using 0.");
        return 0;
    }

    static int FixName(List<string> list, int used, string fallback, Func<string, bool> known, string what)
    {
        if (known(list[used])) return used;
        int found = list.FindIndex(n => known(n));
        if (found < 0)
        {
            found = list.IndexOf(fallback);
            if (found < 0) { list.Add(fallback); found = list.Count - 1; }
        }
        if (found != used) Log.Warning($"The profile's {what} \"{list[used]}\" is not known; using \"{list[found]}\".");
        return found;
    }
}
