namespace HordeRunner.Engine.Tests.Content;

/// <summary>Faults the code would only meet on first use are content problems when the file is read:
/// button calls that cannot be made, required fields left unset, missing companion components.</summary>
public class ContentChecksTests : IDisposable
{
    /// <summary>
    /// The methods differ in signature on purpose: Open takes nothing, Pick takes an int and Count
    /// returns a value, so a call can fail on each of these grounds.
    /// </summary>
    public sealed class Panel : Component
    {
        [Required] public SceneObject target;
        public SceneObject optional;
        public int opened, picked;
        public void Open() => opened++;
        public void Pick(int i) => picked = i;
        public int Count() => opened;
    }

    [NeedsComponent(typeof(Panel))]
    public sealed class NeedsPanel : Component { }

    readonly string m_Root = Directory.CreateTempSubdirectory("horde-checks-").FullName;

    public ContentChecksTests()
    {
        // Templates name components by plain text such as "Panel", so the types have to be
        // registered before anything is read. The constructor runs for each test case, so the same
        // assembly is registered repeatedly.
        ContentTypes.Register(typeof(ContentChecksTests).Assembly);
        Write("catalogue.json", """{ "assets": { "screen": "templates/screen.json" } }""");
    }

    public void Dispose() => Directory.Delete(m_Root, true);

    void Write(string rel, string text)
    {
        var p = Path.Combine(m_Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>
    /// The call goes into a Button on the child "Go", while its target "#" means the template's
    /// root, where the Panel sits. Text passed as extra is placed among the root's properties and
    /// must bring its own trailing comma.
    /// </summary>
    void WriteScreen(string call, string extra = "") => Write("templates/screen.json", $$"""
        { "name": "Screen", {{extra}}
          "components": [ { "type": "Panel", "target": "#" } ],
          "children": [ { "name": "Go", "components": [ { "type": "Button", "onClick": { "calls": [ {{call}} ] } } ] } ] }
        """);

    ContentFolder Read(out SceneObject screen)
    {
        var content = new ContentFolder(m_Root);
        screen = content.LoadTemplate("screen");
        return content;
    }

    [Theory]
    [InlineData("""{ "target": "#", "component": "Panel", "method": "Opne" }""", "'Panel' has no method 'Opne'")]
    [InlineData("""{ "target": "#", "component": "Panle", "method": "Open" }""", "'Screen' has no component 'Panle'")]
    [InlineData("""{ "target": "#", "component": "Panel", "method": "Open", "argument": "Int", "intArgument": 2 }""", "'Panel.Open' does not take one Int32 parameter")]
    [InlineData("""{ "target": "#", "component": "Panel", "method": "Pick" }""", "'Panel.Pick' does not take no parameters")]
    [InlineData("""{ "target": "#", "component": "Panel", "method": "Count" }""", "'Panel.Count' returns a value")]
    [InlineData("""{ "target": "#", "component": "Panel", "method": "Open", "argument": "Event" }""", "this event passes none")]
    [InlineData("""{ "component": "Panel", "method": "Open" }""", "the call has no target object")]
    [InlineData("""{ "target": "#", "component": "Panel" }""", "the call names no method")]
    public void A_call_that_cannot_be_made_is_reported_with_file_and_path(string call, string what)
    {
        WriteScreen(call);
        var content = Read(out _);
        // Exactly one problem is allowed, so a faulty call must not set off further reports.
        var problem = Assert.Single(content.problems);
        // The location reads as file, object path, component and field, then the index of the call
        // in the list.
        Assert.StartsWith("templates/screen.json: Screen/Go/Button.onClick.calls[0]: ", problem);
        Assert.Contains(what, problem);
    }

    [Fact]
    public void A_call_that_resolves_reads_cleanly_and_runs()
    {
        WriteScreen("""{ "target": "#", "component": "Panel", "method": "Pick", "argument": "Int", "intArgument": 3 }""");
        var content = Read(out var screen);
        Assert.Empty(content.problems);
        // Invoke shows that the call is bound as well as checked: the 3 from intArgument has to
        // arrive in Pick.
        screen.Find("Go").GetComponent<Button>().onClick.Invoke();
        Assert.Equal(3, screen.GetComponent<Panel>().picked);
    }

    [Fact]
    public void An_unset_required_field_and_a_missing_companion_are_reported()
    {
        // The root does have a Panel, yet NeedsPanel on the child is still reported: a companion
        // counts only on the same object.
        Write("templates/screen.json", """
            { "name": "Screen", "components": [ { "type": "Panel", "optional": "#" } ],
              "children": [ { "name": "Side", "components": [ { "type": "NeedsPanel" } ] } ] }
            """);
        var content = Read(out _);
        // Sorting by length makes the comparison independent of reporting order. The first message
        // is the shorter one, so rewording either could swap them.
        Assert.Equal(new[]
        {
            "templates/screen.json: Screen/Panel.target: required, but not set",
            "templates/screen.json: Screen/Side/NeedsPanel: needs a Panel on the same object",
        }, content.problems.OrderBy(p => p.Length));
    }

    [Theory]
    [InlineData("""{ "Panel": { "target": "#Placed" } }""", null)]
    [InlineData("""{ }""", "scenes/Menu.json: Placed/Panel.target: required, but not set")]
    public void A_field_left_for_the_scene_is_checked_where_the_template_is_placed(string set, string expected)
    {
        WriteScreen("""{ "target": "#", "component": "Panel", "method": "Open" }""", "\"setWhenPlaced\": [\"Panel.target\"],");
        // Takes the target out of the Panel and leaves the one in the button call, which is
        // followed by a comma and does not match. What remains has a trailing comma after "Panel",
        // which the reader must accept. The search text has to match WriteScreen exactly, or
        // nothing is removed.
        Write("templates/screen.json", File.ReadAllText(Path.Combine(m_Root, "templates/screen.json")).Replace("\"target\": \"#\" } ],", "} ],"));
        Write("scenes/Menu.json", $$"""{ "objects": [ { "name": "Placed", "template": "@screen", "set": {{set}} } ] }""");
        var content = Read(out _);
        // The template alone is clean, because setWhenPlaced defers the check on Panel.target to
        // the scene.
        Assert.Empty(content.problems);
        var roots = new List<SceneObject>();
        var it = content.Build("Menu", roots);
        // Build works step by step, so it has to be run to the end before the placed object's
        // problems are complete.
        while (it.MoveNext()) { }
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, content.problems);
    }

    [Fact]
    public void Leaving_for_the_scene_a_field_that_is_not_required_is_itself_a_problem()
    {
        // The target is set here and optional is not marked as required, so the setWhenPlaced
        // entry itself is the single fault.
        WriteScreen("""{ "target": "#", "component": "Panel", "method": "Open" }""", "\"setWhenPlaced\": [\"Panel.optional\"],");
        var content = Read(out _);
        Assert.Equal("templates/screen.json: setWhenPlaced: 'Panel.optional' is not a required field of this template", Assert.Single(content.problems));
    }
}
