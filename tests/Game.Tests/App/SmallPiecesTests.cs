using System.Collections;

namespace HordeRunner.Game.Tests.App;

public sealed class SmallPiecesTests
{
    /// <summary>
    /// A refused address, the empty one included, must leave the opener uncalled and log a warning;
    /// an accepted one logs no such warning.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/horde", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open; rm -rf /", false)]
    [InlineData("", false)]
    public void OpenURL_opens_only_web_pages(string address, bool opened)
    {
        var previous = OpenURL.opener;
        var seen = new List<Uri>();
        // The opener is static: replacing it keeps a real browser from opening, and the finally
        // block puts it back.
        OpenURL.opener = seen.Add;
        try
        {
            var w = new World();
            var button = w.CreateObject("Site").AddComponent<OpenURL>();
            button.websiteAddress = address;
            using var log = Log.StartCapture();
            button.OpenURLOnClick();
            Assert.Equal(opened ? 1 : 0, seen.Count);
            Assert.Equal(!opened, log.Contains(LogLevel.Warning, "only http and https"));
        }
        finally { OpenURL.opener = previous; }
    }

    [Fact]
    public void Persistent_tasks_outlive_their_caller_and_scene_changes()
    {
        var w = new World();
        // StartStaticTask is given no world, so one has to be current first.
        w.MakeCurrent();
        int steps = 0;
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        var caller = w.CreateObject("Caller");
        TaskHandler.StartStaticTask(Count());
        w.Destroy(caller);
        w.Step(0.01f);
        // Counted after a step rather than assumed, so the check doesn't depend on whether
        // starting a task already runs it to its first yield.
        int afterDestroy = steps;
        w.Step(0.01f);
        Assert.Equal(afterDestroy + 1, steps);
        Assert.True(TaskHandler.instance.sceneObject.keepAcrossScenes);

        // Disabling the runner destroys its object; the next use makes a new one.
        var first = TaskHandler.instance;
        first.enabled = false;
        w.Step(0.01f);
        Assert.True(first.sceneObject.isDestroyed);
        Assert.NotSame(first, TaskHandler.instance);
    }

    /// <summary>
    /// Only objects with a renderer change layer. Root and Pivot have none and stay at 0, while Hat
    /// is reached although it is inactive and two levels down.
    /// </summary>
    [Fact]
    public void Layer_utility_reaches_inactive_renderers_and_leaves_other_objects()
    {
        var w = new World();
        var root = w.CreateObject("Preview");
        var body = w.CreateObject("Body", root.transform);
        body.AddComponent<MeshRenderer>();
        var hidden = w.CreateObject("Hat", body.transform);
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);
        var empty = w.CreateObject("Pivot", root.transform);
        Helpers.SetRendererLayerRecursive(root, 5);
        Assert.Equal(5, body.layer);
        Assert.Equal(5, hidden.layer);
        Assert.Equal(0, empty.layer);
        Assert.Equal(0, root.layer);
    }
}
