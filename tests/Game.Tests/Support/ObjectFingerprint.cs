using System.Globalization;
using System.Reflection;

namespace HordeRunner.Game.Tests.Support;

/// <summary>What is reachable from an object through its fields (values, types, and which references
/// meet where), as one line per value with its path, so a test can tell whether anything in a graph
/// changed and where; also lists the objects of chosen types found on the way.</summary>
public sealed class ObjectFingerprint
{
    readonly List<string> m_Lines = new();
    public readonly List<object> found = new();

    public static ObjectFingerprint Of(object root, params Type[] lookFor)
    {
        var f = new ObjectFingerprint();
        f.Walk(root, lookFor);
        return f;
    }

    /// <summary>The first value that differs from <paramref name="other"/>'s, with its path; null when none does.</summary>
    public string FirstDifference(ObjectFingerprint other)
    {
        for (int i = 0; i < Math.Max(m_Lines.Count, other.m_Lines.Count); i++)
        {
            string a = i < m_Lines.Count ? m_Lines[i] : "(nothing)", b = i < other.m_Lines.Count ? other.m_Lines[i] : "(nothing)";
            if (a != b) return $"{a} became {b}";
        }
        return null;
    }

    void Walk(object root, Type[] lookFor)
    {
        var seen = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        void Put(string path, string value) => m_Lines.Add(path + " = " + value);
        void Visit(string path, object o)
        {
            if (o == null) { Put(path, "null"); return; }
            var t = o.GetType();
            if (t.IsPrimitive || t.IsEnum || o is string || o is decimal) { Put(path, Convert.ToString(o, CultureInfo.InvariantCulture)); return; }
            // The machinery of types and code is the runtime's, not data of the graph.
            if (o is MemberInfo or Delegate || t.Namespace?.StartsWith("System.Reflection") == true) { Put(path, t.Name); return; }
            if (t.IsValueType) { Fields(path, o, t); return; }
            if (seen.TryGetValue(o, out int index)) { Put(path, "#" + index); return; }
            seen[o] = seen.Count;
            if (Array.Exists(lookFor, x => x.IsInstanceOfType(o))) found.Add(o);
            Put(path, t.Name);
            if (o is Array a) { int i = 0; foreach (var item in a) Visit($"{path}[{i++}]", item); return; }
            Fields(path, o, t);
        }
        void Fields(string path, object o, Type t)
        {
            for (var bt = t; bt != null && bt != typeof(object); bt = bt.BaseType)
                foreach (var f in bt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    Visit(path + "." + f.Name, f.GetValue(o));
        }
        Visit("", root);
    }
}
