
namespace HordeRunner.Game.Tests.Run;

public class SpawningTests
{
    /// <summary>Absolute starts of the obstacles on the segments laid after the run began, with their kind.</summary>
    /// <summary>What was placed on a segment, noted when it was laid (a passed segment is parked and laid again).</summary>
    sealed record Laid(List<float> positions, List<string> kinds);

    /// <summary>
    /// Turns fractions along 30-unit segments into distances from the start of the run. `laid[0]`
    /// came with the level and is skipped, so `laid[i]` starts at 30 × (i − 1): position 0 on
    /// `laid[3]` gives 60. The fixture's segments must stay 30 units long for this to hold.
    /// </summary>
    static List<(float start, string kind)> Obstacles(List<Laid> laid)
    {
        var list = new List<(float, string)>();
        for (int i = 1; i < laid.Count; i++)
        {
            float start = 30f * (i - 1);
            var (positions, kinds) = (laid[i].positions, laid[i].kinds);
            // Positions and kinds are paired by index, which needs one child per recorded
            // position, in the same order.
            Assert.Equal(positions.Count, kinds.Count);
            for (int k = 0; k < kinds.Count; k++) list.Add((start + positions[k] * 30f, kinds[k]));
        }
        return list;
    }

    /// <summary>
    /// Takes the kind from the name of each child under `objectRoot`, leaving out the coin holder.
    /// The positions are copied with `ToList` because the segment's own list changes when it is
    /// laid again.
    /// </summary>
    static Laid Note(TrackSegment segment)
    {
        var root = segment.objectRoot.transform;
        var kinds = new List<string>();
        for (int c = 0; c < root.childCount; c++)
            if (root.GetChild(c).sceneObject.name != "Collectibles") kinds.Add(root.GetChild(c).sceneObject.name);
        return new Laid(segment.obstaclePositions.ToList(), kinds);
    }

    /// <summary>
    /// Records segments until there is one more than `segments`, the extra one being the segment
    /// that comes with the level. The callback must be set before `StartRun` to catch that one, as
    /// `Obstacles` counts on it being at index 0. Equal minimum and maximum speeds keep the pace at
    /// 30, one segment a second.
    /// </summary>
    static List<Laid> RunFor(RunHarness run, int segments)
    {
        var laid = new List<Laid>();
        run.manager.newSegmentCreated = s => laid.Add(Note(s));
        run.manager.minSpeed = run.manager.maxSpeed = 30f;
        run.StartRun();
        run.StepUntil(() => laid.Count > segments, 40000);
        return laid;
    }

