using System.Collections;
using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Every theme by name, loaded once from the "themeData" label.</summary>
public static class ThemeDatabase
{
    static Dictionary<string, ThemeData> themeDataList;
    static bool m_Loaded;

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
