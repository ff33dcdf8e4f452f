using System.Reflection;
using System.Text.Json;

namespace HordeRunner.Engine.Content;

/// <summary>A template written as another with changes, so nothing is authored twice:
/// <code>{ "variantOf": "@base", "name": "...", "materials": { "mat_day_*": "mat_night_*", "@a": "@b" },
///   "add": [ { "under": "Path/To/Object", "object": { ...an object... } } ] }</code>
/// The base is copied whole, every material the map names is replaced (a key ending in '*' swaps that
/// prefix), and each added object is read like any other and placed under every object at its path.</summary>
internal static class TemplateVariants
{
    static readonly string[] k_Keys = { "variantOf", "name", "materials", "add" };

    public static bool IsVariant(JsonElement root) => root.TryGetProperty("variantOf", out _);

    public static SceneObject Build(JsonElement root, string file, ContentFolder content, ContentReader reader, List<string> problems)
    {
        void Problem(string text) { text = file + ": " + text; problems.Add(text); Log.Warning(text); }
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(k_Keys, p.Name) < 0) Problem($"a variant has no field '{p.Name}' (it takes {string.Join(", ", k_Keys)})");

        string name = root.TryGetProperty("name", out var n) ? n.GetString() : null;
        string baseKey = root.GetProperty("variantOf").GetString()?.TrimStart('@');
        var baseTemplate = string.IsNullOrEmpty(baseKey) ? null : content.LoadTemplate(baseKey, required: true);
        if (baseTemplate == null)
        {
            Problem($"variantOf '@{baseKey}' is not a template");
            return new SceneObject(name ?? baseKey ?? "Variant");
        }
        var t = ObjectCopier.Copy(baseTemplate);
        if (name != null) t.name = name;

        if (root.TryGetProperty("materials", out var materials))
        {
            var swaps = new List<(string from, string to, bool prefix)>();
            foreach (var p in materials.EnumerateObject())
            {
                string from = p.Name.TrimStart('@'), to = p.Value.GetString()?.TrimStart('@') ?? "";
                bool prefix = from.EndsWith('*');
                if (prefix != to.EndsWith('*')) { Problem($"materials: '{p.Name}' and '{p.Value}' must both end in '*' or neither"); continue; }
                swaps.Add((from.TrimEnd('*'), to.TrimEnd('*'), prefix));
            }
            int used = 0;
            SwapMaterials(t, swaps, content, Problem, ref used);
            if (used == 0 && swaps.Count > 0) Problem($"materials: none of them is used by '@{baseKey}'");
        }

        if (root.TryGetProperty("add", out var adds))
            foreach (var a in adds.EnumerateArray())
            {
                string under = a.TryGetProperty("under", out var u) ? u.GetString() : null;
                var parents = new List<SceneObject>();
                if (string.IsNullOrEmpty(under)) parents.Add(t);
                else FindAll(t, under.Split('/'), 0, parents);
                if (parents.Count == 0) { Problem($"add: '@{baseKey}' has no object '{under}'"); continue; }
                if (!a.TryGetProperty("object", out var obj)) { Problem($"add under '{under}': no \"object\""); continue; }
                // Every object at that path gets its own (every street lamp's bulb lights up).
                foreach (var parent in parents)
                    reader.ReadTemplate(obj, file, problems).transform.SetParent(parent.transform, worldPositionStays: false);
            }
        return t;
    }

    static void FindAll(SceneObject so, string[] names, int at, List<SceneObject> found)
    {
        foreach (var child in so.transform.children)
        {
            if (child.sceneObject.name != names[at]) continue;
            if (at == names.Length - 1) found.Add(child.sceneObject);
            else FindAll(child.sceneObject, names, at + 1, found);
        }
    }

    static void SwapMaterials(SceneObject so, List<(string from, string to, bool prefix)> swaps, ContentFolder content, Action<string> problem, ref int used)
    {
        foreach (var c in so.components)
            for (var type = c.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType == typeof(Material) && f.GetValue(c) is Material m && Swap(m, swaps, content, problem) is { } swapped)
                    {
                        f.SetValue(c, swapped);
                        used++;
                    }
                    else if (f.FieldType == typeof(Material[]) && f.GetValue(c) is Material[] list)
                    {
                        // The copy shares the base's array: a changed list is a new one.
                        Material[] changed = null;
                        for (int i = 0; i < list.Length; i++)
                            if (list[i] != null && Swap(list[i], swaps, content, problem) is { } s) { (changed ??= (Material[])list.Clone())[i] = s; used++; }
                        if (changed != null) f.SetValue(c, changed);
                    }
                }
        foreach (var child in so.transform.children) SwapMaterials(child.sceneObject, swaps, content, problem, ref used);
    }

    static Material Swap(Material m, List<(string from, string to, bool prefix)> swaps, ContentFolder content, Action<string> problem)
    {
        if (m.key == null) return null;
        foreach (var (from, to, prefix) in swaps)
        {
            string key = prefix ? (m.key.StartsWith(from, StringComparison.Ordinal) ? to + m.key[from.Length..] : null)
                                : (m.key == from ? to : null);
            if (key == null) continue;
            var swapped = content.LoadAsset<Material>(key);
            if (swapped == null) problem($"materials: '@{m.key}' becomes '@{key}', which is not a material");
            return swapped;
        }
        return null;
    }
}
