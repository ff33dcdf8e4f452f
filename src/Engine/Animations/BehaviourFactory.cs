using System.Reflection;
using System.Text.Json;

namespace HordeRunner.Engine.Animations;

/// <summary>Makes fresh behaviour instances of one type with the authored field values, found
/// and converted once when the controller is compiled.</summary>
internal sealed class BehaviourFactory
{
    static readonly Dictionary<string, Type> s_Types = new();
    static readonly object s_Gate = new();

    readonly Type m_Type;
    readonly FieldInfo[] m_Fields;
    readonly object[] m_Values;

    BehaviourFactory(Type type, FieldInfo[] fields, object[] values) { m_Type = type; m_Fields = fields; m_Values = values; }

    public StateMachineBehaviour Make()
    {
        var b = (StateMachineBehaviour)Activator.CreateInstance(m_Type);
        for (int i = 0; i < m_Fields.Length; i++) m_Fields[i].SetValue(b, m_Values[i]);
        return b;
    }

    /// <summary>Registers a behaviour type under its short name (found by scanning loaded assemblies otherwise).</summary>
    public static void Register(Type t)
    {
        lock (s_Gate) { s_Types[t.Name] = t; s_Types[t.FullName] = t; }
    }

    public static BehaviourFactory Create(StateBehaviourEntry entry, string ownerName, string stateName, Action<string> report)
    {
        var type = Resolve(entry.type);
        if (type == null)
        {
            report($"Animator controller '{ownerName}': state '{stateName}' names unknown behaviour '{entry.type}'.");
            return null;
        }
        var fields = new List<FieldInfo>();
        var values = new List<object>();
        if (entry.fields != null)
        {
            foreach (var pair in entry.fields)
            {
                var f = type.GetField(pair.Key, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                if (f == null || (!f.IsPublic && !f.IsDefined(typeof(AuthoredAttribute))))
                {
                    report($"Animator controller '{ownerName}': behaviour '{entry.type}' on state '{stateName}' has no field '{pair.Key}'.");
                    continue;
                }
                try { values.Add(Convert(pair.Value, f.FieldType)); fields.Add(f); }
                catch (Exception e) when (e is FormatException or InvalidCastException or JsonException or ArgumentException or InvalidOperationException)
                {
                    report($"Animator controller '{ownerName}': behaviour '{entry.type}' field '{pair.Key}': {e.Message}");
                }
            }
        }
        return new BehaviourFactory(type, fields.ToArray(), values.ToArray());
    }

    static Type Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_Gate)
        {
            if (s_Types.TryGetValue(name, out var known)) return known;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                // Listing every type of the framework's assemblies costs tens of milliseconds at start-up,
                // and a behaviour can only live in the engine or in an assembly built against it.
                if (!CanHoldBehaviours(asm)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
                foreach (var t in types)
                {
                    if (t.IsAbstract || !typeof(StateMachineBehaviour).IsAssignableFrom(t)) continue;
                    if (t.Name != name && t.FullName != name) continue;
                    if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                    s_Types[name] = t;
                    return t;
                }
            }
            return null;
        }
    }

    static readonly string s_Engine = typeof(StateMachineBehaviour).Assembly.GetName().Name;

    static bool CanHoldBehaviours(Assembly asm) =>
        asm == typeof(StateMachineBehaviour).Assembly || asm.GetReferencedAssemblies().Any(r => r.Name == s_Engine);

    static object Convert(object v, Type target)
    {
        if (v is JsonElement je) return je.Deserialize(target, AnimatorControllerJson.Options);
        if (v == null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (target.IsInstanceOfType(v)) return v;
        if (target.IsEnum) return v is string s ? Enum.Parse(target, s, true) : Enum.ToObject(target, v);
        return System.Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
