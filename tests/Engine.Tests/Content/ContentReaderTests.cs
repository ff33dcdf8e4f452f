namespace HordeRunner.Engine.Tests.Content;

public class ContentReaderTests : IDisposable
{
    /// <summary>
    /// Offers one field for each kind of value the reader must convert: number, object, component,
    /// list, colour, vector, enum, asset reference and inline record. The types must be public
    /// members of a registered assembly name such as "Spinner" for the JSON to refer to.
    /// </summary>
    public sealed class Spinner : Component
    {
        public float speed = 1;
        public SceneObject pivot;
        public Spinner partner;
        public List<SceneObject> spawnables = new();
        public Color tint = Color.White;
        public Vec3 axis;
        public Mode mode;
        /// <summary>
        /// Private, but marked as authored, so content may set it. The secret property lets the
        /// test read the result.
        /// </summary>
        [Authored] float m_Secret;
        public float secret => m_Secret;
#pragma warning disable CS0169 // never set on purpose: content must not reach a private field that is not authored
        float m_Hidden;
#pragma warning restore CS0169
        public AssetReference later;
        public enum Mode { Slow, Fast }
        /// <summary>An inline record whose own field is called "type".</summary>
        public struct Prize { public Mode type; public int value; }
        public List<Prize> prizes = new();
    }

    readonly string m_Root = Directory.CreateTempSubdirectory("horde-content-").FullName;

    public ContentReaderTests() => ContentTypes.Register(typeof(ContentReaderTests).Assembly);
    public void Dispose() => Directory.Delete(m_Root, true);

