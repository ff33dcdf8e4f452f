
namespace HordeRunner.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so entries outlive the test that made them. xUnit runs the tests of one class
        /// one after another, which keeps the tests here from mixing their entries.
        /// </summary>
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
        // The id is set before the component is added because create and enable run inside
        // AddComponent; set later, those two entries would have an empty prefix.
        so.AddComponent(new Recorder { id = "a" });
        Assert.Equal(new[] { "a:create", "a:enable" }, Recorder.calls);

        world.Step(0.016f);
        Assert.Equal(new[] { "a:create", "a:enable", "a:first", "a:tick" }, Recorder.calls);

        Recorder.calls.Clear();
        world.Destroy(so);
        // Destroy only queues the object. It stays alive until the step, which is why the expected
        // calls below still begin with a tick.
        Assert.False(so.isDestroyed);
        world.Step(0.016f);
        Assert.True(so.isDestroyed);
        Assert.Equal(new[] { "a:tick", "a:disable", "a:destroyed" }, Recorder.calls);
        Assert.Empty(world.roots);
    }

    sealed class Ticker : Component
    {
        public List<string> calls;
        public string id = "";
        public bool fails, wants = true;
        public int asked;
        protected override bool wantsFrameTicks { get { asked++; return wants; } }
        protected override void FrameTick()
        {
            calls.Add(id);
            if (fails) throw new InvalidOperationException("broken " + id);
        }
        protected override void PhysicsTick()
        {
            calls.Add(id + ":fixed");
            if (fails) throw new InvalidOperationException("broken fixed " + id);
        }
    }

    [Fact]
    public void A_tick_that_throws_is_logged_and_the_rest_tick_in_order_every_frame()
    {
        var calls = new List<string>();
        var world = new World();
        using var log = Log.StartCapture();
        foreach (var (id, fails) in new[] { ("a", false), ("b", true), ("c", true), ("d", false) })
            world.CreateObject(id).AddComponent(new Ticker { id = id, fails = fails, calls = calls });
        world.Step(world.time.fixedDeltaTime);
        world.Step(world.time.fixedDeltaTime);
        Assert.Equal(new[] { "a:fixed", "b:fixed", "c:fixed", "d:fixed", "a", "b", "c", "d" }, calls.Skip(calls.Count - 8));
        Assert.Equal(2 * 8, calls.Count);
        Assert.Equal(8, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "Ticker on 'c'") && log.Contains(LogLevel.Error, "broken fixed c"));
    }

    [Fact]
    public void A_component_that_wants_no_frame_ticks_is_left_out_until_it_is_enabled_again()
    {
        var calls = new List<string>();
        var world = new World();
        var t = new Ticker { id = "a", wants = false, calls = calls };
        world.CreateObject("a").AddComponent(t);
        world.Step(world.time.fixedDeltaTime);
        Assert.DoesNotContain("a", calls);
        Assert.Contains("a:fixed", calls);   // only the frame ticks are left out
        t.enabled = false;
        t.wants = true;
        t.enabled = true;
        world.Step(world.time.fixedDeltaTime);
        Assert.Equal(1, calls.Count(c => c == "a"));
        t.enabled = false;
        world.Step(world.time.fixedDeltaTime);
        Assert.Equal(1, calls.Count(c => c == "a"));
        Assert.Equal(2, t.asked);
    }

    sealed class Diary : Component
    {
        /// <summary>
        /// A public list counts as authored, so a copy starts with the entries its source had at
        /// that time.
        /// </summary>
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
        // Going off and on after the first frame repeats disable and enable but not the
        // first-frame hook, so the step that follows adds nothing to the log.
        d.enabled = false;
        d.enabled = true;
        world.Step(0.016f);
        Assert.Equal(new[] { "create", "enable", "disable", "enable", "first", "disable", "enable" }, d.log);

        // A copy of a started component lives its own life from the start.
        var copy = world.Instantiate(d.sceneObject, Vec3.Zero, Quat.Identity).GetComponent<Diary>();
        // Drops the entries carried over from the source and those written while the copy was
        // made. What remains to be seen is that the copy gets a first frame of its own although
        // its source has already had one.
        copy.log.Clear();
        world.Step(0.016f);
        world.Destroy(copy.sceneObject);
        world.Step(0.016f);
        Assert.Equal(new[] { "first", "disable", "destroyed" }, copy.log);

        // An object that was never active is never created, so it has nothing to tear down.
        var asleep = new SceneObject("asleep");
        // Switched off before the world adopts it, so the create hook has not run when the destroy
        // is carried out. Disable and destroyed must then stay silent too, as they would undo
        // something that was never set up.
        asleep.SetActive(false);
        var never = asleep.AddComponent<Diary>();
        world.Adopt(asleep);
        world.Destroy(asleep);
        world.Step(0.016f);
        Assert.Empty(never.log);
    }

    /// <summary>
    /// Queues two further destroys from inside its own teardown, one for a component and one for a
    /// whole object. It relies on world still being set while OnDestroyed runs.
    /// </summary>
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
        // The partner sits on the same object as the chain, the other target on a separate root,
        // so the nested requests reach both a sibling component and an unrelated object.
        var chain = so.AddComponent(new DestroysPartner { partner = partner, partnerObject = other });
        other.AddComponent(new Recorder { id = "b" });
        world.Step(0.016f);

        Recorder.calls.Clear();
        world.Destroy(chain);
        // One step has to carry out all three destroys. If the queue were read only once, the two
        // requests added during teardown would wait for the next frame and the checks below would
        // fail.
        world.Step(0.016f);
        Assert.Contains("chain:destroyed", Recorder.calls);
        Assert.Contains("p:destroyed", Recorder.calls);
        Assert.Contains("b:destroyed", Recorder.calls);
        // Only components of this object were destroyed, so it can still be asked, and the
        // destroyed Recorder must be gone from it.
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

        // Gaining a parent has to take the copy off the root list. If it stayed there, a search
        // that walks down from the roots would meet it twice.
        copy.transform.SetParent(segment.transform, true);
        Assert.DoesNotContain(copy, world.roots);
        // Found once, under its parent, not a second time as a stale root.
        Assert.Single(world.FindAll<Marker>());

        // The opposite direction: an object created under a parent becomes a root once its parent
        // is set to null, and has to be added to the list.
        var taken = world.CreateObject("taken", segment.transform);
        taken.transform.SetParent(null, true);
        Assert.Contains(taken, world.roots);
        Assert.Same(taken, world.Find("taken"));

        // The copy is now a child of the segment and goes with it. The object taken out earlier is
        // not, so it must be the one root left.
        world.Destroy(segment);
        world.Step(0.016f);
        Assert.True(copy.isDestroyed);
        Assert.Equal(new[] { "taken" }, world.roots.Select(r => r.name));
    }
}
