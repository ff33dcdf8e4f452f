using System.Collections;
using System.Globalization;
using System.Reflection;

namespace HordeRunner.Game.Tests.Support;

/// <summary>Everything about an object tree as lines of text, to compare two trees: each object's
/// flags and placement and every field of every component (private ones and the engine's own
/// included), followed into the run-time objects a component keeps. References inside the tree are
/// written as paths within it, so two copies of one template dump alike; objects the tree only points
/// at (assets, the track, the world's systems) are written by identity. A null and an empty collection
/// read the same: a lazily built list and one emptied for reuse behave alike.</summary>
public sealed class StateDump
{
    // Values that differ between any two live copies, fresh or not.
    static readonly (Type type, string field)[] s_Skipped =
    {
        (typeof(Collider), "m_Id"),              // each registration with the physics takes the next number
        (typeof(Collider), "m_Index"),           // the slot in the broad phase's sorted array
        (typeof(Rigidbody), "m_Slot"),           // the place in the physics' list of bodies
        (typeof(AudioSource), "m_ActiveIndex"),  // the mixer voice, which depends on what else plays
        // Every particle system takes the next seed of a process-wide counter when it is made or
        // handed out, so its sparks (not their number) differ from any other copy's.
        (typeof(ParticleSystem), "m_Random"),
        (typeof(ParticleSystem), "m_Pool"),
    };
    const int k_MaxDepth = 6;
    const BindingFlags k_Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    readonly SceneObject m_Root;
    readonly Func<object, string> m_Identity;
    readonly List<string> m_Lines = new();
    readonly HashSet<object> m_Visiting = new(ReferenceEqualityComparer.Instance);

    StateDump(SceneObject root, Func<object, string> identity) { m_Root = root; m_Identity = identity; }

    /// <summary>The lines for <paramref name="root"/>; <paramref name="identity"/> names an object the
    /// tree does not own (the same object must get the same name in both dumps compared).</summary>
    public static List<string> Of(SceneObject root, Func<object, string> identity)
    {
        var d = new StateDump(root, identity);
        d.Walk(root, root.name);
        return d.m_Lines;
    }

    /// <summary>The first few lines where two dumps differ, or an empty text.</summary>
    public static string Differences(List<string> a, List<string> b, int max = 12)
    {
        var diffs = new List<string>();
        for (int i = 0; i < Math.Max(a.Count, b.Count) && diffs.Count < max; i++)
        {
            string x = i < a.Count ? a[i] : "(none)", y = i < b.Count ? b[i] : "(none)";
            if (x != y) diffs.Add($"  {x}\n  {y}");
        }
        return string.Join("\n", diffs);
    }

    void Walk(SceneObject so, string path)
    {
        var t = so.transform;
        m_Lines.Add($"{path} active={so.activeSelf}/{so.activeInHierarchy} destroyed={so.isDestroyed} layer={so.layer} tag={so.tag} children={t.childCount}");
        m_Lines.Add($"{path} local={F(t.localPosition)} {F(t.localRotation)} {F(t.localScale)} world={F(t.position)} {F(t.rotation)}");
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            string cp = $"{path}#{i}:{c.GetType().Name}";
            for (var bt = c.GetType(); bt != null && bt != typeof(object); bt = bt.BaseType)
                foreach (var f in bt.GetFields(k_Fields))
                {
                    if (Skipped(bt, f.Name) || f.Name == "<sceneObject>k__BackingField" || f.Name == "m_Info") continue;
                    m_Lines.Add($"{cp}.{f.Name} = {Value(f.GetValue(c), 0)}");
                }
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i).sceneObject, path + "/" + t.GetChild(i).sceneObject.name);
    }

    static bool AllDefault(Array a)
    {
        var et = a.GetType().GetElementType()!;
        object zero = et.IsValueType ? Activator.CreateInstance(et) : null;
        foreach (var x in a) if (!Equals(x, zero)) return false;
        return true;
    }

    static bool Skipped(Type t, string field)
    {
        foreach (var (type, name) in s_Skipped) if (type == t && name == field) return true;
        return false;
    }

    string Value(object v, int depth)
    {
        switch (v)
        {
            case null: return "empty";
            case string s: return "\"" + s + "\"";
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case Enum or bool or char: return v.ToString();
            case SceneObject so: return Place(so, so.name);
            case Transform tr: return "transform of " + Place(tr.sceneObject, tr.sceneObject.name);
            case Component c: return Place(c.sceneObject, c.GetType().Name + " on " + c.sceneObject.name) + "#" + IndexOf(c);
            case Delegate del: return "delegate " + del.Method.Name + " of " + Value(del.Target, depth + 1);
            case Asset: return m_Identity(v);
        }
        var type = v.GetType();
        if (type.IsPrimitive) return Convert.ToString(v, CultureInfo.InvariantCulture);
        if (v is ICollection coll && coll.Count == 0) return "empty";
        // A buffer emptied for reuse reads like none at all.
        if (v is Array arr && AllDefault(arr)) return "empty";
        if (depth >= k_MaxDepth || Shared(type)) return m_Identity(v);
        if (v is IEnumerable items)
        {
            var parts = new List<string>();
            foreach (var item in items) parts.Add(Value(item, depth + 1));
            return "[" + string.Join(", ", parts) + "]";
        }
        if (!m_Visiting.Add(v)) return "(cycle)";
        try
        {
            var parts = new List<string>();
            for (var bt = type; bt != null && bt != typeof(object) && bt != typeof(ValueType); bt = bt.BaseType)
                foreach (var f in bt.GetFields(k_Fields)) parts.Add(f.Name + "=" + Value(f.GetValue(v), depth + 1));
            return type.Name + "{" + string.Join(" ", parts) + "}";
        }
        finally { m_Visiting.Remove(v); }
    }

    // The world and its systems are the same for every copy; only what a copy owns is followed.
    static bool Shared(Type t) => t == typeof(World) || t.Namespace == "System.Reflection"
        || t.Name.EndsWith("World") || t.Name.EndsWith("System") || t.Name.EndsWith("Scene") || t.Name.StartsWith("Compiled");

    string Place(SceneObject so, string what)
    {
        var path = PathInTree(so);
        return path != null ? "tree:" + path : "outside:" + what + " " + m_Identity(so);
    }

    string PathInTree(SceneObject so)
    {
        var parts = new List<string>();
        for (var t = so?.transform; t != null; t = t.parent)
        {
            if (t.sceneObject == m_Root) { parts.Reverse(); return "/" + string.Join("/", parts); }
            parts.Add(t.sceneObject.name + "[" + t.parent?.children.ToList().IndexOf(t) + "]");
        }
        return null;
    }

    static int IndexOf(Component c)
    {
        var list = c.sceneObject.components;
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return i;
        return -1;
    }

    static string F(Vec3 v) => $"({v.X:R},{v.Y:R},{v.Z:R})";
    static string F(Quat q) => $"({q.X:R},{q.Y:R},{q.Z:R},{q.W:R})";
}