    void Write(string rel, string text)
    {
        var p = Path.Combine(m_Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    void WriteFixture()
    {
        // The catalogue accepts two forms: an object with a file and labels, or just the path. The
        // "pickups" label is what the asset loader test searches for.
        Write("catalogue.json", """
        { "assets": {
            "coin": { "file": "templates/coin.json", "labels": ["pickups"] },
            "wheel": "templates/wheel.json"
        } }
        """);
        Write("templates/coin.json", """{ "name": "Coin", "layer": 8, "components": [ { "type": "Spinner", "speed": 3 } ] }""");
        // The links run both ways: the root's Spinner points down at Hub and Rim, which come later
        // in the text, and Rim's Spinner points back up to the root. They can be filled in only
        // once the objects they name exist.
        Write("templates/wheel.json", """
        {
          "name": "Wheel", "tag": "Enemy",
          "components": [ { "type": "Spinner", "pivot": "#Hub", "partner": "#Hub/Rim", "spawnables": ["@coin", "#Hub"],
                            "tint": "#ff8000", "axis": [0, 1, 0], "mode": "Fast", "m_Secret": 4.5, "later": "@coin",
                            "prizes": [ { "type": "Fast", "value": 3 }, { "type": "Slow", "value": 7 } ] } ],
          "children": [
            { "name": "Hub", "position": [1, 0, 0], "children": [
                { "name": "Rim", "rotation": [0, 90, 0], "components": [ { "type": "Spinner", "partner": "#" } ] } ] }
          ]
        }
        """);
    }

    [Fact]
    public void Template_fields_and_references_resolve()
    {
        WriteFixture();
        var content = new ContentFolder(m_Root);
        var wheel = content.LoadTemplate("wheel");
        Assert.NotNull(wheel);
        Assert.Empty(content.problems);
        var s = wheel.GetComponent<Spinner>();
        var hub = wheel.Find("Hub");
        var rim = wheel.Find("Hub/Rim");
        Assert.Same(hub, s.pivot);
        Assert.Same(rim.GetComponent<Spinner>(), s.partner);
        Assert.Same(s, rim.GetComponent<Spinner>().partner);
        Assert.Same(content.LoadTemplate("coin"), s.spawnables[0]);
        Assert.Same(hub, s.spawnables[1]);
        Assert.Equal(Color.FromBytes(255, 128, 0), s.tint);
        Assert.Equal(new Vec3(0, 1, 0), s.axis);
        Assert.Equal(Spinner.Mode.Fast, s.mode);
        Assert.Equal(4.5f, s.secret);
        Assert.Equal("coin", s.later.key);
        Assert.Equal(new[] { (Spinner.Mode.Fast, 3), (Spinner.Mode.Slow, 7) }, s.prizes.Select(p => (p.type, p.value)));
        Assert.Equal("Enemy", wheel.tag);
        Assert.Equal(8, content.LoadTemplate("coin").layer);
    }

    [Fact]
    public void Unknown_types_fields_private_fields_and_missing_keys_are_reported_with_file_and_path()
    {
        Write("catalogue.json", """{ "assets": { "bad": "bad.json" } }""");
        Write("bad.json", """
        { "name": "Bad", "components": [ { "type": "NoSuchThing" }, { "type": "Spinner", "sped": 2, "m_Hidden": 1, "pivot": "#Nope", "partner": "@missing" } ] }
        """);
        var content = new ContentFolder(m_Root);
        using var log = Log.StartCapture();
        var bad = content.LoadTemplate("bad");
        Assert.NotNull(bad);
        Assert.Contains(content.problems, p => p.Contains("bad.json") && p.Contains("NoSuchThing"));
        Assert.Contains(content.problems, p => p.Contains("Bad/Spinner") && p.Contains("'sped'"));
        Assert.Contains(content.problems, p => p.Contains("'m_Hidden'"));
        Assert.Contains(content.problems, p => p.Contains("#Nope"));
        Assert.Contains(content.problems, p => p.Contains("@missing"));
        Assert.Equal(5, content.problems.Count);
        Assert.Equal(5, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Scenes_load_with_template_copies_and_async_progress_reaches_one()
    {
        WriteFixture();
        Write("scenes/Test.json", """
        { "objects": [
            { "name": "A", "components": [ { "type": "Spinner", "pivot": "#B" } ] },
            { "name": "B", "template": "@wheel", "position": [0, 0, 5], "set": { "Spinner": { "speed": 9 } } }
        ] }
        """);
        var w = new World();
        w.UseContent(new ContentFolder(m_Root));
        var keep = w.CreateObject("kept");
        w.KeepAcrossScenes(keep);
        var dropped = w.CreateObject("dropped");
        var op = w.scenes.LoadSceneAsync("Test");
        var seen = new List<float>();
        for (int i = 0; i < 20 && !op.isDone; i++) { seen.Add(op.progress); w.Step(0.016f); }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Test", w.scenes.activeSceneName);
        Assert.True(dropped.isDestroyed);
        Assert.False(keep.isDestroyed);
        var a = w.Find("A").GetComponent<Spinner>();
        var b = w.Find("B");
        Assert.Same(b, a.pivot);
        Assert.Equal(9f, b.GetComponent<Spinner>().speed);
        Assert.Equal(5f, b.transform.position.Z);
        Assert.True(b.activeInHierarchy);
        Assert.Equal(seen.OrderBy(x => x), seen);
    }

    [Fact]
    public void Asset_loader_completes_in_a_later_frame_and_releases_copies()
    {
        WriteFixture();
        var w = new World();
        w.UseContent(new ContentFolder(m_Root));
        var op = w.assets.InstantiateAsync("coin", new Vec3(0, 0, 3), Quat.Identity);
        Assert.False(op.isDone);
        w.Step(0.016f);
        Assert.True(op.succeeded);
        Assert.Equal(3f, op.result.transform.position.Z);
        Assert.Equal(1, w.assets.liveCopies);
        var labelled = new List<SceneObject>();
        var all = w.assets.LoadAllWithLabel<SceneObject>("pickups", labelled.Add);
        w.Step(0.016f);
        Assert.True(all.isDone);
        Assert.Single(labelled);
        Assert.True(w.assets.Release(op.result));
        w.Step(0.016f);
        Assert.True(op.result.isDestroyed);
        Assert.Equal(0, w.assets.liveCopies);
        var missing = w.assets.LoadAsync<SceneObject>("nope");
        w.Step(0.016f);
        Assert.True(missing.isDone);
        Assert.False(missing.succeeded);
    }
}
