
namespace HordeRunner.Game.Tests.Run;

/// <summary>The themes, segments, obstacles and pickups the game ships.</summary>
public class ShippedThemeTests
{
    /// <summary>
    /// Walks up from the folder of the test binaries until a parent holds `content/catalogue.json`,
    /// so the tests don't depend on the working directory. Reaching the drive root without a match
    /// throws instead of returning null.
    /// </summary>
    static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "catalogue.json"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/catalogue.json");
    }

    [Fact]
    public void BothThemesLoadWithThreeZonesOfRealTemplates()
    {
        using var run = new RunHarness(ContentRoot());
        var content = run.world.content;
        run.Complete(ThemeDatabase.LoadDatabase());
        // The keys are sorted because a dictionary promises no order. The comparison is exact, so
        // adding a third theme to the database means changing this line as well.
        Assert.Equal(new[] { "Day", "Night" }, ThemeDatabase.dictionary.Keys.OrderBy(k => k));

        // Gathers the concrete obstacle types over both themes. A kind that only one theme uses
        // still satisfies the check after the loops.
        var kinds = new HashSet<Type>();
        foreach (var theme in ThemeDatabase.dictionary.Values)
        {
            Assert.Equal(3, theme.zones.Length);
            Assert.True(theme.zones[0].inOrder);
            Assert.NotNull(theme.collectibleTemplate.GetComponent<Coin>());
            Assert.True(theme.premiumCollectible.GetComponent<Coin>().isPremium);
            Assert.NotEmpty(theme.cloudTemplates);
            // Pickups are instantiated by their object's name.
            Assert.True(content.Has(theme.premiumCollectible.name));
            Assert.True(content.Has(theme.flagTemplate.name));
            foreach (var zone in theme.zones)
            {
                Assert.True(zone.segmentList.Length >= 2);
                foreach (var s in zone.segmentList)
                {
                    // The `?.` turns a missing template into null, so the next assertion reports
                    // it instead of a null reference error.
                    var segment = content.LoadTemplate(s.key)?.GetComponent<TrackSegment>();
                    Assert.NotNull(segment);
                    Assert.True(segment.pathParent.transform.childCount >= 2);
                }
                foreach (var o in zone.obstaclesList)
                {
                    var obstacle = content.LoadTemplate(o.key)?.GetComponent<Obstacle>();
                    Assert.NotNull(obstacle);
                    // Layer 9 is also where the coin tests put their blockers. An obstacle on
                    // another layer would not steer the coin trail the way those blockers do.
                    Assert.Equal(9, obstacle.sceneObject.layer);
                    kinds.Add(obstacle.GetType());
                }
            }
        }
        // Every static kind is on the track (zombie kinds may come along too).
        foreach (var t in new[] { typeof(AllLaneObstacle), typeof(TwoLlaneObstacle), typeof(ObstacleComplex),
                                  typeof(LongBarricade), typeof(SimpleBarricade), typeof(PlatformObstacle) })
            Assert.Contains(t, kinds);
        // Stays last, so that problems recorded by any of the template loads above are caught too.
        Assert.Empty(content.problems);
    }

    [Fact]
    public void ARunOnTheDayThemeLaysTrackObstaclesAndCoins()
    {
        using var run = new RunHarness(ContentRoot());
        using var log = Log.StartCapture();
        run.StartRun(2024);
        run.Step(3000); // a minute of running
        // The failure message carries the distance and the captured log, since a run that stops
        // early usually says why there.
        Assert.True(run.manager.worldDistance > 250f, run.manager.worldDistance + " " + string.Join(" / ", log.Lines.Select(l => l.Text)));
        Assert.Equal("Day", run.manager.currentTheme.themeName);
        Assert.True(run.manager.currentZone >= 1);
        int obstacles = 0, coins = 0;
        foreach (var s in run.manager.segments)
        {
            obstacles += s.obstaclePositions.Count;
            coins += s.collectibleTransform.transform.childCount;
        }
        Assert.True(obstacles > 0);
        Assert.True(coins > 0);
        Assert.Empty(run.world.content.problems);
        // The shipped content has no character yet; that is the only complaint.
        Assert.All(log.Lines.Where(l => l.Level >= LogLevel.Warning), l => Assert.StartsWith("Unable to load character", l.Text));
    }

    /// <summary>The camera sits behind the runner at the start: ground must lie there, and only there,
    /// since start segments laid later (the tutorial lays several) would overlap the one before.</summary>
    [Theory]
    [InlineData("Day", false)]
    [InlineData("Night", false)]
    [InlineData("Day", true)]
    public void GroundLiesBehindTheStartAndNowhereElse(string theme, bool tutorial)
    {
        using var run = new RunHarness(ContentRoot());
        run.Complete(ThemeDatabase.LoadDatabase());
        var profile = PlayerData.instance;
        // `usedTheme` is an index into the profile's own list, so the theme must be in that list
        // before its index is taken.
        if (!profile.themes.Contains(theme)) profile.themes.Add(theme);
        profile.usedTheme = profile.themes.IndexOf(theme);
        run.manager.isTutorial = tutorial;
        // The tutorial theme is loaded as an asset by its key, because the database holds only Day
        // and Night.
        run.manager.tutorialThemeData = run.world.content.LoadAsset<ThemeData>("theme_tutorial");
        run.StartRun(5);

        var segments = run.manager.segments;
        // Kept by reference because `segments` changes while the run goes on; index 0 may be
        // another segment after the 300 steps below.
        var opening = segments[0];
        var first = opening.leadIn;
        Assert.NotNull(first);
        Assert.True(first.activeInHierarchy);
        Assert.True(first.GetComponentsInChildren<MeshRenderer>().Count >= 3);
        // Everything of the lead-in lies behind the start of the track.
        foreach (var r in first.GetComponentsInChildren<MeshRenderer>())
            Assert.True(r.transform.position.Z < opening.transform.position.Z, r.sceneObject.name);

        run.Step(300);
        Assert.True(segments.Count >= 3);
        // Counts the later segments that have a lead-in. Without the count, the tutorial case
        // would pass even if the loop had found none to check.
        int laterStarts = 0;
        for (int i = 0; i < segments.Count; i++)
        {
            if (segments[i] == opening || segments[i].leadIn == null) continue;
            laterStarts++;
            Assert.False(segments[i].leadIn.activeInHierarchy, "segment " + i);
        }
        if (tutorial) Assert.True(laterStarts > 0, "the tutorial lays start segments one after another");
    }
}
