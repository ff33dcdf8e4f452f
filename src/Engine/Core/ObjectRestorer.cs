using System.Linq.Expressions;
using System.Reflection;

namespace HordeRunner.Engine.Core;

/// <summary>Implemented by run-time helpers a component keeps (built on first use) that can be put
/// back, in place, to the state they are built in.</summary>
internal interface IReusable
{
    void Reuse();
}

/// <summary>Puts a used copy back into the state a fresh copy of its template starts in, without
/// allocating: the fields content authors are taken from the template again (references inside the
/// tree pointing at the copy's own objects), every other field gets the value a new component is
/// constructed with, and run-time lists, sets and buffers are emptied in place. One compiled routine
/// per type, built when a pool is warmed.</summary>
internal static class ObjectRestorer
{
    delegate void Restore(object target, object template, object fresh, Dictionary<object, object> map);
    sealed record Plan(Restore restore, object fresh);

    // Read without the gate (worlds on many threads restore copies at once); only a type's first plan takes it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Plan> s_Plans = new();
    static readonly object s_Gate = new();
    const BindingFlags k_Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Builds the routine for <paramref name="type"/> now, so the first restore does not.</summary>
    public static void Prepare(Type type) => PlanFor(type);

    public static void RestoreFields(object target, object template, Dictionary<object, object> map)
    {
        var plan = PlanFor(target.GetType());
        plan.restore(target, template, plan.fresh, map);
    }

    static Plan PlanFor(Type type)
    {
        if (s_Plans.TryGetValue(type, out var known)) return known;
        lock (s_Gate)
        {
            if (s_Plans.TryGetValue(type, out var plan)) return plan;
            object fresh = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                ? Activator.CreateInstance(type, nonPublic: true) : null;
            plan = new Plan(Build(type, fresh), fresh);
            s_Plans[type] = plan;
            // Authored records inside (a reference to an asset, a list of settings) are put back
            // field by field too: their routines are built now, not on first use.
            foreach (var p in ObjectCopier.PlanFor(type))
            {
                var ft = p.Field.FieldType;
                var inner = ft.IsArray ? ft.GetElementType() : ft.IsGenericType ? ft.GetGenericArguments()[^1] : ft;
                if (inner != null && !inner.IsValueType && inner != typeof(string) && p.Kind is ObjectCopier.Kind.Data or ObjectCopier.Kind.Array or ObjectCopier.Kind.List or ObjectCopier.Kind.Dictionary
                    && inner.IsDefined(typeof(SerializableAttribute), false) && !typeof(Asset).IsAssignableFrom(inner)) PlanFor(inner);
            }
            return plan;
        }
    }

    static Restore Build(Type type, object fresh)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var template = Expression.Parameter(typeof(object), "template");
        var freshArg = Expression.Parameter(typeof(object), "fresh");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var t = Expression.Variable(type, "t");
        var s = Expression.Variable(type, "s");
        var f = Expression.Variable(type, "f");
        var body = new List<Expression>
        {
            Expression.Assign(t, Expression.Convert(target, type)),
            Expression.Assign(s, Expression.Convert(template, type)),
            Expression.Assign(f, Expression.Convert(freshArg, type)),
        };
        var authored = new Dictionary<(Module, int), ObjectCopier.Kind>();
        foreach (var p in ObjectCopier.PlanFor(type)) authored[(p.Field.Module, p.Field.MetadataToken)] = p.Kind;

