
namespace HordeRunner.Game.Tests.Run;

/// <summary>
/// Covers the order, place and contents of segments. `At` and `RotAt` read a segment's path at a
/// fraction from 0, its entry, to 1, its exit.
/// </summary>
public class TrackLayingTests
{
    static Vec3 At(TrackSegment s, float t) { s.GetPointAt(t, out var p, out _); return p; }
    static Quat RotAt(TrackSegment s, float t) { s.GetPointAt(t, out _, out var r); return r; }

    /// <summary>
    /// Compares by distance and not by component, since chained rotations add small float errors.
    /// </summary>
    static void Near(Vec3 expected, Vec3 actual, float eps = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void FirstSegmentStartsAtTheManagerAndEachNextOneAtThePreviousExit()
    {
        using var fx = new FixtureContent().Pickups().Segment("turn", 30, 3, exitYaw: 30).Obstacle("block", "AllLaneObstacle");
        fx.Theme("Day", false, (10000, true, new[] { "turn", "turn", "turn" }, new[] { "block" }),
                               (10000, true, new[] { "turn", "turn" }, new[] { "block" }));
        using var run = new RunHarness(fx.Write());
        // Moved before the level loads, because the first segment takes its place from the
        // manager. An offset from zero shows that the position is really used.
        run.manager.transform.position = new Vec3(5, 0, 10);
        run.StartRun();
        run.Step(20);

        var segs = run.manager.segments;
        Assert.True(segs.Count >= 5);
        Near(new Vec3(5, 0, 10), At(segs[0], 0));
        for (int i = 1; i < segs.Count; i++)
        {
            Near(At(segs[i - 1], 1), At(segs[i], 0));
            // A quaternion and its negative are the same rotation, hence the absolute value.
            // 0.9999 allows about 1.6 degrees, far less than one 30-degree turn.
            Assert.True(MathF.Abs(Quat.Dot(RotAt(segs[i - 1], 1), segs[i].transform.rotation)) > 0.9999f);
        }
        // The turns add up: the fifth segment runs 4 × 30 degrees off the first.
        Assert.True(MathF.Abs(Quat.Dot(MathX.Euler(0, 120, 0), segs[4].transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void ZonesRunZeroThenCycleOneTwoAndInOrderZonesEndAfterTheirTemplates()
    {
        using var fx = new FixtureContent().Pickups().Segment("s0").Segment("a").Segment("b").Segment("c").Segment("z2")
            .Obstacle("block", "AllLaneObstacle");
        fx.Theme("Day", false,
            (10000, true, new[] { "s0" }, new[] { "block" }),
            (10000, true, new[] { "a", "b", "c" }, new[] { "block" }),
            (10000, true, new[] { "z2" }, new[] { "block" }));
        using var run = new RunHarness(fx.Write());
        var laid = new List<(int zone, string name)>();
        // Loads the level by itself and notes its segment by hand, because the callback is set
        // only afterwards. `Begin` then starts the run, and the later segments arrive through the
        // callback.
        run.LoadLevel();
        laid.Add((run.manager.segments[0].zoneId, run.manager.segments[0].sceneObject.name));
        run.manager.newSegmentCreated = s => laid.Add((s.zoneId, s.sceneObject.name));
        run.manager.StartTask(run.manager.Begin());
        run.Step(60);

        var zones = new List<int>();
        // Shortens runs of the same zone to one entry, so the check sees only the changes of zone.
        foreach (var (zone, _) in laid) if (zones.Count == 0 || zones[^1] != zone) zones.Add(zone);
        Assert.Equal(new[] { 0, 1, 2, 1, 2 }, zones.Take(5));
        var names = laid.Select(x => x.name).ToList();
        // Starts at the first "a" so that the number of opening "s0" segments doesn't matter.
        int firstA = names.IndexOf("a");
        Assert.Equal(new[] { "a", "b", "c", "z2", "a", "b", "c" }, names.Skip(firstA).Take(7));
    }

    [Fact]
    public void ZoneChangesOnceItsLengthHasBeenRun()
    {
        using var fx = new FixtureContent().Pickups().Segment("s0").Segment("a").Segment("b").Obstacle("block", "AllLaneObstacle");
        // Zone 0 is not in order, so it doesn't end after its only template; just its length of 40
        // can end it.
        fx.Theme("Day", false,
            (40, false, new[] { "s0" }, new[] { "block" }),
            (10000, false, new[] { "a", "b" }, new[] { "block" }));
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        Assert.Equal(0, run.manager.currentZone);
        // The track is laid ahead, so the change waits for the next free slot after 40 units.
        run.StepUntil(() => run.manager.currentZone == 1);
        Assert.True(run.manager.worldDistance >= 40f);
    }

    [Fact]
    public void RandomZoneNeverRepeatsATemplateAndASingleTemplateIsAlwaysLaid()
    {
        using var fx = new FixtureContent().Pickups().Segment("s0").Segment("a").Segment("b").Segment("c").Obstacle("block", "AllLaneObstacle");
        fx.Theme("Day", false,
            (10000, true, new[] { "s0" }, new[] { "block" }),
            (10000, false, new[] { "a", "b" }, new[] { "block" }));
        using var run = new RunHarness(fx.Write());
        var laid = new List<string>();
        run.manager.newSegmentCreated = s => laid.Add(s.sceneObject.name);
        run.StartRun();
        run.StepUntil(() => laid.Count >= 40, 20000);
        var zone1 = laid.Where(n => n != "s0").ToList();
        // With two templates, never repeating means they must alternate. The zone 0 segments are
        // filtered out first.
        for (int i = 1; i < zone1.Count; i++) Assert.NotEqual(zone1[i - 1], zone1[i]);

        using var fx2 = new FixtureContent().Pickups().Segment("s0").Segment("c").Obstacle("block", "AllLaneObstacle");
        // The same rule with one template to choose from: it has to be laid again and again, or
        // the track would stop.
        fx2.Theme("Day", false, (10000, true, new[] { "s0" }, new[] { "block" }), (10000, false, new[] { "c" }, new[] { "block" }));
        using var run2 = new RunHarness(fx2.Write());
        var laid2 = new List<string>();
        run2.manager.newSegmentCreated = s => laid2.Add(s.sceneObject.name);
        run2.StartRun();
        run2.Step(10);
        Assert.All(laid2.Where(n => n != "s0"), n => Assert.Equal("c", n));
        // Needed because the check above would also pass if zone 1 had never been reached.
        Assert.True(laid2.Count(n => n == "c") >= 5);
    }

    [Fact]
    public void OnlyRandomZonesBeyondTheFirstAreMirroredAndObjectsOnThemStayUnmirrored()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        var laid = new List<TrackSegment>();
        run.manager.newSegmentCreated = laid.Add;
        run.StartRun();
        run.StepUntil(() => laid.Count(s => s.zoneId != 0) >= 30, 40000);

        foreach (var s in laid)
        {
            // A mirrored segment has X scale −1. Its `objectRoot` gets 1 / −1 = −1, and the two
            // cancel to +1, so coins and obstacles keep their shape.
            float sx = s.transform.localScale.X;
            if (s.zoneId == 0) { Assert.Equal(1f, sx); continue; }
            Assert.True(sx == 1f || sx == -1f);
            Assert.Equal(1f / sx, s.objectRoot.transform.localScale.X);
            // The sign takes the segment's own flip and so ends up unmirrored in the world, while
            // the house keeps scale 1 and is mirrored along with the segment.
            Assert.Equal(sx, s.transform.Find("Sign").localScale.X);
            Assert.Equal(1f, s.transform.Find("House").localScale.X);
            // Only segments still on the track are checked for world scale.
            if (!s.isAlive) continue;
            Assert.Equal(1f, s.objectRoot.transform.lossyScale.X, 4);
        }
        // Both directions must turn up among the 30 or more segments, or the checks in the loop
        // would have seen only one case.
        Assert.Contains(laid, s => s.transform.localScale.X < 0);
        Assert.Contains(laid, s => s.zoneId != 0 && s.transform.localScale.X > 0);
    }

    static int ObstaclesOn(TrackSegment s) => s.objectRoot.transform.childCount - 1; // minus "Collectibles"

    [Fact]
    public void TwoSafeSegmentsOpenANormalRunButNotTheTutorial()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        var laid = new List<TrackSegment>();
        run.manager.newSegmentCreated = laid.Add;
        run.StartRun();
        run.Step(30);
        // laid[0] came with the level, before the run began; it carries nothing either.
        Assert.True(laid.Count >= 5);
        // Index 0 is the segment from the level; 1 and 2 are the two safe ones of the run.
        for (int i = 0; i < 3; i++)
        {
            Assert.Empty(laid[i].obstaclePositions);
            Assert.Equal(0, ObstaclesOn(laid[i]));
        }
        Assert.NotEmpty(laid[3].obstaclePositions);
        Assert.True(ObstaclesOn(laid[3]) > 0);
        // After the safe stretch the first obstacle stands at the very entry of the segment.
        Assert.Equal(0f, laid[3].obstaclePositions[0]);
    }

    [Fact]
    public void TutorialSegmentsAllCarryObstacles()
    {
        // Long enough that a 30-unit gap always lands on the segment.
        using var fx = new FixtureContent().Pickups().Segment("a", 60).Segment("b", 60).Obstacle("block", "AllLaneObstacle");
        fx.Theme("Day", false, (10000, false, new[] { "a", "b" }, new[] { "block" }));
        using var run = new RunHarness(fx.Write());
        var laid = new List<TrackSegment>();
        run.manager.newSegmentCreated = laid.Add;
        run.LoadLevel();
        // The tutorial settings are made between loading the level and `Begin`, so the level's own
        // segment is laid as for a normal run and the rest as a tutorial. The Day theme serves as
        // the tutorial theme, which keeps the templates the same.
        run.manager.tutorialThemeData = ThemeDatabase.GetThemeData("Day");
        run.manager.isTutorial = true;
        run.manager.StartTask(run.manager.Begin());
        run.Step(60);
        Assert.Equal(4, run.manager.spawnedSegments);
        // laid[0] came with the level, before the run began.
        Assert.Equal(4, laid.Count);
        var run1 = laid.Skip(1).ToList();
        Assert.All(run1, s => Assert.NotEmpty(s.obstaclePositions));
        // Tutorial gaps are always the largest.
        var starts = run1.SelectMany((s, i) => s.obstaclePositions.Select(t => 60f * i + t * 60f)).ToList();
        // The largest gap of 30 plus the obstacle's own length of 1 puts starts 31 apart, across
        // segment borders too.
        for (int i = 1; i < starts.Count; i++) Assert.Equal(31f, starts[i] - starts[i - 1], 3);
    }

    /// <summary>
    /// Segment i of the run spans 30 × (i − 1) to 30 × i. 350 lies between 330 and 360, which is
    /// segment 12, and a best distance of 0 puts the flag at the entry of segment 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(350, 12)]
    public void FlagMarksTheBestDistanceOnTheSegmentThatSpansIt(int best, int segmentIndex)
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        // Stored before the run starts, since that is when the best distance is taken from the
        // profile. The zero case leaves the profile without a score.
        if (best > 0) PlayerData.instance.InsertScore(1000, best, "me");
        var laid = new List<TrackSegment>();
        run.manager.newSegmentCreated = laid.Add;
        run.StartRun();
        run.StepUntil(() => laid.Count > segmentIndex + 1, 20000);
        run.Step(3);
        // laid[0] came with the level, before the run took the profile's best distance.
        for (int i = 1; i < laid.Count && laid[i].isAlive; i++)
        {
            var flag = laid[i].transform.Find("Flag");
            if (i != segmentIndex) { Assert.True(flag == null, $"flag on segment {i}"); continue; }
            // For 350 the fraction is (350 − 330) / 30, so the flag stands two thirds along the
            // segment's path.
            Assert.NotNull(flag);
            // laid[0] came with the level; segment distances count from its end.
            Near(At(laid[i], (best - 30f * (i - 1)) / laid[i].worldLength), flag.position);
        }
    }
}

public class LevelLoadTests
{
    [Fact]
    public void LevelLoadPreloadsEveryZoneSoTheirSegmentsLayAtOnce()
    {
        using var fx = new FixtureContent().Pickups().Segment("s0").Segment("z1").Segment("z2").Obstacle("block", "AllLaneObstacle");
        fx.Theme("Day", false, (100, true, new[] { "s0" }, new[] { "block" }),
                               (100, true, new[] { "z1" }, new[] { "block" }),
                               (100, true, new[] { "z2" }, new[] { "block" }));
        using var run = new RunHarness(fx.Write());
        run.LoadLevel();
        Assert.True(run.manager.initialized);
        Assert.Single(run.manager.segments);
        Assert.Equal(1, run.manager.spawnedSegments);

        run.manager.StartTask(run.manager.SpawnNewSegment(1, 0));
        Assert.Equal(2, run.manager.segments.Count); // no frame waited for the template
        Assert.True(run.manager.previousLoaded);

        // Every zone is loaded behind the curtain: a later run (templates cached) and a replay's fresh
        // world lay the same segment on the same frame.
        run.manager.StartTask(run.manager.SpawnNewSegment(2, 0));
        Assert.Equal(3, run.manager.segments.Count);
        Assert.True(run.manager.previousLoaded);
    }

    [Fact]
    public void CloudLayerKeepsItsNumberAsOldCloudsFallBehind()
    {
        using var fx = new FixtureContent().Pickups().Segment("a").Obstacle("block", "AllLaneObstacle");
        fx.Theme("Day", false, clouds: true, (100, false, new[] { "a" }, new[] { "block" }));
        using var run = new RunHarness(fx.Write());
        run.manager.minSpeed = run.manager.maxSpeed = 30f;
        run.StartRun();
        var clouds = run.manager.parallaxRoot.transform;
        // `ToList` keeps the original six objects, so the later loop can follow them whatever
        // happens to the children.
        var first = clouds.children.Select(c => c.sceneObject).ToList();
        Assert.Equal(6, first.Count);
        foreach (var c in first)
        {
            Assert.InRange(c.transform.localScale.X, 1.5f, 2.5f); // the template's scale ± a quarter
            Assert.InRange(c.transform.localPosition.Y, 18f, 22f);
        }
        run.Step(1000);
        Assert.True(run.manager.worldDistance > 200, "the run went far enough for every first cloud to fall behind");
        // A cloud that fell behind is placed ahead again rather than copied anew.
        float hero = run.manager.characterController.transform.position.Z;
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i].isDestroyed || !first[i].activeSelf || first[i].transform.localPosition.Z > hero - 60f, $"cloud {i} was left behind");
        // Only active children count, because clouds that were put aside can still hang under the
        // same root.
        Assert.Equal(6, clouds.children.Count(c => c.sceneObject.activeSelf));
    }

    [Fact]
    public void ThemeWithASingleZoneStaysInItInsteadOfRunningOffTheEnd()
    {
        using var fx = new FixtureContent().Pickups().Segment("a").Segment("b").Obstacle("block", "AllLaneObstacle");
        // At speed 30 the 1000 steps, about 20 seconds, pass the zone's length of 40 many times
        // over. Each time the next zone would be index 1, which doesn't exist here.
        fx.Theme("Day", false, (40, false, new[] { "a", "b" }, new[] { "block" }));
        using var run = new RunHarness(fx.Write());
        run.manager.minSpeed = run.manager.maxSpeed = 30f;
        run.StartRun();
        int laid = 0;
        // Set after `StartRun`, so only segments laid during the long run count. They show that
        // the track goes on growing and doesn't just stay at zone 0.
        run.manager.newSegmentCreated = _ => laid++;
        run.Step(1000);
        Assert.Equal(0, run.manager.currentZone);
        Assert.True(laid > 10);
    }
}
