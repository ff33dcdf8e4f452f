using System.Collections;

namespace HordeRunner.Game.Run;

/// <summary>Every theme by name, loaded once from the "themeData" label.</summary>
public static class ThemeDatabase
{
    // The catalogue is loaded into each world's registry: templates belong to the world that read them.
    sealed class Catalogue { public Dictionary<string, ThemeData> themes; public bool loaded; }
    static Catalogue Current => FrontDoor.State<Catalogue>();
    static Dictionary<string, ThemeData> themeDataList { get => Current.themes; set => Current.themes = value; }
    static bool m_Loaded { get => Current.loaded; set => Current.loaded = value; }

    public static Dictionary<string, ThemeData> dictionary => themeDataList;
    public static bool loaded => m_Loaded;

    public static ThemeData GetThemeData(string type) =>
        themeDataList != null && type != null && themeDataList.TryGetValue(type, out var t) ? t : null;

    public static IEnumerator LoadDatabase()
    {
        if (themeDataList != null) yield break;
        themeDataList = new Dictionary<string, ThemeData>();
        var op = World.Current.assets.LoadAllWithLabel<ThemeData>("themeData", t =>
        {
            // The first theme of a name wins.
            if (t != null && t.themeName != null) themeDataList.TryAdd(t.themeName, t);
        });
        yield return op;
        m_Loaded = true;
    }

    /// <summary>Forgets the catalogue, as in a fresh process (tests with their own content).</summary>
    internal static void Unload()
    {
        themeDataList = null;
        m_Loaded = false;
    }
}
