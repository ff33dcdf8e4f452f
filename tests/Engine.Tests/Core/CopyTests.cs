/*
 * Checks which fields World.Instantiate carries into a copy, and how SetParent treats placement.
 * Each test builds its own World, so no objects are shared between them. The two copy tests set up
 * a source component, instantiate its object and then compare both sides, since a copy must have
 * the right values without sharing mutable objects with its source. Holder covers references,
 * lists and arrays, while Worker covers the line between authored fields and run-time state.
 */
namespace HordeRunner.Engine.Tests.Core;

public class CopyTests
{
    [Serializable]
    public sealed class Slot { public SceneObject target; public int weight; }

    /// <summary>
    /// The fields take one reference of each kind the copier has to tell apart: into the tree, to
    /// the component itself, out of the tree, and into the tree again but nested in a list or in a
    /// serializable class held by an array.
    /// </summary>
    public sealed class Holder : Component
    {
        public SceneObject child;
        public Holder self;
        public SceneObject outside;
        public List<Transform> list = new();
        public Slot[] slots = Array.Empty<Slot>();
        public int[] numbers = Array.Empty<int>();
        public Action callback;
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_outside_ones()
    {
        var w = new World();
        var outside = w.CreateObject("outside");
        var template = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new Vec3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        h.child = child; h.self = h; h.outside = outside;
        h.list.Add(child.transform);
        h.slots = new[] { new Slot { target = child, weight = 7 } };
        h.numbers = new[] { 1, 2 };
        h.callback = () => { };

        // The template has no world and sits at the origin. Only its root is placed at (10, 0, 0),
        // so the child's local (1, 2, 3) must come out at world (11, 2, 3).
        var copy = w.Instantiate(template, new Vec3(10, 0, 0), Quat.Identity);
        var ch = copy.GetComponent<Holder>();
        var copiedChild = copy.Find("child");
        Assert.NotSame(h, ch);
        Assert.Same(copiedChild, ch.child);
        Assert.Same(ch, ch.self);
        Assert.Same(outside, ch.outside);
        Assert.Same(copiedChild.transform, ch.list[0]);
        Assert.NotSame(h.list, ch.list);
        Assert.Same(copiedChild, ch.slots[0].target);
        // The element must be a new object, not just the array: remapping the target inside a
        // shared Slot would redirect the template's reference as well.
        Assert.NotSame(h.slots[0], ch.slots[0]);
        Assert.Equal(7, ch.slots[0].weight);
        Assert.NotSame(h.numbers, ch.numbers);
        // Delegates are left out of the copy. A carried callback would keep calling into whatever
        // the source's closure had captured.
        Assert.Null(ch.callback);
        Assert.Equal(new Vec3(11, 2, 3), copiedChild.transform.position);
        // The template itself is untouched and never entered the world.
        Assert.Null(template.world);
        // Remapping may write to the copy only. If it wrote to the source, this would be the
        // copied child.
        Assert.Same(child, h.child);
    }

    /// <summary>
    /// Initial values differ from those the test sets (3 and 9, 1 and 4, -1 and 12), so a field
    /// that was not carried shows its initial value. Public fields, [Authored] and
    /// [CarriedToCopies] ones are expected to travel; [NonSerialized] and plain private ones are
    /// not.
    /// </summary>
    public sealed class Worker : Component
    {
        public int capacity = 3;
        public List<int> authoredList = new();
        [Authored] int m_Speed = 1;
        [NonSerialized] public List<string> seenThisRun = new();
        [CarriedToCopies] int m_Calibration = -1;
        readonly Queue<int> m_Jobs = new();
        readonly HashSet<string> m_Seen = new();
        readonly Dictionary<int, string> m_Cache = new();
        int m_Done;
        TaskHandle m_Handle;

        public int speed { get => m_Speed; set => m_Speed = value; }
        public int calibration { get => m_Calibration; set => m_Calibration = value; }
        public Queue<int> jobs => m_Jobs;
        public HashSet<string> seen => m_Seen;
        public Dictionary<int, string> cache => m_Cache;
        public int done { get => m_Done; set => m_Done = value; }
        public TaskHandle handle { get => m_Handle; set => m_Handle = value; }
    }

    /// <summary>
    /// Yields without end, so the task cannot have finished when the copy is made, and a null
    /// handle on the copy is not explained by a completed task.
    /// </summary>
    static System.Collections.IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void A_copy_of_a_live_object_takes_its_authored_fields_and_builds_its_own_run_time_state()
    {
        var w = new World();
        var live = w.CreateObject("worker");
        var o = live.AddComponent<Worker>();
        o.capacity = 9; o.speed = 4; o.calibration = 12;
        o.authoredList.Add(5);
        o.seenThisRun.Add("coin");
        o.jobs.Enqueue(1); o.seen.Add("a"); o.cache[1] = "x"; o.done = 6;
        o.handle = o.StartTask(Forever());
        o.enabled = false;

        var c = w.Instantiate(live, Vec3.Zero, Quat.Identity).GetComponent<Worker>();
        Assert.Equal((9, 4, 12), (c.capacity, c.speed, c.calibration));
        Assert.Equal(new[] { 5 }, c.authoredList);
        Assert.NotSame(o.authoredList, c.authoredList);
        Assert.False(c.enabled, "the enabled switch is authored too");
        // Run-time state is what a new component has: empty, unshared, unstarted.
        Assert.Empty(c.seenThisRun);
        Assert.Empty(c.jobs);
        Assert.Empty(c.seen);
        Assert.Empty(c.cache);
        Assert.Equal(0, c.done);
        Assert.Null(c.handle);
        Assert.NotSame(o.jobs, c.jobs);
        Assert.NotSame(o.seen, c.seen);
        // Writing to the copy and then reading the source shows that the collections are separate
        // in content as well as in identity.
        c.jobs.Enqueue(2);
        c.seen.Add("b");
        Assert.Equal(new[] { 1 }, o.jobs);
        Assert.Equal(new[] { "a" }, o.seen);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_or_local_placement()
    {
        var w = new World();
        var parent = w.CreateObject("p");
        parent.transform.localPosition = new Vec3(5, 0, 0);
        parent.transform.localRotation = MathX.Euler(0, 90, 0);
        var a = w.CreateObject("a");
        a.transform.localPosition = new Vec3(1, 0, 0);
        // World x stays 1 although the parent is at x 5, so the local position has to be
        // recomputed: (-4, 0, 0) from the parent, turned back by 90° about y, gives local (0, 0,
        // -4).
        a.transform.SetParent(parent.transform, worldPositionStays: true);
        Assert.Equal(1f, a.transform.position.X, 4);
        var b = w.CreateObject("b");
        b.transform.localPosition = new Vec3(0, 0, 1);
        b.transform.SetParent(parent.transform, worldPositionStays: false);
        // Local +z under a parent turned 90° about y points along +x.
        Assert.Equal(6f, b.transform.position.X, 4);
        Assert.Equal(0f, b.transform.position.Z, 4);
    }
}