    [Fact]
    public void GapsBetweenObstaclesStayWithinBoundsAcrossSegmentBorders()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        var obstacles = Obstacles(RunFor(run, 60));
        Assert.True(obstacles.Count > 40);
        // The two safe segments cover 0 to 30 and 30 to 60, so the third one begins at 60.
        Assert.Equal(60f, obstacles[0].start); // first one at the entry of the first unsafe segment
        bool crossedBorder = false;
        for (int i = 1; i < obstacles.Count; i++)
        {
            // An obstacle is counted as 1 unit long, so the gap runs from the end of one to the
            // start of the next. Starts at 85 and 100 give 100 − 86 = 14.
            float gap = obstacles[i].start - (obstacles[i - 1].start + 1f);
            Assert.InRange(gap, 10f - 1e-3f, 30f + 1e-3f);
            // Dividing by 30 and dropping the fraction gives the segment's index: 85 falls on
            // segment 2 and 100 on segment 3. At least one such pair is needed, or the bounds
            // would be proven only within segments.
            if ((int)(obstacles[i].start / 30) != (int)(obstacles[i - 1].start / 30)) crossedBorder = true;
        }
        Assert.True(crossedBorder);
    }

    [Fact]
    public void TwoKindsNeverRepeatAndASingleKindIsAlwaysPlaced()
    {
        using var fx = FixtureContent.Standard(new[] { "block", "bar" });
        fx.Obstacle("bar", "AllLaneObstacle", 2f);
        using var run = new RunHarness(fx.Write());
        var obstacles = Obstacles(RunFor(run, 30));
        for (int i = 1; i < obstacles.Count; i++) Assert.NotEqual(obstacles[i - 1].kind, obstacles[i].kind);

        using var fx1 = FixtureContent.Standard(new[] { "bar" });
        fx1.Obstacle("bar", "AllLaneObstacle", 2f);
        using var run1 = new RunHarness(fx1.Write());
        // With a single kind the rule against repeats has to give way; otherwise nothing could
        // follow the first obstacle. The count makes sure the track is really filled.
        var single = Obstacles(RunFor(run1, 30));
        Assert.True(single.Count > 20);
        Assert.All(single, o => Assert.Equal("bar", o.kind));
    }

    /// <summary>
    /// The chance is the number of whole seconds times 0.00005, capped at 1. 1.9 seconds count as 1
    /// and give 0.00005, where the unrounded time would give 0.000095 and fail at six decimals.
    /// 20000 seconds reach exactly 1, which is why the tests below use that value to make a pickup
    /// certain.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.9f, 0.00005f)]
    [InlineData(100f, 0.005f)]
    [InlineData(20000f, 1f)]
    [InlineData(50000f, 1f)]
    public void PickupChanceGrowsWithWholeSecondsWithoutOne(float seconds, float chance) =>
        Assert.Equal(chance, TrackManager.PickupChance(seconds), 6);

    /// <summary>A fresh 30-unit segment far off the track, filled with coins by the spawner alone.</summary>
    static (TrackSegment segment, List<(float z, int lane)> coins) Coins(RunHarness run, int seed, params (int lane, float z0, float z1)[] blockers)
    {
        var template = run.world.content.LoadTemplate("a");
        var segment = run.world.Instantiate(template, new Vec3(50, 0, 0), Quat.Identity).GetComponent<TrackSegment>();
        segment.manager = run.manager;
        foreach (var (lane, z0, z1) in blockers)
        {
            var b = run.world.CreateObject("Blocker");
            b.layer = 9;
            b.transform.position = new Vec3(50 + (lane < 0 ? 0 : lane - 1), 0.5f, (z0 + z1) / 2);
            var box = b.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vec3(lane < 0 ? 3f : 0.2f, 1, z1 - z0);
            box.RefreshShape();
        }
        SharedRandom.current.InitState(seed);
        run.Complete(run.manager.SpawnCoinAndPowerup(segment));
        var coins = new List<(float, int)>();
        var holder = segment.collectibleTransform.transform;
        for (int i = 0; i < holder.childCount; i++)
        {
            var p = holder.GetChild(i).position;
            coins.Add((p.Z, (int)MathF.Round(p.X - 50) + 1));
        }
        return (segment, coins.OrderBy(c => c.Item1).ToList());
    }

    static int FirstLane(int seed) { SharedRandom.current.InitState(seed); return SharedRandom.current.Range(0, 3); }

    [Fact]
    public void CoinTrailRunsEveryOneAndAHalfUnitsInOneLane()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        var (_, coins) = Coins(run, 11);
        // 30 units at 1.5 apart give 20 coins, from 0 to 28.5. Multiples of 1.5 are exact as
        // floats, so no tolerance is needed.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 1.5f), coins.Select(c => c.z));
        Assert.All(coins, c => Assert.Equal(FirstLane(11), c.lane));
    }

    [Fact]
    public void AllLanesBlockedLeavesAHoleAndTheTrailResumesInItsLane()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        var (_, coins) = Coins(run, 5, (-1, 14f, 16f));
        var zs = coins.Select(c => c.z).ToList();
        // Positions within 0.8 of the wall (13.5 to 16.5) have no coin.
        Assert.DoesNotContain(13.5f, zs);
        Assert.DoesNotContain(15f, zs);
        Assert.DoesNotContain(16.5f, zs);
        Assert.Contains(12f, zs);
        Assert.Contains(18f, zs);
        // 20 places less the three at 13.5, 15 and 16.5.
        Assert.Equal(17, coins.Count);
        Assert.All(coins, c => Assert.Equal(FirstLane(5), c.lane));
    }

    [Fact]
    public void BlockedLaneMovesTheTrailOneLaneToTheRightCyclicallyAndItStaysThere()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        int first = FirstLane(3);
        var (_, coins) = Coins(run, 3, (first, 10f, 12f));
        int next = (first + 1) % 3;
        // No place is lost, since the trail changes lane where it is blocked instead of skipping.
        Assert.Equal(20, coins.Count);
        Assert.All(coins.Where(c => c.z < 9f), c => Assert.Equal(first, c.lane));
        // The first blocked place is 10.5; the one at 9 is a full unit from the box. The box ends
        // at 12, so the coins beyond it show that the trail does not return to its first lane.
        Assert.All(coins.Where(c => c.z > 9.5f), c => Assert.Equal(next, c.lane));
    }

    /// <summary>
    /// Changes the flag on the loaded template itself, so it lasts for the rest of that harness.
    /// With one entry in the database, the choice of power-up is certain.
    /// </summary>
    ConsumableDatabase Powerups(RunHarness run, bool canBeSpawned)
    {
        var magnet = run.world.content.LoadTemplate("Magnet").GetComponent<FixturePowerup>();
        magnet.canBeSpawned = canBeSpawned;
        return new ConsumableDatabase { consumbales = new Consumable[] { magnet } };
    }

    [Fact]
    public void DuePowerUpReplacesOneCoinAndResetsItsTimer()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        run.manager.consumableDatabase = Powerups(run, canBeSpawned: true);
        // Makes a power-up certain at the first place, at Z 0. The premium timer is set to zero so
        // that a premium pickup doesn't take one of the remaining places.
        run.manager.timeSincePowerup = 20000f;
        run.manager.timeSinceLastPremium = 0;
        var (segment, coins) = Coins(run, 9);
        var magnet = segment.transform.Find("Magnet");
        Assert.NotNull(magnet);
        Assert.Equal(50f + FirstLane(9) - 1, magnet.position.X, 3);
        Assert.Equal(0f, magnet.position.Z, 3);
        // The magnet hangs on the segment and not on the coin holder, so the holder has 20 − 1
        // children.
        Assert.Equal(19, coins.Count);
        Assert.True(run.manager.timeSincePowerup < 1f);
    }

    [Fact]
    public void PowerUpThatCannotBeSpawnedLeavesItsPlaceEmptyAndKeepsTheTimer()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        run.manager.consumableDatabase = Powerups(run, canBeSpawned: false);
        run.manager.timeSincePowerup = 20000f;
        var (segment, coins) = Coins(run, 9);
        // The timer isn't reset when nothing is placed, so the chance stays at 1 and each of the
        // 20 places goes to the power-up and stays empty.
        Assert.Empty(coins);
        Assert.Null(segment.transform.Find("Magnet"));
        Assert.True(run.manager.timeSincePowerup >= 20000f);
    }

    [Fact]
    public void DuePremiumPickupReplacesOneCoinAndAnEmptyCatalogueIsFine()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        // A power-up is due at each place, but with nothing to choose from it doesn't use the
        // place up: the premium pickup and the coins still get theirs.
        run.manager.consumableDatabase = new ConsumableDatabase();
        run.manager.timeSincePowerup = 20000f;
        run.manager.timeSinceLastPremium = 20000f;
        var (segment, coins) = Coins(run, 4);
        var premium = segment.transform.Find("Premium");
        Assert.NotNull(premium);
        Assert.True(premium.sceneObject.GetComponent<Coin>().isPremium);
        Assert.Equal(19, coins.Count);
        Assert.True(run.manager.timeSinceLastPremium < 1f);
    }

    [Fact]
    public void MissingPickupTemplateIsReportedAndEndsTheTrail()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        run.manager.consumableDatabase = Powerups(run, canBeSpawned: true);
        // Pickups are instantiated by their object's name, so renaming the template leaves the
        // database entry valid while the lookup by name fails. It must come after `Powerups`,
        // which finds the template as "Magnet".
        run.world.content.LoadTemplate("Magnet").name = "Nowhere";
        run.manager.timeSincePowerup = 20000f;
        using var log = Log.StartCapture();
        var (_, coins) = Coins(run, 2);
        Assert.True(log.Has(LogLevel.Warning, "Unable to load consumable Nowhere."));
        // The power-up is due at the very first place, so the trail ends before any coin is laid.
        Assert.Empty(coins);
    }

    /// <summary>
    /// Plays the start of a run in a new harness and flattens it into one list: for each segment
    /// its obstacles, its coins and its scale, in the order laid. Points are local to their
    /// segment, so only the layout counts and not where the segment lies. The scale is included
    /// because it shows whether a segment was mirrored.
    /// </summary>
    static List<Vec3> Layout(int seed)
    {
        using var fx = FixtureContent.Standard(new[] { "block", "bar" });
        fx.Obstacle("bar", "SimpleBarricade", 0.5f);
        using var run = new RunHarness(fx.Write());
        run.manager.trackSeed = seed;
        var laid = new List<TrackSegment>();
        run.manager.newSegmentCreated = laid.Add;
        run.StartRun(seed);
        run.Step(40);
        var points = new List<Vec3>();
        foreach (var s in laid)
        {
            var root = s.objectRoot.transform;
            for (int i = 0; i < root.childCount; i++) points.Add(s.transform.InverseTransformPoint(root.GetChild(i).position));
            var coins = s.collectibleTransform.transform;
            for (int i = 0; i < coins.childCount; i++) points.Add(s.transform.InverseTransformPoint(coins.GetChild(i).position));
            points.Add(s.transform.localScale);
        }
        return points;
    }

    [Fact]
    public void SameSeedRepeatsTheLayoutAndAnotherSeedChangesIt()
    {
        var a = Layout(1234);
        var b = Layout(1234);
        var c = Layout(4321);
        // Guards against two nearly empty lists counting as a repeated layout.
        Assert.True(a.Count > 50);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
