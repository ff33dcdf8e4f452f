using System.Collections;
using System.Reflection;

namespace HordeRunner.Engine.Content;

/// <summary>Checks a finished object tree the way the code will use it: every authored button call
/// resolves to a method of the right shape, every [Required] field is set, and every component has
/// the companions it needs on its object. Each fault is a content problem with file and path.</summary>
internal static class ContentChecks
{
    sealed class TypeChecks
    {
        public FieldInfo[] required = Array.Empty<FieldInfo>();
        public FieldInfo[] events = Array.Empty<FieldInfo>();
        public Type[] needs = Array.Empty<Type>();
    }

    // Read without the gate (worlds on many threads read content at once); only a type's first look takes it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, TypeChecks> s_Cache = new();
    static readonly object s_Gate = new();

    /// <summary>Checks <paramref name="root"/> and everything below it; paths are written relative to
    /// <paramref name="pathRoot"/> (the scene's holder) or from the root's own name.</summary>
    public static void Check(SceneObject root, ContentReader.ReadContext ctx, SceneObject pathRoot = null)
    {
        // A copy, because names are struck off during the walk while CheckObject still consults
        // the full set in ctx.
        var left = ctx.setWhenPlaced != null ? new HashSet<string>(ctx.setWhenPlaced) : null;
        Walk(root, root, ctx, pathRoot, left);
        if (left != null)
            foreach (var name in left) ctx.Problem("setWhenPlaced", $"'{name}' is not a required field of this template");
    }

    static void Walk(SceneObject so, SceneObject root, ContentReader.ReadContext ctx, SceneObject pathRoot, HashSet<string> left)
    {
        // The holder only anchors the paths: it is not checked itself, but its children are.
        if (so != pathRoot) CheckObject(so, root, ctx, PathOf(so, pathRoot), left);
        var children = so.transform.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].sceneObject, root, ctx, pathRoot, left);
    }

    /// <summary>
    /// Joins names from below pathRoot down to the object; with a null pathRoot it starts at the
    /// topmost parent. For Icon in Bar in Hud, pathRoot Hud gives "Bar/Icon" and null gives
    /// "Hud/Bar/Icon".
    /// </summary>
    static string PathOf(SceneObject so, SceneObject pathRoot)
    {
        var parent = so.parent;
        return parent == null || parent == pathRoot ? so.name : PathOf(parent, pathRoot) + "/" + so.name;
    }

    static void CheckObject(SceneObject so, SceneObject root, ContentReader.ReadContext ctx, string path, HashSet<string> left)
    {
        foreach (var comp in so.components)
        {
            var type = comp.GetType();
            var checks = For(type);
            string where = path + "/" + type.Name;
            foreach (var need in checks.needs)
                if (so.GetComponent(need) == null) ctx.Problem(where, $"needs a {need.Name} on the same object");
            // A service that is neither made on demand nor a component registering itself is given by no world.
            foreach (var f in ComponentTypeInfo.For(type).dependencies)
                if (!WorldServices.IsProvided(f.FieldType) && !typeof(Component).IsAssignableFrom(f.FieldType))
                    ctx.Problem(where + "." + f.Name, $"needs a {f.FieldType.Name} that no world provides");
            foreach (var f in checks.events)
                if (f.GetValue(comp) is UiEventBase e) CheckCalls(e, ctx, where + "." + f.Name);
            foreach (var f in checks.required)
            {
                // The template's scene sets it; the scene's own check sees the finished copy.
                if (ctx.setWhenPlaced != null && ctx.setWhenPlaced.Contains(OpenName(so, root, type, f)))
                {
                    left.Remove(OpenName(so, root, type, f));
                    continue;
                }
                CheckRequired(f.GetValue(comp), ctx, where + "." + f.Name);
            }
        }
    }

    /// <summary>
    /// The spelling a setWhenPlaced name must have. A field on the root is "Door.target"; on a
    /// child it is "Frame/Handle:Door.target", without the root's own name.
    /// </summary>
    static string OpenName(SceneObject so, SceneObject root, Type type, FieldInfo f) =>
        so == root ? $"{type.Name}.{f.Name}" : $"{PathOf(so, root)}:{type.Name}.{f.Name}";

    static void CheckCalls(UiEventBase e, ContentReader.ReadContext ctx, string where)
    {
        if (e.calls == null) return;
        for (int i = 0; i < e.calls.Count; i++)
        {
            var call = e.calls[i];
            if (UiBinding.Find(call, e.argumentType, out _, out var error) == null)
                ctx.Problem($"{where}.calls[{i}]", $"{error} ({call.component}.{call.method})");
        }
    }

    /// <summary>
    /// An empty list passes, since only its elements are tested. A number or bool passes whatever
    /// its value, because a boxed value type is not null.
    /// </summary>
    static void CheckRequired(object value, ContentReader.ReadContext ctx, string where)
    {
        if (IsUnset(value)) { ctx.Problem(where, "required, but not set"); return; }
        if (value is IList list)
            for (int i = 0; i < list.Count; i++)
                if (IsUnset(list[i])) ctx.Problem($"{where}[{i}]", "required, but not set");
    }

    static bool IsUnset(object value) => value switch
    {
        null => true,
        AssetReference r => !r.isSet,
        string s => s.Length == 0,
        _ => false,
    };

    static TypeChecks For(Type type)
    {
        if (s_Cache.TryGetValue(type, out var known)) return known;
        lock (s_Gate)
        {
            if (s_Cache.TryGetValue(type, out var c)) return c;
            var required = new List<FieldInfo>();
            var events = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (ContentTypes.FindField(type, f.Name) != f) continue;
                    if (f.IsDefined(typeof(RequiredAttribute))) required.Add(f);
                    if (typeof(UiEventBase).IsAssignableFrom(f.FieldType)) events.Add(f);
                }
            c = new TypeChecks
            {
                required = required.ToArray(),
                events = events.ToArray(),
                needs = type.GetCustomAttributes<NeedsComponentAttribute>(true).Select(a => a.type).ToArray(),
            };
            s_Cache[type] = c;
            return c;
        }
    }
}
