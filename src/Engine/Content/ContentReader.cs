using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace HordeRunner.Engine.Content;

/// <summary>Reads object trees and data assets from JSON. Object nodes carry name, tag, layer,
/// active, position, rotation (Euler degrees), scale, components (each with "type" and fields by
/// name) and children. A node with "template": "@key" is a copy of a catalogue template, with its
/// own name/placement/"set" overrides; a template lists in "setWhenPlaced" the required fields its
/// scene fills in. Values: "#Path/In/File" points inside the same file ("#" is
/// the root), "@key" names a catalogue asset; unknown types and fields are reported with file and path.</summary>
public sealed class ContentReader
{
    public delegate object Factory(JsonElement json, ReadContext ctx, string where);

    /// <summary>
    /// Keyed by exact field type; base types are not searched. Registering a type again replaces
    /// its factory.
    /// </summary>
    static readonly Dictionary<Type, Factory> s_Factories = new();
    static readonly JsonDocumentOptions s_JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly ContentFolder m_Content;
    internal ContentReader(ContentFolder content) => m_Content = content;

    /// <summary>Lets an asset type be written inline in its own form (a mesh as {"shape":"box"}).</summary>
    public static void RegisterFactory(Type type, Factory factory) { lock (s_Factories) s_Factories[type] = factory; }

    /// <summary>
    /// The caller owns the returned document and must keep it undisposed while elements of it are
    /// still to be read, which for ReadScene means until the enumerator has finished.
    /// </summary>
    public static JsonDocument ParseFile(string path) => JsonDocument.Parse(File.ReadAllText(path), s_JsonOptions);

    /// <summary>Per-file state: the objects by path and the references waiting for the tree to exist.</summary>
    public sealed class ReadContext
    {
        public string file;
        public SceneObject root;
        internal readonly List<(SceneObject obj, Component comp, JsonElement node, string path)> pendingFields = new();
        public ContentFolder content;
        public List<string> problems;
        /// <summary>Required fields the template leaves for the scene that places it ("Type.field" on the
        /// root, "Child/Path:Type.field" below it); checked on the scene instead.</summary>
        public HashSet<string> setWhenPlaced;
        public void Problem(string where, string what)
        {
            var text = $"{file}: {where}: {what}";
            problems?.Add(text);
            Log.Warning(text);
        }
    }

    // ------------------------------------------------------------------ object trees

    public SceneObject ReadTemplate(JsonElement rootNode, string file, List<string> problems = null)
    {
        var ctx = new ReadContext { file = file, content = m_Content, problems = problems };
        if (rootNode.TryGetProperty("setWhenPlaced", out var open))
            ctx.setWhenPlaced = open.EnumerateArray().Select(x => x.GetString() ?? "").ToHashSet();
        var root = BuildNode(rootNode, null, ctx, rootNode.TryGetProperty("name", out var n) ? n.GetString() : Path.GetFileNameWithoutExtension(file));
        ctx.root = root;
        ApplyPending(ctx);
        ContentChecks.Check(root, ctx);
        return root;
    }

    /// <summary>Reads a scene file's top-level "objects" into detached roots, one at a time.</summary>
    public IEnumerator<float> ReadScene(JsonElement sceneNode, string file, List<SceneObject> roots, List<string> problems = null)
    {
        // As an iterator this runs nothing until the first MoveNext, and roots receives its
        // objects only in the step that yields 1. Stopping early hands over nothing.
        var ctx = new ReadContext { file = file, content = m_Content, problems = problems };
        // Scene references resolve from a virtual root whose children are the scene's roots.
        var holder = new SceneObject("<scene>");
        ctx.root = holder;
        var objects = sceneNode.GetProperty("objects");
        int total = Math.Max(1, objects.GetArrayLength());
        int done = 0;
        foreach (var node in objects.EnumerateArray())
        {
            BuildNode(node, holder, ctx, null);
            done++;
            // Building counts for 80% of the progress: four objects yield 0.2, 0.4, 0.6 and 0.8,
            // and the final 1 follows the field and check pass.
            yield return 0.8f * done / total;
        }
        ApplyPending(ctx);
        ContentChecks.Check(holder, ctx, pathRoot: holder);
        foreach (var t in holder.transform.children.ToArray())
        {
            t.m_Parent = null;
            roots.Add(t.sceneObject);
        }
        holder.transform.m_Children.Clear();
        yield return 1f;
    }

