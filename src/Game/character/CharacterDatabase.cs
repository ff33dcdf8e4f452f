using System.Collections;
using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Every character template by name, loaded once from the "characters" label.</summary>
public static class CharacterDatabase
{
    static Dictionary<string, Character> m_CharactersDict;
    static bool m_Loaded;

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
