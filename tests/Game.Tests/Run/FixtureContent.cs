using System.Globalization;
using System.Text;

namespace HordeRunner.Game.Tests.Run;

/// <summary>Writes a small content folder for one test: straight segments, obstacle kinds, pickups and themes.</summary>
public sealed class FixtureContent : IDisposable
{
    public readonly string root = Directory.CreateTempSubdirectory("hr-fixture-").FullName;
    /// <summary>
    /// Ordinal sorting gives the catalogue the same order whatever the order of the calls or the
    /// culture of the machine.
    /// </summary>
    readonly SortedDictionary<string, (string file, string label)> m_Entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Numbers go straight into JSON, where a culture that writes 7.5 as "7,5" would turn one array
    /// element into two.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The key serves as file name and catalogue key without escaping, so it must be valid as both.
    /// Adding a key again replaces its file and its entry.
    /// </summary>
    void Put(string key, string json, string label = null)
    {
        var file = key + ".json";
        File.WriteAllText(Path.Combine(root, file), json);
        m_Entries[key] = (file, label);
    }

    /// <summary>A straight segment along +z of <paramref name="length"/> in <paramref name="spans"/> equal spans.
    /// Its last path point may turn by <paramref name="exitYaw"/> degrees; a "Flip" detail sits at x = 3.</summary>
    public FixtureContent Segment(string key, float length = 30, int spans = 1, float exitYaw = 0)
    {
        // A segment has one point more than it has spans: length 30 with 2 spans puts points at z
        // = 0, 15 and 30. At least one span is needed, because the position is divided by the
        // count.
        var points = new StringBuilder();
        for (int i = 0; i <= spans; i++)
        {
            if (i > 0) points.Append(',');
            float yaw = i == spans ? exitYaw : 0;
            points.Append($$"""{ "name": "P{{i}}", "position": [0, 0, {{F(length * i / spans)}}], "rotation": [0, {{F(yaw)}}, 0] }""");
        }
        // Sign carries the "Flip" tag and House does not, so a test can tell whether only tagged
        // children are treated specially.
        Put(key, $$"""
        { "name": "{{key}}", "components": [ { "type": "TrackSegment", "pathParent": "#Path" } ],
          "children": [ { "name": "Path", "children": [ {{points}} ] },
                        { "name": "Sign", "tag": "Flip", "position": [3, 0, 5] },
                        { "name": "House", "position": [-4, 0, 5] } ] }
        """);
        return this;
    }

    /// <summary>An obstacle of <paramref name="kind"/> whose path is <paramref name="length"/> deep, with a
    /// one-lane trigger on the obstacle layer and a "Flip" child.</summary>
    public FixtureContent Obstacle(string key, string kind, float length = 1f, float firstPointZ = 0f, float width = 0.8f)
    {
        // The trigger is centred on the path and at least 0.5 deep: a path of 0.2 still gets a box
        // of 0.5. Decal and Body share one position and differ in the tag, which makes Body the
        // control for flipping.
        Put(key, $$"""
        { "name": "{{key}}", "layer": 9,
          "components": [ { "type": "{{kind}}", "pathParent": "#Path" },
                          { "type": "BoxCollider", "isTrigger": true, "size": [{{F(width)}}, 1, {{F(Math.Max(length, 0.5f))}}], "center": [0, 0.5, {{F(firstPointZ + length / 2)}}] } ],
          "children": [ { "name": "Path", "children": [ { "name": "A", "position": [0, 0, {{F(firstPointZ)}}] },
                                                        { "name": "B", "position": [0, 0, {{F(firstPointZ + length)}}] } ] },
                        { "name": "Decal", "tag": "Flip", "position": [0.3, 0.5, 0] },
                        { "name": "Body", "position": [0.3, 0.5, 0] } ] }
        """);
        return this;
    }

