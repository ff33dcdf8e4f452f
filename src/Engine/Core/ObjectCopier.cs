using System.Collections;
using System.Reflection;

namespace HordeRunner.Engine.Core;

/// <summary>Deep copy of an object tree. A copy takes what content can author (the fields the content
/// reader admits) and builds everything else fresh, as a new component does: run-time queues, sets,
/// caches, counters and handles are never shared with the original. References that point inside
/// the copied tree (objects, transforms, components) are remapped to their copies; authored containers
/// and [Serializable] data are copied too; assets and strings are shared; delegates start empty.</summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Only Share and Delegate change what RemapFields does; the other kinds all go to CopyValue,
    /// which decides by the value's run-time type.
    /// </summary>
    internal enum Kind { Share, Ref, Array, List, Dictionary, Data, Delegate }
    internal sealed record FieldPlan(FieldInfo Field, Kind Kind);

    // Read without the gate (worlds on many threads copy at once); only a type's first plan takes it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldPlan[]> s_Plans = new();
    static readonly object s_Gate = new();
    static readonly MethodInfo s_MemberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject source)
    {
        // Keys compare by identity, so a type that overrides Equals cannot merge two originals.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, null, map);
        // Nothing may be added to the map while it is enumerated here; CopyValue only looks things
        // up. Lists and data are not in the map, so a list held by two fields becomes two lists.
        foreach (var pair in map)
            if (pair.Value is Component c) RemapFields(c, map, c.GetType());
        return root;
    }

    static SceneObject CopyTree(SceneObject src, SceneObject parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.name) { tag = src.tag, layer = src.layer, sourceKey = src.sourceKey };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        if (parent != null) { dst.transform.m_Parent = parent.transform; parent.transform.m_Children.Add(dst.transform); }
        foreach (var c in src.m_Components)
        {
            if (c.destroyed) continue;
            // Until RemapFields runs, the copy's fields still hold the original's references and
            // containers.
            var copy = (Component)Fresh(c, c.GetType());
            // Set by hand because PlanFor stops short of Component's own fields. Writing the field
            // also avoids the notification to the world that the property setter sends.
            copy.m_Enabled = c.m_Enabled;
            copy.m_Info = c.m_Info;
            map[c] = copy;
            copy.sceneObject = dst;
            dst.m_Components.Add(copy);
        }
        foreach (var ch in src.transform.m_Children) CopyTree(ch.sceneObject, dst, map);
        return dst;
    }

    static void RemapFields(object target, Dictionary<object, object> map, Type type)
    {
        foreach (var plan in PlanFor(type))
        {
            if (plan.Kind == Kind.Share) continue;
            var f = plan.Field;
            object v = f.GetValue(target);
            if (plan.Kind == Kind.Delegate) { if (v != null) f.SetValue(target, null); continue; }
            if (v == null) continue;
            f.SetValue(target, CopyValue(v, map));
        }
    }

    internal static object CopyValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case SceneObject or Transform or Component:
                // A target outside the copied tree has no map entry and is kept. A field aimed at
                // a child moves to the copied child; one aimed at another tree still points there.
                return map.TryGetValue(v, out var m) ? m : v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                // Elements without references, such as ints or structs of floats, need no
                // remapping, and strings are immutable, so a flat clone is enough.
                if (et.IsPrimitive || et.IsEnum || et == typeof(string) || (et.IsValueType && !ContainsRefs(et))) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            case IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(v.GetType())!;
                // Values are copied, but keys are reused as they are.
                foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, map);
                return copy;
            }
        }
        var t = v.GetType();
        if (IsData(t))
        {
            if (t.IsValueType && !ContainsRefs(t)) return v;
            // Nested data goes through the same two steps, so an object reference deep inside a
            // record is remapped too.
            var copy = Fresh(v, t);
            RemapFields(copy, map, t);
            return copy;
        }
        return v;
    }

    /// <summary>A new instance of <paramref name="t"/> holding <paramref name="source"/>'s authored fields
    /// (not yet remapped); a type without a parameterless constructor is cloned whole.</summary>
    static object Fresh(object source, Type t)
    {
        // When a constructor is used, public or not, fields outside the plan start from their
        // initialisers; a whole clone carries those over as well.
        object copy;
        if (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            copy = Activator.CreateInstance(t, nonPublic: true)!;
        else
            return s_MemberwiseClone.Invoke(source, null)!;
        foreach (var plan in PlanFor(t)) plan.Field.SetValue(copy, plan.Field.GetValue(source));
        return copy;
    }

    /// <summary>
    /// The attribute must be on the type itself; a subclass of a marked class does not inherit it.
    /// A type without a namespace passes the last test, as null is not true.
    /// </summary>
    static bool IsData(Type t) => t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && !t.IsEnum && t != typeof(string)
        && !typeof(Asset).IsAssignableFrom(t) && t.Namespace?.StartsWith("System") != true;

    /// <summary>
    /// A reference type counts at once, and a struct is searched through its fields: three floats
    /// give false, a struct holding a string gives true.
    /// </summary>
    static bool ContainsRefs(Type t) => !t.IsValueType || t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Any(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && (!f.FieldType.IsValueType || ContainsRefs(f.FieldType)));

    internal static FieldPlan[] PlanFor(Type type)
    {
        if (s_Plans.TryGetValue(type, out var known)) return known;
        lock (s_Gate)
        {
            if (s_Plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldPlan>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Only what content can author travels; the rest is the copy's own run-time state.
                    if (ContentTypes.FindField(type, f.Name) != f && !f.IsDefined(typeof(CarriedToCopiesAttribute))) continue;
                    var ft = f.FieldType;
                    Kind k;
                    if (typeof(Delegate).IsAssignableFrom(ft)) k = Kind.Delegate;
                    else if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || typeof(Asset).IsAssignableFrom(ft)) k = Kind.Share;
                    else if (ft.IsValueType) k = IsData(ft) && !ft.Namespace!.StartsWith("System") ? Kind.Data : Kind.Share;
                    else if (ft == typeof(SceneObject) || ft == typeof(Transform) || typeof(Component).IsAssignableFrom(ft)) k = Kind.Ref;
                    else if (ft.IsArray) k = Kind.Array;
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) k = Kind.List;
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(Dictionary<,>)) k = Kind.Dictionary;
                    else if (IsData(ft)) k = Kind.Data;
                    else k = ft == typeof(object) ? Kind.Ref : Kind.Share;
                    list.Add(new FieldPlan(f, k));
                }
            }
            plan = list.ToArray();
            s_Plans[type] = plan;
            return plan;
        }
    }
}
