namespace HordeRunner.Engine.Tests.Core;

public class CopyTests
{
    [Serializable]
    public sealed class Slot { public SceneObject target; public int weight; }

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
        Assert.NotSame(h.slots[0], ch.slots[0]);
        Assert.Equal(7, ch.slots[0].weight);
        Assert.NotSame(h.numbers, ch.numbers);
        Assert.Null(ch.callback);
        Assert.Equal(new Vec3(11, 2, 3), copiedChild.transform.position);
        // The template itself is untouched and never entered the world.
        Assert.Null(template.world);
        Assert.Same(child, h.child);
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
