using System.Collections;

namespace HordeRunner.Game.Characters;

/// <summary>Every character template by name, loaded once from the "characters" label.</summary>
public static class CharacterDatabase
{
    // The catalogue is loaded into each world's registry: templates belong to the world that read them.
    sealed class Catalogue { public Dictionary<string, Character> characters; public bool loaded; }
    static Catalogue Current => FrontDoor.State<Catalogue>();
    static Dictionary<string, Character> m_CharactersDict { get => Current.characters; set => Current.characters = value; }
    static bool m_Loaded { get => Current.loaded; set => Current.loaded = value; }

    public static Dictionary<string, Character> dictionary => m_CharactersDict;
    public static bool loaded => m_Loaded;

    public static Character GetCharacter(string type) =>
        m_CharactersDict != null && type != null && m_CharactersDict.TryGetValue(type, out var c) ? c : null;

    public static IEnumerator LoadDatabase()
    {
        if (m_CharactersDict != null) yield break;
        m_CharactersDict = new Dictionary<string, Character>();
        var found = new List<Character>();
        var op = World.Current.assets.LoadAllWithLabel<SceneObject>("characters", o =>
        {
            var c = o?.GetComponent<Character>();
            if (c != null) found.Add(c);
        });
        yield return op;
        found.Sort((a, b) => a.id.CompareTo(b.id));
        foreach (var c in found) m_CharactersDict.TryAdd(c.characterName, c);
        m_Loaded = true;
    }

    /// <summary>Forgets the catalogue, as in a fresh process (tests with their own content).</summary>
    public static void Unload()
    {
        m_CharactersDict = null;
        m_Loaded = false;
    }
}