    /// <summary>
    /// Adds the keys that Theme refers to by fixed name (Coin, Premium, Flag and Cloud), so a theme
    /// needs this call as well, before or after it.
    /// </summary>
    public FixtureContent Pickups()
    {
        Put("Coin", """{ "name": "Coin", "layer": 8, "components": [ { "type": "Coin" } ] }""");
        Put("Premium", """{ "name": "Premium", "layer": 8, "components": [ { "type": "Coin", "isPremium": true } ] }""");
        Put("Flag", """{ "name": "Flag" }""");
        Put("Cloud", """{ "name": "Cloud", "scale": [2, 1, 1] }""");
        Put("Magnet", """{ "name": "Magnet", "layer": 10, "components": [ { "type": "FixturePowerup" } ] }""");
        Put("Kid", """{ "name": "Kid", "components": [ { "type": "Character", "characterName": "Kid" } ] }""", "characters");
        return this;
    }

    /// <summary>A theme; each zone is (length, inOrder, segment keys, obstacle keys).</summary>
    public FixtureContent Theme(string name, bool flag, params (int length, bool inOrder, string[] segments, string[] obstacles)[] zones) =>
        Theme(name, flag, clouds: false, zones);

    /// <summary>
    /// The optional fragments bring their own trailing comma. Left out, they leave only a blank
    /// line and the JSON stays valid.
    /// </summary>
    public FixtureContent Theme(string name, bool flag, bool clouds, params (int length, bool inOrder, string[] segments, string[] obstacles)[] zones)
    {
        static string Refs(string[] keys) => string.Join(", ", keys.Select(k => $"\"@{k}\""));
        var z = string.Join(",\n", zones.Select(x =>
            $$"""{ "length": {{x.length}}, "inOrder": {{(x.inOrder ? "true" : "false")}}, "segmentList": [{{Refs(x.segments)}}], "obstaclesList": [{{Refs(x.obstacles)}}] }"""));
        Put("theme_" + name, $$"""
        { "$type": "ThemeData", "themeName": "{{name}}", "zones": [ {{z}} ],
          {{(flag ? "\"flagTemplate\": \"@Flag\"," : "")}}
          {{(clouds ? "\"cloudTemplates\": [\"@Cloud\"], \"cloudNumber\": 6, \"cloudSpread\": [10, 4, 2]," : "")}}
          "collectibleTemplate": "@Coin", "premiumCollectible": "@Premium", "fogColor": "#808080", "fogDistance": 50 }
        """, "themeData");
        return this;
    }

    /// <summary>
    /// Entries added after this call are missing from the catalogue until it is called again.
    /// </summary>
    public string Write()
    {
        var sb = new StringBuilder("{ \"assets\": {\n");
        sb.Append(string.Join(",\n", m_Entries.Select(e => e.Value.label == null
            ? $"\"{e.Key}\": \"{e.Value.file}\""
            : $"\"{e.Key}\": {{ \"file\": \"{e.Value.file}\", \"labels\": [\"{e.Value.label}\"] }}")));
        sb.Append("\n} }");
        File.WriteAllText(Path.Combine(root, "catalogue.json"), sb.ToString());
        return root;
    }

    /// <summary>The usual test world: straight 30-unit segments, one barricade kind, three zones.</summary>
    public static FixtureContent Standard(string[] obstacles = null)
    {
        var fx = new FixtureContent().Pickups()
            .Segment("start").Segment("a").Segment("b").Segment("c")
            .Obstacle("block", "AllLaneObstacle", 1f);
        // Only null selects the default. An empty array is kept and gives zones without obstacles,
        // and a caller naming other kinds has to add them before Write.
        obstacles ??= new[] { "block" };
        fx.Theme("Day", flag: true,
            (30, true, new[] { "start" }, obstacles),
            (100, false, new[] { "a", "b" }, obstacles),
            (100, false, new[] { "c" }, obstacles));
        return fx;
    }

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}

/// <summary>A power-up kind for tests of the spawner.</summary>
public class FixturePowerup : Consumable
{
    /// <summary>
    /// Pickups names this class as text in the Magnet template, so a rename has to be made in both
    /// places.
    /// </summary>
    public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;
}