    /// <summary>
    /// Builds one node and its subtree, depth first. Fields are only queued, and the queue order
    /// matters: a node's own components come first, then its children's, then its "set" block, so
    /// "set" has the last word over values anywhere below the node.
    /// </summary>
    SceneObject BuildNode(JsonElement node, SceneObject parent, ReadContext ctx, string fallbackName)
    {
        SceneObject so;
        string name = node.TryGetProperty("name", out var nm) ? nm.GetString() : fallbackName;
        string where = parent == null || parent == ctx.root ? (name ?? "?") : parent.path + "/" + name;
        if (node.TryGetProperty("template", out var tpl))
        {
            var key = tpl.GetString()!.TrimStart('@');
            var template = m_Content.LoadTemplate(key, required: true);
            // A missing template is replaced by an empty object, so the node's children and
            // components are still read. Otherwise the node works on its own copy, and its
            // overrides do not reach the loaded template.
            if (template == null) { ctx.Problem(where, $"template '@{key}' is not in the catalogue"); so = new SceneObject(name ?? key); }
            else so = ObjectCopier.Copy(template);
            if (name != null) so.name = name;
        }
        else so = new SceneObject(name ?? "Object");

        // Linked before the children are built, because their problem labels use parent.path.
        if (parent != null) { so.transform.m_Parent = parent.transform; parent.transform.m_Children.Add(so.transform); }
        if (node.TryGetProperty("tag", out var tag)) so.tag = tag.GetString();
        if (node.TryGetProperty("layer", out var layer)) so.layer = layer.GetInt32();
        if (node.TryGetProperty("position", out var pos)) so.transform.localPosition = ReadVec3(pos);
        if (node.TryGetProperty("rotation", out var rot)) so.transform.localRotation = MathX.Euler(ReadVec3(rot));
        if (node.TryGetProperty("scale", out var sc)) so.transform.localScale = sc.ValueKind == JsonValueKind.Number ? new Vec3(sc.GetSingle()) : ReadVec3(sc);

        if (node.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                var typeName = c.TryGetProperty("type", out var tn) ? tn.GetString() : null;
                var type = typeName == null ? null : ContentTypes.Find(typeName);
                if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                {
                    ctx.Problem(where, $"unknown component type '{typeName}'");
                    continue;
                }
                var comp = (Component)Activator.CreateInstance(type)!;
                comp.sceneObject = so;
                comp.m_Info = ComponentTypeInfo.For(type);
                so.m_Components.Add(comp);
                ctx.pendingFields.Add((so, comp, c, where + "/" + type.Name));
            }
        }
        // Children listed here are added after those a template copy already brought; they replace
        // none, even under the same name.
        if (node.TryGetProperty("children", out var children))
            foreach (var ch in children.EnumerateArray()) BuildNode(ch, so, ctx, null);
        // "set" overrides fields of components that came from a template: { "Type": { "field": value } }.
        if (node.TryGetProperty("set", out var set)) ctx.pendingFields.Add((so, null, set, where));
        // Only a literal false acts. True or a missing property leaves the state the object
        // already has, such as one copied from a template.
        if (node.TryGetProperty("active", out var act) && act.ValueKind == JsonValueKind.False) so.SetActive(false);
        return so;
    }

    void ApplyPending(ReadContext ctx)
    {
        // Fields are set once every object of the file exists, so "#Path" can point anywhere in it.
        foreach (var (obj, comp, node, where) in ctx.pendingFields)
        {
            if (comp != null) { SetFields(comp, node, ctx, where); continue; }
            foreach (var p in node.EnumerateObject())
            {
                // "Type" sets a component of the object itself, "Child/Path:Type" one further down.
                int colon = p.Name.LastIndexOf(':');
                // "Body/Gun:Weapon" splits at the last colon into the path "Body/Gun" and the type
                // "Weapon"; plain "Weapon" has no colon and is looked up on obj.
                var holder = colon < 0 ? obj : obj.Find(p.Name.Substring(0, colon));
                var typeName = colon < 0 ? p.Name : p.Name.Substring(colon + 1);
                var t = ContentTypes.Find(typeName);
                var target = t == null || holder == null ? null : holder.GetComponent(t);
                if (target == null) { ctx.Problem(where, $"no component '{p.Name}' to set"); continue; }
                SetFields(target, p.Value, ctx, where + "/" + p.Name);
            }
        }
    }

    // ------------------------------------------------------------------ fields and values

    public void SetFields(object target, JsonElement node, ReadContext ctx, string where)
    {
        // The run-time type is used so that a subclass's fields are found. Fields the JSON does
        // not mention keep what the constructor or the template copy gave them.
        var type = target.GetType();
        foreach (var p in node.EnumerateObject())
        {
            // "type" names a component's class; a record may have a field of that name.
            if (p.Name == "$type" || (p.Name == "type" && (target is Component || ContentTypes.FindField(type, "type") == null))) continue;
            var f = ContentTypes.FindField(type, p.Name);
            if (f == null) { ctx.Problem(where, $"'{type.Name}' has no field '{p.Name}'"); continue; }
            // Each field has its own try, so a failed one keeps its former value and the loop goes
            // on. The filter lists what JSON getters, Enum.Parse and this class's own throws raise
            // for bad content; other exceptions reach the caller.
            try
            {
                var v = ReadValue(p.Value, f.FieldType, ctx, where + "." + p.Name);
                f.SetValue(target, v);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or ArgumentException or OverflowException)
            {
                ctx.Problem(where + "." + p.Name, e.Message);
            }
        }
    }

    /// <summary>
    /// Converts one value by the field's declared type, calling itself for elements and SetFields
    /// for records. The order of tests matters: null comes first, factories come before references,
    /// and inline records come last because that branch would take a JSON object for nearly any
    /// type.
    /// </summary>
    public object ReadValue(JsonElement e, Type t, ReadContext ctx, string where)
    {
        // A JSON null is not an error for a value type: it gives the default, such as 0 for int.
        if (e.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(AssetReference)) return new AssetReference(e.GetString()!.TrimStart('@'));
        // A string starting with '@' bypasses the factory and goes on to the later tests, where an
        // asset type is resolved from the catalogue. Other non-null forms, plain strings included,
        // go to the factory.
        if (s_Factories.TryGetValue(t, out var factory) && !(e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('@')))
            return factory(e, ctx, where);
        // Numbers, booleans and other non-strings are kept as their JSON text, so 12 becomes "12".
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
        if (t == typeof(bool)) return e.GetBoolean();
        if (t == typeof(int)) return e.GetInt32();
        if (t == typeof(long)) return e.GetInt64();
        if (t == typeof(float)) return e.GetSingle();
        if (t == typeof(double)) return e.GetDouble();
        // Names must match in case, or Enum.Parse throws and SetFields reports it. Numbers are
        // converted without a check that the enum defines them.
        if (t.IsEnum)
            return e.ValueKind == JsonValueKind.Number ? Enum.ToObject(t, e.GetInt32()) : Enum.Parse(t, e.GetString()!, ignoreCase: false);
        if (t == typeof(Vec3)) return ReadVec3(e);
        if (t == typeof(Vec2)) { var a = Floats(e, 2); return new Vec2(a[0], a[1]); }
        if (t == typeof(Quat)) return MathX.Euler(ReadVec3(e));
        if (t == typeof(Color)) return ReadColor(e);
        // An asset counts as a reference only when written as a string; one written as an object
        // passes on to the inline record branch.
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || (typeof(Asset).IsAssignableFrom(t) && e.ValueKind == JsonValueKind.String))
            return ReadReference(e, t, ctx, where);
        if (t.IsArray)
        {
            // Elements are labelled by index, such as "waves[2]". An element that throws abandons
            // the whole array, so the field keeps its earlier value and not a partly filled one.
            var et = t.GetElementType()!;
            var items = e.EnumerateArray().Select((x, i) => ReadValue(x, et, ctx, $"{where}[{i}]")).ToArray();
            var arr = Array.CreateInstance(et, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int i = 0;
            foreach (var x in e.EnumerateArray()) list.Add(ReadValue(x, et, ctx, $"{where}[{i++}]"));
            return list;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            // A record written inline; "$type" may name a subclass.
            var concrete = t;
            if (e.TryGetProperty("$type", out var tn))
            {
                concrete = ContentTypes.Find(tn.GetString()!) ?? throw new FormatException($"unknown type '{tn.GetString()}'");
                if (!t.IsAssignableFrom(concrete)) throw new FormatException($"'{concrete.Name}' is not a {t.Name}");
            }
            if (concrete.IsAbstract) throw new FormatException($"'{t.Name}' needs a \"$type\"");
            // A struct stays boxed in obj, so SetFields writes to the very instance that is
            // returned.
            var obj = Activator.CreateInstance(concrete)!;
            SetFields(obj, e, ctx, where);
            return obj;
        }
        throw new FormatException($"cannot read a {t.Name} from {e.ValueKind}");
    }

    /// <summary>
    /// Failures throw FormatException, which SetFields reports against the field. In a template '#'
    /// is the template's root, so "#Body" is its child; in a scene '#' is the holder, so a path
    /// starts with a top-level object's name.
    /// </summary>
    object ReadReference(JsonElement e, Type t, ReadContext ctx, string where)
    {
        var s = e.GetString() ?? "";
        if (s.StartsWith('#'))
        {
            var path = s.Substring(1).TrimStart('/');
            var target = path.Length == 0 ? ctx.root : ctx.root?.Find(path);
            if (target == null) throw new FormatException($"no object at '{s}'");
            return Pick(target, t, s);
        }
        if (s.StartsWith('@'))
        {
            var key = s.Substring(1);
            if (typeof(Asset).IsAssignableFrom(t))
                return m_Content.LoadAsset(key, t) ?? throw new FormatException($"asset '{s}' is missing or is not a {t.Name}");
            var template = m_Content.LoadTemplate(key) ?? throw new FormatException($"template '{s}' is not in the catalogue");
            return Pick(template, t, s);
        }
        throw new FormatException($"'{s}' is neither a '#path' nor an '@key'");
    }

    static object Pick(SceneObject target, Type t, string s)
    {
        if (t == typeof(SceneObject)) return target;
        if (t == typeof(Transform)) return target.transform;
        return target.GetComponent(t) ?? throw new FormatException($"'{s}' has no {t.Name}");
    }

    public static Vec3 ReadVec3(JsonElement e)
    {
        var a = Floats(e, 3);
        return new Vec3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// The length must match exactly: [1, 2] for a Vec3 is rejected, not padded with zero.
    /// </summary>
    static float[] Floats(JsonElement e, int n)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) throw new FormatException($"expected an array of {n} numbers");
        var r = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray()) r[i++] = x.GetSingle();
        return r;
    }

    public static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String) return Color.FromHex(e.GetString()!);
        var n = e.GetArrayLength();
        if (n is not (3 or 4)) throw new FormatException("a colour is \"#rrggbb\" or [r, g, b(, a)]");
        var a = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        // Alpha is 1 when only three numbers are given.
        return new Color(a[0], a[1], a[2], n == 4 ? a[3] : 1f);
    }
}
