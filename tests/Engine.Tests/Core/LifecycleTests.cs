
namespace HordeRunner.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public static readonly List<string> calls = new();
        public string id = "";
        protected override void OnCreate() => calls.Add(id + ":create");
        protected override void OnEnable() => calls.Add(id + ":enable");
        protected override void OnFirstFrame() => calls.Add(id + ":first");
        protected override void FrameTick() => calls.Add(id + ":tick");
        protected override void OnDisable() => calls.Add(id + ":disable");
        protected override void OnDestroyed() => calls.Add(id + ":destroyed");
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        Recorder.calls.Clear();
        var world = new World();
        var so = world.CreateObject("a");
        so.AddComponent(new Recorder { id = "a" });
        Assert.Equal(new[] { "a:create", "a:enable" }, Recorder.calls);

        world.Step(0.016f);
        Assert.Equal(new[] { "a:create", "a:enable", "a:first", "a:tick" }, Recorder.calls);

        Recorder.calls.Clear();
        world.Destroy(so);
        Assert.False(so.isDestroyed);
        world.Step(0.016f);
        Assert.True(so.isDestroyed);
        Assert.Equal(new[] { "a:tick", "a:disable", "a:destroyed" }, Recorder.calls);
        Assert.Empty(world.roots);
    }

    [TickedOnlyWhenDrawn]
    sealed class LookOnly : Component
    {
        public int ticks, firstFrames;
        protected override void OnFirstFrame() => firstFrames++;
        protected override void FrameTick() => ticks++;
    }

    sealed class DrawingRenderer : IRenderer
    {
        public int width => 640;
        public int height => 480;
        public void Render(World world) { }
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void A_look_only_component_is_ticked_only_in_a_world_that_draws(bool drawn, int ticksAfterThreeFrames)
    {
        var world = new World(drawn ? new Backends { renderer = new DrawingRenderer() } : null);
        var so = world.CreateObject("coin");
        var look = (LookOnly)so.AddComponent(new LookOnly());
        var plain = so.AddComponent(new Recorder { id = "plain" });
        for (int i = 0; i < 3; i++) world.Step(0.016f);
        Assert.Equal(1, look.firstFrames);
        Assert.Equal(ticksAfterThreeFrames, look.ticks);
        // Switched off and on again (a pooled copy used once more), it is ticked as before, and others always are.
        so.SetActive(false);
        world.Step(0.016f);
        so.SetActive(true);
        world.Step(0.016f);
        Assert.Equal(drawn ? 4 : 0, look.ticks);
        Assert.True(plain.isActiveAndEnabled);
        // Destroyed at the end of its last frame, ticked in it where the world draws, then never again.
        world.Destroy(so);
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.Equal(drawn ? 5 : 0, look.ticks);
    }

    sealed class Diary : Component
    {
        public List<string> log = new();
        protected override void OnCreate() => log.Add("create");
        protected override void OnEnable() => log.Add("enable");
        protected override void OnFirstFrame() => log.Add("first");
        protected override void OnDisable() => log.Add("disable");
        protected override void OnDestroyed() => log.Add("destroyed");
    }

    [Fact]
    public void Each_stage_is_passed_once_whatever_the_order_of_switches()
    {
        var world = new World();
        var d = world.CreateObject("d").AddComponent<Diary>();
        // Switched off before its first frame: the first frame waits for it to come back.
        d.enabled = false;
        world.Step(0.016f);
        d.enabled = true;
        world.Step(0.016f);
        d.enabled = false;
        d.enabled = true;
        world.Step(0.016f);
        Assert.Equal(new[] { "create", "enable", "disable", "enable", "first", "disable", "enable" }, d.log);

        // A copy of a started component lives its own life from the start.
        var copy = world.Instantiate(d.sceneObject, Vec3.Zero, Quat.Identity).GetComponent<Diary>();
        copy.log.Clear();
        world.Step(0.016f);
        world.Destroy(copy.sceneObject);
        world.Step(0.016f);
        Assert.Equal(new[] { "first", "disable", "destroyed" }, copy.log);

        // An object that was never active is never created, so it has nothing to tear down.
        var asleep = new SceneObject("asleep");
        asleep.SetActive(false);
        var never = asleep.AddComponent<Diary>();
        world.Adopt(asleep);
        world.Destroy(asleep);
        world.Step(0.016f);
        Assert.Empty(never.log);
    }

    sealed class DestroysPartner : Component
    {
        public Component partner;
        public SceneObject partnerObject;
        protected override void OnDestroyed()
        {
            Recorder.calls.Add("chain:destroyed");
            world.Destroy(partner);
            world.Destroy(partnerObject);
        }
    }

    [Fact]
    public void Destroys_queued_while_destroying_are_carried_out_in_the_same_frame()
    {
        Recorder.calls.Clear();
        var world = new World();
        var so = world.CreateObject("a");
        var other = world.CreateObject("b");
        var partner = so.AddComponent(new Recorder { id = "p" });
        var chain = so.AddComponent(new DestroysPartner { partner = partner, partnerObject = other });
        other.AddComponent(new Recorder { id = "b" });
        world.Step(0.016f);

        Recorder.calls.Clear();
        world.Destroy(chain);
        world.Step(0.016f);
        Assert.Contains("chain:destroyed", Recorder.calls);
        Assert.Contains("p:destroyed", Recorder.calls);
        Assert.Contains("b:destroyed", Recorder.calls);
        Assert.Null(so.GetComponent<Recorder>());
        Assert.True(other.isDestroyed);
    }

    sealed class Marker : Component { }

    [Fact]
    public void Roots_follow_reparenting_and_an_object_destroyed_with_its_new_parent_leaves_the_world()
    {
        var world = new World();
        var segment = world.CreateObject("segment");
        var template = new SceneObject("obstacle");
        template.AddComponent<Marker>();
        var copy = world.Instantiate(template, Vec3.Zero, Quat.Identity);
        Assert.Contains(copy, world.roots);

        copy.transform.SetParent(segment.transform, true);
        Assert.DoesNotContain(copy, world.roots);
        // Found once, under its parent, not a second time as a stale root.
        Assert.Single(world.FindAll<Marker>());

        var taken = world.CreateObject("taken", segment.transform);
        taken.transform.SetParent(null, true);
        Assert.Contains(taken, world.roots);
        Assert.Same(taken, world.Find("taken"));

        world.Destroy(segment);
        world.Step(0.016f);
        Assert.True(copy.isDestroyed);
        Assert.Equal(new[] { "taken" }, world.roots.Select(r => r.name));
    }
}
