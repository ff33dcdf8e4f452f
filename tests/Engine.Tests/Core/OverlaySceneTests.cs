
namespace HordeRunner.Engine.Tests.Core;

public sealed class OverlaySceneTests
{
    /// <summary>Scenes made in code: each has a camera root and a canvas root.</summary>
    sealed class TwoRootScenes : ISceneSource
    {
        public bool Contains(string name) => name is "Below" or "Above";
        /// <summary>
        /// The camera is added before the first yield and the canvas after it, so the list is
        /// incomplete at progress 0.5 and must not be taken as finished there.
        /// </summary>
        public IEnumerator<float> Build(string name, List<SceneObject> roots)
        {
            var cam = new SceneObject(name + "Camera");
            cam.AddComponent<Camera>();
            roots.Add(cam);
            yield return 0.5f;
            var ui = new SceneObject(name + "Canvas");
            ui.AddComponent<Canvas>();
            roots.Add(ui);
            yield return 1f;
        }
    }

    static World MakeWorld()
    {
        var w = new World();
        w.scenes.AddSource(new TwoRootScenes());
        w.scenes.LoadSceneNow("Below");
        return w;
    }

    static void StepUntil(World w, Func<bool> done)
    {
        // At most 20 frames, so a load that never completes fails the assertion instead of hanging
        // the run.
        for (int i = 0; i < 20 && !done(); i++) w.Step(1f / 60f);
        Assert.True(done());
    }

    [Fact]
    public void An_overlay_adds_the_roots_it_keeps_and_leaves_the_scene_below_alone()
    {
        var w = MakeWorld();
        // The filter is asked about each root. Only the canvas passes, so the overlay brings no
        // second camera into the world.
        var op = w.scenes.LoadSceneAdditiveAsync("Above", r => r.GetComponent<Canvas>() != null);
        StepUntil(w, () => op.isDone);
        Assert.Equal("Below", w.scenes.activeSceneName);
        Assert.NotNull(w.Find("BelowCamera"));
        Assert.NotNull(w.Find("AboveCanvas"));
        Assert.Null(w.Find("AboveCamera"));
        Assert.True(w.scenes.IsLoadedOnTop("Above"));
        // A second overlay of the same scene is refused.
        Assert.True(w.scenes.LoadSceneAdditiveAsync("Above").failed);

        Assert.True(w.scenes.UnloadAdditive("Above"));
        // The roots are looked for after a step, which leaves room for a removal that waits for
        // the end of the frame.
        w.Step(1f / 60f);
        Assert.Null(w.Find("AboveCanvas"));
        Assert.NotNull(w.Find("BelowCanvas"));
        Assert.False(w.scenes.IsLoadedOnTop("Above"));
        Assert.False(w.scenes.UnloadAdditive("Above"));
    }

    [Fact]
    public void A_full_load_replaces_the_overlays_and_one_unloaded_while_building_never_arrives()
    {
        var w = MakeWorld();
        var op = w.scenes.LoadSceneAdditiveAsync("Above");
        // Unloaded before any step. The operation must still end, marked as failed, or code
        // waiting on isDone would wait forever.
        w.scenes.UnloadAdditive("Above");
        StepUntil(w, () => op.isDone);
        Assert.True(op.failed);
        Assert.Null(w.Find("AboveCanvas"));

        // The same name loads again, so the cancelled attempt must not leave it marked as loaded.
        op = w.scenes.LoadSceneAdditiveAsync("Above");
        StepUntil(w, () => op.isDone);
        w.scenes.LoadSceneNow("Below");
        // No step comes between, so LoadSceneNow has to remove the overlay before it returns.
        Assert.False(w.scenes.IsLoadedOnTop("Above"));
        Assert.Null(w.Find("AboveCanvas"));
    }
}
