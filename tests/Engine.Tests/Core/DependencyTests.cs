
namespace HordeRunner.Engine.Tests.Core;

public class DependencyTests
{
    public sealed class Scoreboard { public int points; }
    public sealed class Weather { }
    public sealed class Almanac { public readonly World world; public Almanac(World w) => world = w; }

    class Reader : Component
    {
        [Dependency] public Scoreboard scoreboard;
        [Dependency(optional = true)] public Weather weather;
        public Scoreboard seenInCreate;
        protected override void OnCreate() => seenInCreate = scoreboard;
    }

    sealed class DerivedReader : Reader
    {
        [Dependency] Almanac m_Almanac;
        public Almanac almanac => m_Almanac;
    }

    [WorldService]
    sealed class Tower : Component { }

    [WorldService]
    public sealed class Bell { public int rung; }

    sealed class Ringer : Component
    {
        [Dependency] public Bell bell;
    }

    sealed class Watchman : Component
    {
        [Dependency] public Tower tower;
        public Tower seenInCreate;
        protected override void OnCreate() => seenInCreate = tower;
    }

    [Fact]
    public void A_service_component_serves_the_others_of_its_tree_before_any_is_created_and_the_first_alive_keeps_its_place()
    {
        var (w, log) = Make();
        using var _ = log;
        // The watchman comes first in the tree, the tower it needs after it.
        var town = new SceneObject("Town");
        var watch = new SceneObject("Watch");
        watch.transform.SetParent(town.transform, false);
        var watchman = watch.AddComponent<Watchman>();
        var tower = new SceneObject("Tower");
        tower.transform.SetParent(town.transform, false);
        var first = tower.AddComponent<Tower>();
        w.Adopt(town);
        Assert.Same(first, watchman.seenInCreate);
        Assert.Same(first, w.services.Get<Tower>());

        // A second tower (a kept singleton's duplicate in the next scene) leaves the first in place.
        var again = w.CreateObject("Tower2");
        again.AddComponent<Tower>();
        w.Adopt(BuildWatch(out var late));
        Assert.Same(first, late.tower);
        Assert.Equal(0, log.Count(LogLevel.Error));

        // Gone, its place goes to the next copy that arrives.
        w.DestroyImmediate(town);
        var next = new SceneObject("Tower3");
        var replacement = next.AddComponent<Tower>();
        w.Adopt(next);
        Assert.Same(replacement, w.services.Get<Tower>());
    }

    static SceneObject BuildWatch(out Watchman watchman)
    {
        var so = new SceneObject("Late watch");
        watchman = so.AddComponent<Watchman>();
        return so;
    }

    static (World world, Log.Capture log) Make()
    {
        var w = new World();
        return (w, Log.StartCapture());
    }

    [Fact]
    public void Fields_are_filled_from_the_world_before_OnCreate_and_an_optional_one_may_stay_empty()
    {
        var (w, log) = Make();
        using var _ = log;
        var board = new Scoreboard();
        w.services.Set(board);
        var r = w.CreateObject("Board").AddComponent<Reader>();
        Assert.Same(board, r.scoreboard);
        Assert.Same(board, r.seenInCreate);
        Assert.Null(r.weather);

        // Added to an object switched off (a hidden screen adding its pieces), it has them before it is created.
        var hidden = w.CreateObject("Hidden");
        hidden.SetActive(false);
        var later = hidden.AddComponent<Reader>();
        Assert.Same(board, later.scoreboard);
        Assert.Null(later.seenInCreate);
        hidden.SetActive(true);
        Assert.Same(board, later.seenInCreate);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_missing_service_is_an_error_naming_the_component_and_its_path()
    {
        var (w, log) = Make();
        using var _ = log;
        var parent = w.CreateObject("Hud");
        var child = w.CreateObject("Score", parent.transform);
        child.AddComponent<Reader>();
        Assert.True(log.Contains(LogLevel.Error, "Reader on 'Hud/Score' needs a Scoreboard (scoreboard)"));
    }

    [Fact]
    public void Base_class_fields_count_and_a_provider_makes_a_service_once_per_world()
    {
        WorldServices.Provide(static w => new Almanac(w));
        var (a, log) = Make();
        using var _ = log;
        a.services.Set(new Scoreboard());
        var first = a.CreateObject("One").AddComponent<DerivedReader>();
        var second = a.CreateObject("Two").AddComponent<DerivedReader>();
        Assert.NotNull(first.scoreboard);
        Assert.Same(a, first.almanac.world);
        Assert.Same(first.almanac, second.almanac);
        Assert.Same(first.almanac, a.services.Get<Almanac>());

        var b = new World();
        b.services.Set(new Scoreboard());
        Assert.Same(b, b.CreateObject("Three").AddComponent<DerivedReader>().almanac.world);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_plain_world_service_is_made_once_per_world_on_first_need_and_its_front_door_reads_the_threads_world()
    {
        var (a, log) = Make();
        using var _ = log;
        var one = a.CreateObject("One").AddComponent<Ringer>();
        var two = a.CreateObject("Two").AddComponent<Ringer>();
        Assert.NotNull(one.bell);
        Assert.Same(one.bell, two.bell);
        a.MakeCurrent();
        Assert.Same(one.bell, FrontDoor.State<Bell>());

        var b = new World();
        var three = b.CreateObject("Three").AddComponent<Ringer>();
        Assert.NotSame(one.bell, three.bell);
        Assert.Same(three.bell, FrontDoor.State<Bell>());
        Assert.Equal(0, log.Count(LogLevel.Error));

        // A worker thread has no world: the door says so instead of handing out a stray registry.
        Exception onWorker = null;
        var worker = new Thread(() =>
        {
            try { FrontDoor.Get<Bell>(); }
            catch (Exception e) { onWorker = e; }
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
        Assert.IsType<InvalidOperationException>(onWorker);
        Assert.Contains("No world is current on thread", onWorker.Message);
        b.Close();
    }
}
