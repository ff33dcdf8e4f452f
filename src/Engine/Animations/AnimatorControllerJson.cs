using System.Text.Json;
using System.Text.Json.Serialization;

namespace HordeRunner.Engine.Animations;

/// <summary>Reads a controller from JSON. A file either lists "layers" or, for the usual single
/// layer, has "states", "transitions" and "defaultState" at the top. Unknown keys are reported.</summary>
public static class AnimatorControllerJson
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new Vec3JsonConverter() },
    };

    static readonly JsonDocumentOptions s_DocOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static AnimatorController Parse(string json, string sourceName = null, Action<string> report = null)
    {
        using var doc = JsonDocument.Parse(json, s_DocOptions);
        return Read(doc.RootElement, sourceName, report);
    }

    /// <summary>Reads a controller from an element; problems go to <paramref name="report"/> (the log by default).</summary>
    public static AnimatorController Read(JsonElement root, string sourceName = null, Action<string> report = null)
    {
        var c = new AnimatorController { name = sourceName };
        var r = new Reader { where = sourceName ?? "controller", report = report ?? Log.Warning };
        return r.Controller(root, c);
    }

    sealed class Reader
    {
        public string where;
        public Action<string> report;

        public AnimatorController Controller(JsonElement root, AnimatorController c)
        {
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": c.name = p.Value.GetString(); break;
                    case "parameters": foreach (var e in p.Value.EnumerateArray()) c.parameters.Add(ReadParameter(e, where)); break;
                    case "layers": foreach (var e in p.Value.EnumerateArray()) c.layers.Add(ReadLayer(e, where)); break;
                    case "states": case "transitions": case "defaultState": break;
                    default: Unknown(where, "controller", p.Name); break;
                }
            }
            if (root.TryGetProperty("states", out _))
            {
                var baseLayer = ReadLayer(root, where, topLevel: true);
                c.layers.Insert(0, baseLayer);
            }
            return c;
        }


        AnimatorControllerParameter ReadParameter(JsonElement e, string where)
        {
            var p = new AnimatorControllerParameter();
            foreach (var f in e.EnumerateObject())
            {
                switch (f.Name)
                {
                    case "name": p.name = f.Value.GetString(); break;
                    case "type": p.type = Enum.Parse<AnimatorControllerParameterType>(f.Value.GetString(), true); break;
                    case "default":
                        if (f.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) p.defaultBool = f.Value.GetBoolean();
                        else { p.defaultFloat = f.Value.GetSingle(); p.defaultInt = (int)p.defaultFloat; p.defaultBool = p.defaultFloat != 0; }
                        break;
                    default: Unknown(where, "parameter " + p.name, f.Name); break;
                }
            }
            return p;
        }

        AnimatorControllerLayer ReadLayer(JsonElement e, string where, bool topLevel = false)
        {
            var l = new AnimatorControllerLayer();
            foreach (var f in e.EnumerateObject())
            {
                switch (f.Name)
                {
                    case "name": if (!topLevel) l.name = f.Value.GetString(); break;
                    case "defaultState": l.defaultState = f.Value.GetString(); break;
                    case "states": foreach (var s in f.Value.EnumerateArray()) l.states.Add(ReadState(s, where)); break;
                    case "transitions": foreach (var t in f.Value.EnumerateArray()) l.transitions.Add(ReadTransition(t, where)); break;
                    default: if (!topLevel) Unknown(where, "layer " + l.name, f.Name); break;
                }
            }
            if (l.defaultState == null && l.states.Count > 0) l.defaultState = l.states[0].name;
            return l;
        }

        AnimatorState ReadState(JsonElement e, string where)
        {
            var s = new AnimatorState();
            foreach (var f in e.EnumerateObject())
            {
                var v = f.Value;
                switch (f.Name)
                {
                    case "name": s.name = v.GetString(); break;
                    case "length": s.length = v.GetSingle(); break;
                    case "loop": s.loop = v.GetBoolean(); break;
                    case "speed": s.speed = v.GetSingle(); break;
                    case "speedParameter": s.speedParameter = v.GetString(); break;
                    case "pose": s.pose = v.GetString(); break;
                    case "tag": s.tag = v.GetString(); break;
                    case "rootVelocity": s.rootVelocity = v.Deserialize<Vec3>(Options); break;
                    case "rootTurnSpeed": s.rootTurnSpeed = v.GetSingle(); break;
                    case "behaviours": foreach (var b in v.EnumerateArray()) s.behaviours.Add(ReadBehaviour(b, where, s.name)); break;
                    case "keys": foreach (var k in v.EnumerateArray()) s.keys.Add(ReadKey(k, where, s.name)); break;
                    default: Unknown(where, "state " + s.name, f.Name); break;
                }
            }
            return s;
        }

        PoseKey ReadKey(JsonElement e, string where, string state)
        {
            var k = new PoseKey();
            foreach (var f in e.EnumerateObject())
            {
                var v = f.Value;
                switch (f.Name)
                {
                    case "name": k.name = v.GetString(); break;
                    case "time": k.time = v.GetSingle(); break;
                    case "rootOffset": k.rootOffset = v.Deserialize<Vec3>(Options); break;
                    case "root": k.root = v.Deserialize<Vec3>(Options); break;
                    case "body": k.body = v.Deserialize<Vec3>(Options); break;
                    case "head": k.head = v.Deserialize<Vec3>(Options); break;
                    case "armL": k.armL = v.Deserialize<Vec3>(Options); break;
                    case "armR": k.armR = v.Deserialize<Vec3>(Options); break;
                    case "legL": k.legL = v.Deserialize<Vec3>(Options); break;
                    case "legR": k.legR = v.Deserialize<Vec3>(Options); break;
                    default: Unknown(where, "key " + k.name + " of state " + state, f.Name); break;
                }
            }
            if (k.time < 0f || k.time > 1f) report($"Animator controller '{where}': key {k.name} of state {state} lies outside 0..1.");
            return k;
        }

        StateBehaviourEntry ReadBehaviour(JsonElement e, string where, string state)
        {
            if (e.ValueKind == JsonValueKind.String) return new StateBehaviourEntry { type = e.GetString() };
            var b = new StateBehaviourEntry { fields = new Dictionary<string, object>() };
            foreach (var f in e.EnumerateObject())
            {
                if (f.Name == "type") b.type = f.Value.GetString();
                else if (f.Name == "fields") foreach (var x in f.Value.EnumerateObject()) b.fields[x.Name] = x.Value.Clone();
                else b.fields[f.Name] = f.Value.Clone();   // fields may also sit beside "type"
            }
            return b;
        }

        AnimatorStateTransition ReadTransition(JsonElement e, string where)
        {
            var t = new AnimatorStateTransition();
            foreach (var f in e.EnumerateObject())
            {
                var v = f.Value;
                switch (f.Name)
                {
                    case "from": t.from = v.GetString(); break;
                    case "to": t.to = v.GetString(); break;
                    case "hasExitTime": t.hasExitTime = v.GetBoolean(); break;
                    case "exitTime": t.exitTime = v.GetSingle(); t.hasExitTime = true; break;
                    case "duration": t.duration = v.GetSingle(); break;
                    case "offset": t.offset = v.GetSingle(); break;
                    case "canTransitionToSelf": t.canTransitionToSelf = v.GetBoolean(); break;
                    case "conditions":
                        foreach (var c in v.EnumerateArray())
                            t.conditions.Add(c.Deserialize<AnimatorCondition>(Options));
                        break;
                    default: Unknown(where, "transition to " + t.to, f.Name); break;
                }
            }
            return t;
        }

        void Unknown(string where, string what, string key) =>
            report($"Animator controller '{where}': {what} has unknown key '{key}'.");
    }

    public static AnimatorController Load(string path) => Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));
}

/// <summary>Vec3 as [x, y, z] or {"x":..,"y":..,"z":..}.</summary>
public sealed class Vec3JsonConverter : JsonConverter<Vec3>
{
    public override Vec3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = new Vec3();
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            reader.Read(); v.X = reader.GetSingle();
            reader.Read(); v.Y = reader.GetSingle();
            reader.Read(); v.Z = reader.GetSingle();
            reader.Read();
            if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("A Vec3 array holds three numbers.");
            return v;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A Vec3 is [x, y, z] or an object with x, y, z.");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString();
            reader.Read();
            switch (key?.ToLowerInvariant())
            {
                case "x": v.X = reader.GetSingle(); break;
                case "y": v.Y = reader.GetSingle(); break;
                case "z": v.Z = reader.GetSingle(); break;
                default: throw new JsonException($"Unknown Vec3 member '{key}'.");
            }
        }
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vec3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X); writer.WriteNumberValue(value.Y); writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
