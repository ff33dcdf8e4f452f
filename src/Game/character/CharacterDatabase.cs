using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Every playable character by name, loaded once from the assets labelled "characters"
/// and kept for the life of the application.</summary>
public static class CharacterDatabase
{
    public const string k_Label = "characters";

    static Dictionary<string, Character> m_CharactersDict;
    static bool m_Loaded;

    /// <summary>Name → character template, in ascending id order; null before loading starts.</summary>
    public static Dictionary<string, Character> dictionary => m_CharactersDict;
    public static bool loaded => m_Loaded;

    public static Character GetCharacter(string type)
    {
        if (m_CharactersDict == null || type == null) return null;
        return m_CharactersDict.TryGetValue(type, out var c) ? c : null;
    }

    /// <summary>Stepped task; a second call while one is loading (or after) ends at once.</summary>
    public static System.Collections.IEnumerator LoadDatabase()
    {
        if (m_CharactersDict != null) yield break;
        m_CharactersDict = new Dictionary<string, Character>();
        var list = new List<Character>();

        var world = World.Current;
        if (world?.assets != null)
        {
            var op = world.assets.LoadAllWithLabel<SceneObject>(k_Label, obj =>
            {
                var c = obj?.GetComponent<Character>();
                if (c != null) list.Add(c);
            });
            yield return op;
        }

        list.Sort(static (a, b) => a.id.CompareTo(b.id));
        foreach (var c in list)
        {
            // Names are the keys; a second template with the same name is left out and reported.
            if (!m_CharactersDict.TryAdd(c.characterName ?? "", c))
                Log.Warning("Character name used twice: " + c.characterName);
        }
        m_Loaded = true;
    }

    /// <summary>Forgets the catalogue so a test can load another content folder.</summary>
    internal static void Reset()
    {
        m_CharactersDict = null;
        m_Loaded = false;
    }
}
