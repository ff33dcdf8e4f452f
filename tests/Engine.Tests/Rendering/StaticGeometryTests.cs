
namespace HordeRunner.Engine.Tests.Rendering;

/// <summary>A static group tells the renderer what it may upload once: only the renderers under its
/// first children count, and whatever could change them moves the scene's static version.</summary>
public class StaticGeometryTests
{
    /// <summary>
    /// Holds one scene with a named renderer for each role, so a case can change exactly one of
    /// them.
    /// </summary>
    sealed class Group
    {
        public World world = new();
        public StaticGeometry group;
        public MeshRenderer root, scenery, nested, inactive, placed, outside;
        public RenderScene scene => RenderScene.For(world);
    }

    static MeshRenderer Renderer(World w, string name, Transform parent)
    {
        var r = w.CreateObject(name, parent).AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Cube(1f);
        return r;
    }

    /// <summary>A root with its own renderer, two authored children (one switched off), then one placed later, and a renderer elsewhere.</summary>
    static Group Make()
    {
        var g = new Group();
        var w = g.world;
        var root = w.CreateObject("Segment");
        g.root = root.AddComponent<MeshRenderer>();
        g.root.mesh = MeshBuilder.Cube(1f);
        g.scenery = Renderer(w, "House", root.transform);
        g.nested = Renderer(w, "Window", g.scenery.transform);
        g.inactive = Renderer(w, "Hidden", root.transform);
        // Hidden is one of the first two children, so it is left out for being inactive, not for
        // its place in the order.
        g.inactive.sceneObject.SetActive(false);
        g.group = root.AddComponent<StaticGeometry>();
        // The limit counts direct children: House and Hidden fill it, Window comes in through
        // House, and Obstacle, the third child, stays out.
        g.group.staticChildren = 2;
        g.placed = Renderer(w, "Obstacle", root.transform);
        g.outside = Renderer(w, "Runner", null);
        return g;
    }

    [Fact]
    public void Only_the_enabled_renderers_under_the_first_children_are_collected()
    {
        var g = Make();
        var got = new List<MeshRenderer>();
        g.group.Collect(got);
        Assert.Equal(new[] { g.root, g.scenery, g.nested }, got);
        Assert.Single(g.scene.staticGroups);

        g.nested.enabled = false;
        got.Clear();
        g.group.Collect(got);
        Assert.Equal(new[] { g.root, g.scenery }, got);
    }

    [Fact]
    public void What_can_change_the_group_moves_the_static_version_and_nothing_else_does()
    {
        // Each row gives a label, a change and whether it must move the version. A needless move
        // matters too, since it would make static data look changed.
        var cases = new (string what, Action<Group> change, bool moves)[]
        {
            ("a member switched off", g => g.scenery.enabled = false, true),
            ("a member's object switched off", g => g.nested.sceneObject.SetActive(false), true),
            ("the group switched off", g => g.root.sceneObject.SetActive(false), true),
            ("the group marked changed", g => g.group.MarkChanged(), true),
            ("a renderer placed on the group later switched off", g => g.placed.enabled = false, false),
            ("a renderer elsewhere switched off", g => g.outside.enabled = false, false),
            ("the whole group moved (it is drawn with its object's matrix)", g => g.root.transform.position = new Vec3(0, 0, -100), false),
        };
        foreach (var (what, change, moves) in cases)
        {
            // A fresh scene for each row keeps one change from affecting the next.
            var g = Make();
            // Collecting first puts the group in the state of having been read, and the version is
            // taken only afterwards, so whatever Collect does to it is not counted.
            g.group.Collect(new List<MeshRenderer>());
            int before = g.scene.staticVersion;
            change(g);
            Assert.True(moves == (g.scene.staticVersion != before), $"{what}: version {before} -> {g.scene.staticVersion}");
        }
    }

    [Fact]
    public void A_switched_off_group_leaves_the_scene_and_comes_back_when_switched_on()
    {
        var g = Make();
        g.root.sceneObject.SetActive(false);
        Assert.Empty(g.scene.staticGroups);
        g.root.sceneObject.SetActive(true);
        Assert.Single(g.scene.staticGroups);
    }
}
