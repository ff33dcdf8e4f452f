using System.Reflection;

namespace HordeRunner.Engine.Content;

/// <summary>Resolves the type names that content files use (components, data assets, nested records)
/// across the assemblies the host registers.</summary>
public static class ContentTypes
{
    // Read without the gate (worlds on many threads read content at once); registering takes it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> s_ByName = new();
    static readonly HashSet<Assembly> s_Assemblies = new();
    static readonly object s_Gate = new();

    static ContentTypes() => Register(typeof(ContentTypes).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (s_Gate)
        {
            if (!s_Assemblies.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract && !t.IsSealed || t.IsGenericTypeDefinition || t.IsNested && !t.IsNestedPublic) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t) && !t.IsDefined(typeof(SerializableAttribute), false)) continue;
                // The simple name wins; a clash keeps the first and is reachable by full name.
                s_ByName.TryAdd(t.Name, t);
                if (t.FullName != null) s_ByName[t.FullName] = t;
            }
        }
    }

    public static Type Find(string name) => s_ByName.TryGetValue(name, out var t) ? t : null;

    /// <summary>Fields a content file may set on <paramref name="type"/>: public instance fields and
    /// [Authored] private ones, from the most derived type up.</summary>
    public static FieldInfo FindField(Type type, string name) => s_Fields.GetOrAdd((type, name), static k => LookUpField(k.type, k.name));

    // Scenes set thousands of fields by name, and each world reads them again: the answers are kept.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type type, string name), FieldInfo> s_Fields = new();

    static FieldInfo LookUpField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            if (f.IsDefined(typeof(NonSerializedAttribute))) return null;
            if (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))) return f;
            return null;
        }
        return null;
    }
}