        for (var bt = type; bt != null && bt != typeof(Component) && bt != typeof(object); bt = bt.BaseType)
        {
            foreach (var field in bt.GetFields(k_Fields))
            {
                var e = authored.TryGetValue((field.Module, field.MetadataToken), out var kind)
                    ? Authored(field, kind, t, s, map)
                    : RunTime(field, t, f, fresh);
                if (e != null) body.Add(e);
            }
        }
        body.Add(Expression.Empty());
        var block = Expression.Block(new[] { t, s, f }, body);
        return Expression.Lambda<Restore>(block, target, template, freshArg, map).Compile();
    }

    static Expression Authored(FieldInfo field, ObjectCopier.Kind kind, ParameterExpression t, ParameterExpression s, ParameterExpression map)
    {
        var ft = field.FieldType;
        var dst = Expression.Field(t, field);
        var src = Expression.Field(s, field);
        Expression value = kind switch
        {
            ObjectCopier.Kind.Share => src,
            ObjectCopier.Kind.Delegate => Expression.Constant(null, ft),
            ObjectCopier.Kind.Ref => Expression.Convert(Expression.Call(Helper(nameof(Remap)), Expression.Convert(src, typeof(object)), map), ft),
            // A buffer carried to copies (a captured rest pose) that the template has not filled is
            // kept, emptied, for the copy to fill again as a fresh copy would fill a new one.
            ObjectCopier.Kind.Array when field.IsDefined(typeof(CarriedToCopiesAttribute)) =>
                Expression.Call(Helper(nameof(RestoreCarriedArray)).MakeGenericMethod(ft.GetElementType()!), dst, src, map),
            ObjectCopier.Kind.Array => Expression.Call(Helper(nameof(RestoreArray)).MakeGenericMethod(ft.GetElementType()!), dst, src, map),
            ObjectCopier.Kind.List => Expression.Call(Helper(nameof(RestoreList)).MakeGenericMethod(ft.GetGenericArguments()), dst, src, map),
            ObjectCopier.Kind.Dictionary => Expression.Call(Helper(nameof(RestoreDictionary)).MakeGenericMethod(ft.GetGenericArguments()), dst, src, map),
            ObjectCopier.Kind.Data when !ft.IsValueType => Expression.Convert(Expression.Call(Helper(nameof(RestoreData)),
                Expression.Convert(dst, typeof(object)), Expression.Convert(src, typeof(object)), map), ft),
            _ => src,
        };
        // A read-only container is filled in place; a read-only value never changes after construction.
        if (field.IsInitOnly) return value is MethodCallExpression ? value : null;
        return Expression.Assign(dst, value);
    }

    static Expression RunTime(FieldInfo field, ParameterExpression t, ParameterExpression f, object fresh)
    {
        var ft = field.FieldType;
        var dst = Expression.Field(t, field);
        // What the world gave at creation stays: a reused copy is not created again.
        if (field.IsDefined(typeof(DependencyAttribute), false)) return null;
        if (ft.IsValueType)
            return field.IsInitOnly || fresh == null ? null : Expression.Assign(dst, Expression.Field(f, field));
        object initial = fresh == null ? null : field.GetValue(fresh);
        var notNull = Expression.NotEqual(dst, Expression.Constant(null, ft));
        if (ft.IsArray)
            return Expression.Call(Helper(nameof(ResetArray)), dst, Expression.Constant(initial, typeof(Array)));
        if (typeof(IReusable).IsAssignableFrom(ft))
            return Expression.IfThen(notNull, Expression.Call(Expression.Convert(dst, typeof(IReusable)), typeof(IReusable).GetMethod(nameof(IReusable.Reuse))!));
        var clear = ft.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (clear != null && ft.Namespace == "System.Collections.Generic")
            return Expression.IfThen(notNull, Expression.Call(dst, clear));
        // Anything else a new component starts without (a cached reference, a handle) is dropped;
        // a helper it is built with is kept.
        if (initial == null && !field.IsInitOnly) return Expression.Assign(dst, Expression.Constant(null, ft));
        return null;
    }

    static MethodInfo Helper(string name) => typeof(ObjectRestorer).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    static object Remap(object v, Dictionary<object, object> map) => v != null && map.TryGetValue(v, out var m) ? m : v;

    static E Item<E>(E current, E source, Dictionary<object, object> map)
    {
        if (typeof(E).IsValueType || source == null) return source;
        object s = source;
        if (s is string) return source;
        if (current != null && current.GetType() == s.GetType() && !ReferenceEquals(current, s) && IsDataObject(s))
        {
            RestoreFields(current, s, map);
            return current;
        }
        return (E)(IsDataObject(s) ? ObjectCopier.CopyValue(s, map) : Remap(s, map));
    }

    static bool IsDataObject(object o) => o is not (SceneObject or Transform or Component or Asset)
        && o.GetType().IsDefined(typeof(SerializableAttribute), false) && o.GetType().Namespace?.StartsWith("System") != true;

    static E[] RestoreArray<E>(E[] dst, E[] src, Dictionary<object, object> map)
    {
        if (src == null) return null;
        // A copy whose array was replaced gets a new one, as a fresh copy would.
        if (dst == null || dst.Length != src.Length || ReferenceEquals(dst, src)) return (E[])ObjectCopier.CopyValue(src, map);
        for (int i = 0; i < src.Length; i++) dst[i] = Item(dst[i], src[i], map);
        return dst;
    }

    static E[] RestoreCarriedArray<E>(E[] dst, E[] src, Dictionary<object, object> map)
    {
        if (src != null || dst == null) return RestoreArray(dst, src, map);
        Array.Clear(dst);
        return dst;
    }

    static List<E> RestoreList<E>(List<E> dst, List<E> src, Dictionary<object, object> map)
    {
        if (src == null) return null;
        if (dst == null || ReferenceEquals(dst, src)) return (List<E>)ObjectCopier.CopyValue(src, map);
        if (dst.Count == src.Count)
        {
            for (int i = 0; i < src.Count; i++) dst[i] = Item(dst[i], src[i], map);
            return dst;
        }
        dst.Clear();
        for (int i = 0; i < src.Count; i++) dst.Add(Item(default, src[i], map));
        return dst;
    }

    static Dictionary<K, V> RestoreDictionary<K, V>(Dictionary<K, V> dst, Dictionary<K, V> src, Dictionary<object, object> map) where K : notnull
    {
        if (src == null) return null;
        if (dst == null || ReferenceEquals(dst, src)) return (Dictionary<K, V>)ObjectCopier.CopyValue(src, map);
        dst.Clear();
        foreach (var pair in src) dst[pair.Key] = Item(default, pair.Value, map);
        return dst;
    }

    static object RestoreData(object dst, object src, Dictionary<object, object> map)
    {
        if (src == null) return null;
        if (dst == null || ReferenceEquals(dst, src) || dst.GetType() != src.GetType()) return ObjectCopier.CopyValue(src, map);
        RestoreFields(dst, src, map);
        return dst;
    }

    static void ResetArray(Array dst, Array initial)
    {
        if (dst == null) return;
        if (initial != null && initial.Length == dst.Length && initial.GetType() == dst.GetType()) Array.Copy(initial, dst, dst.Length);
        else Array.Clear(dst);
    }
}
