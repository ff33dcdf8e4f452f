using System.Reflection;

namespace HordeRunner.Engine.Core;

/// <summary>Fills the <see cref="DependencyAttribute"/> fields of a component being created.</summary>
internal static class Dependencies
{
    const BindingFlags k_Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The dependency fields of <paramref name="type"/>, its base types' included; empty for most.</summary>
    public static FieldInfo[] Of(Type type)
    {
        List<FieldInfo> found = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(k_Fields))
            {
                if (!f.IsDefined(typeof(DependencyAttribute), false)) continue;
                if (f.FieldType.IsValueType)
                    throw new InvalidOperationException($"{type.Name}.{f.Name}: a dependency is a service object, not a {f.FieldType.Name}");
                (found ??= new()).Add(f);
            }
        return found?.ToArray() ?? Array.Empty<FieldInfo>();
    }

    public static void Fill(Component c, World world)
    {
        var fields = c.m_Info.dependencies;
        if (fields.Length == 0 || c.m_DependenciesFilled || world == null) return;
        c.m_DependenciesFilled = true;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            var service = world.services.Resolve(f.FieldType, world);
            if (service != null) { f.SetValue(c, service); continue; }
            if (f.GetCustomAttribute<DependencyAttribute>().optional) continue;
            Log.Error(MissingText(c, f));
        }
    }

    public static string MissingText(Component c, FieldInfo f) =>
        $"{c.GetType().Name} on '{c.sceneObject.path}' needs a {f.FieldType.Name} ({f.Name}) and its world has none";
}
