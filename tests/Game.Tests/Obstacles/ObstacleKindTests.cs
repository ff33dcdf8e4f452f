using System.Collections;

namespace HordeRunner.Game.Tests.Obstacles;

public class ObstacleKindTests : IDisposable
{
    readonly World m_World = new();
    readonly TrackManager m_Manager;
    readonly TrackSegment m_Segment;

    public ObstacleKindTests()
    {
        Log.ConsoleEnabled = false;
        m_Manager = m_World.CreateObject("Track").AddComponent<TrackManager>();
        // Lanes divides by this value, so lanes -1, 0 and 1 stand at x = -1.5, 0 and 1.5.
        m_Manager.laneOffset = 1.5f;
        var template = new SceneObject("Segment");
        var path = new SceneObject("Path");
        path.transform.SetParent(template.transform, false);
        // Two path points 40 apart make the segment 40 units long, so t = 0.25 means 10 units in.
        foreach (var z in new[] { 0f, 40f })
        {
            var p = new SceneObject("P");
            p.transform.SetParent(path.transform, false);
            p.transform.localPosition = new Vec3(0, 0, z);
        }
        template.AddComponent<TrackSegment>().pathParent = path;
        // Placed away from the origin, so that a copy positioned in segment space instead of world
        // space would be noticed.
        m_Segment = m_World.Instantiate(template, new Vec3(0, 0, 100), Quat.Identity).GetComponent<TrackSegment>();
        m_Segment.manager = m_Manager;
    }

    public void Dispose() => SharedRandom.current.InitState(1);

    /// <summary>An obstacle template (never placed itself) whose path starts <paramref name="firstZ"/> into it.</summary>
    static T Template<T>(float firstZ = 0f, params float[] more) where T : Obstacle, new()
    {
        var root = new SceneObject(typeof(T).Name);
        var path = new SceneObject("Path");
        path.transform.SetParent(root.transform, false);
        foreach (var z in new[] { firstZ }.Concat(more))
        {
            var p = new SceneObject("P");
            p.transform.SetParent(path.transform, false);
            p.transform.localPosition = new Vec3(0, 0, z);
        }
        // The decal carries the "Flip" tag and the body does not; the mirroring test compares the
        // two to see which parts are turned back.
        var decal = new SceneObject("Decal") { tag = "Flip" };
        decal.transform.SetParent(root.transform, false);
        var body = new SceneObject("Body");
        body.transform.SetParent(root.transform, false);
        var o = root.AddComponent<T>();
        o.pathParent = path;
        return o;
    }

    /// <summary>
    /// Starting the task already runs it up to its first yield; the loop then steps the world until
    /// it is done. A task that never ends fails after ten steps instead of hanging the test run.
    /// </summary>
    void Run(IEnumerator task)
    {
        var h = m_World.tasks.StartUnowned(task);
        for (int i = 0; !h.isDone; i++) { Assert.True(i < 10); m_World.Step(0.02f); }
    }

    List<Transform> Spawn(Obstacle template, float t = 0.5f)
    {
        // Copies from earlier calls stay on the segment, so this count marks where the new ones
        // begin. The "Collectibles" child is no obstacle and is filtered out by name.
        int before = m_Segment.objectRoot.transform.childCount;
        Run(template.Spawn(m_Segment, t));
        return m_Segment.objectRoot.transform.children.Skip(before).Where(c => c.sceneObject.name != "Collectibles").ToList();
    }

    /// <summary>
    /// Keeps the order in which the copies were added, which the tests with two copies compare as
    /// well. Rounding absorbs float error before the cast, which would otherwise cut 0.999 down to
    /// 0.
    /// </summary>
    int[] Lanes(List<Transform> copies) => copies.Select(c => (int)MathF.Round(c.position.X / m_Manager.laneOffset)).ToArray();

    [Fact]
    public void PathLengthAndPointsFollowThePathPoints()
    {
        var single = Template<AllLaneObstacle>(2f);
        Assert.Equal(0f, single.obstacleLength);
        Assert.Equal(new Vec3(0, 0, 2), single.GetPointAt(0.3f));

        var o = Template<AllLaneObstacle>(0f, 1f, 4f);
        Assert.Equal(4f, o.obstacleLength, 4);
        Assert.Equal(new Vec3(0, 0, 4), o.GetPointAt(1f));
        Assert.Equal(new Vec3(0, 0, 0), o.GetPointAt(-0.5f));
        Assert.Equal(new Vec3(0, 0, 1), o.GetPointAt(0.5f));
    }

    [Fact]
    public void BaseSpawnMeasuresAndPlacesOneFrameLater()
    {
        var o = Template<AllLaneObstacle>(0f, 3f);
        var h = m_World.tasks.StartUnowned(o.Spawn(m_Segment, 0.25f));
        // The length is known before any step, since the measuring comes ahead of the task's first
        // yield; the copy appears only after the step below.
        Assert.Equal(3f, o.obstacleLength);
        Assert.Equal(1, m_Segment.objectRoot.transform.childCount); // only "Collectibles" so far
        m_World.Step(0.02f);
        Assert.True(h.isDone);
        Assert.Equal(2, m_Segment.objectRoot.transform.childCount);
    }

    [Fact]
    public void CopyLandsWithItsFirstPathPointOnTheTrackPoint()
    {
        // The first path point lies 0.5 into the obstacle, so the copy's origin must sit that much
        // before the track point: 110 - 0.5 = 109.5.
        var copies = Spawn(Template<AllLaneObstacle>(0.5f, 2f), 0.25f);
        var copy = Assert.Single(copies);
        // Track point at a quarter of 40 units into a segment starting at z = 100.
        Assert.Equal(new Vec3(0, 0, 109.5f), copy.position);
        Assert.Same(m_Segment.objectRoot.transform, copy.parent);
    }

    [Fact]
    public void AllLaneObstacleIsOneCentreCopyNeverMirrored()
    {
        for (int seed = 0; seed < 10; seed++)
        {
            SharedRandom.current.InitState(seed);
            var copies = Spawn(Template<AllLaneObstacle>());
            Assert.Equal(new[] { 0 }, Lanes(copies));
            Assert.Equal(1f, copies[0].localScale.X);
        }
    }

    [Theory]
    [InlineData(typeof(TwoLlaneObstacle), false)]
    [InlineData(typeof(ObstacleComplex), true)]
    public void MirroredKindsFlipTheCopyAndOnlyTheComplexOneKeepsFlipDetails(Type kind, bool keepsFlip)
    {
        var template = (Obstacle)typeof(ObstacleKindTests).GetMethod(nameof(Template), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(kind).Invoke(null, new object[] { 0f, Array.Empty<float>() })!;
        int mirrored = 0;
        for (int seed = 0; seed < 20; seed++)
        {
            SharedRandom.current.InitState(seed);
            bool expectMirror = SharedRandom.current.Range(0, 2) > 0;
            SharedRandom.current.InitState(seed);
            var copy = Assert.Single(Spawn(template));
            Assert.Equal(0f, copy.position.X);
            Assert.Equal(expectMirror ? -1f : 1f, copy.localScale.X);
            if (!expectMirror) continue;
            mirrored++;
            float decal = copy.Find("Decal").lossyScale.X;
            Assert.Equal(keepsFlip ? 1f : -1f, decal);
            Assert.Equal(-1f, copy.Find("Body").lossyScale.X);
        }
        Assert.InRange(mirrored, 1, 19);
    }

    [Fact]
    public void LongBarricadeTakesOneOuterLane()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 20; seed++)
        {
            SharedRandom.current.InitState(seed);
            int expected = SharedRandom.current.Range(0, 2) == 0 ? -1 : 1;
            SharedRandom.current.InitState(seed);
            var lanes = Lanes(Spawn(Template<LongBarricade>()));
            Assert.Equal(new[] { expected }, lanes);
            seen.Add(lanes[0]);
        }
        Assert.Equal(new HashSet<int> { -1, 1 }, seen);
    }

    [Fact]
    public void SimpleBarricadesDrawCountThenLaneAndWrapToTheLeft()
    {
        var seenPairs = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            SharedRandom.current.InitState(seed);
            int count = SharedRandom.current.Range(1, 3), lane = SharedRandom.current.Range(-1, 2);
            var expected = count == 1 ? new[] { lane } : new[] { lane, lane == 1 ? -1 : lane + 1 };
            SharedRandom.current.InitState(seed);
            var lanes = Lanes(Spawn(Template<SimpleBarricade>()));
            Assert.Equal(expected, lanes);
            if (count == 2) seenPairs.Add(string.Join(",", lanes));
        }
        // Two copies always leave exactly one lane free; the right lane wraps to the left one.
        Assert.Contains("1,-1", seenPairs);
        Assert.All(seenPairs, p => Assert.Contains(p, new[] { "-1,0", "0,1", "1,-1" }));
    }

    [Fact]
    public void PlatformsTakeOneDrawnLaneOrBothOuterLanes()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            SharedRandom.current.InitState(seed);
            int count = SharedRandom.current.Range(1, 3), lane = SharedRandom.current.Range(-1, 2);
            float after = SharedRandom.current.value;
            SharedRandom.current.InitState(seed);
            var lanes = Lanes(Spawn(Template<PlatformObstacle>()));
            Assert.Equal(count == 1 ? new[] { lane } : new[] { 1, -1 }, lanes);
            // The lane is drawn even when two copies ignore it.
            Assert.Equal(after, SharedRandom.current.value);
        }
    }

    [Fact]
    public void TutorialOpensWithOneCentreBarricadeThenRandomOnes()
    {
        m_Manager.isTutorial = true;
        m_Manager.firstObstacle = true;
        SharedRandom.current.InitState(99);
        float next = SharedRandom.current.value;
        SharedRandom.current.InitState(99);
        Assert.Equal(new[] { 0 }, Lanes(Spawn(Template<SimpleBarricade>())));
        Assert.False(m_Manager.firstObstacle);
        Assert.Equal(next, SharedRandom.current.value); // no draws for the tutorial's first one

        SharedRandom.current.InitState(5);
        int count = SharedRandom.current.Range(1, 3);
        SharedRandom.current.InitState(5);
        Assert.Equal(count, Spawn(Template<SimpleBarricade>()).Count);
    }

    [Fact]
    public void ImpactPlaysTheImpactSoundOnceAndDestructionIsSilent()
    {
        var template = Template<SimpleBarricade>();
        var copy = Assert.Single(Spawn(template)).sceneObject;
        var obstacle = copy.GetComponent<SimpleBarricade>();
        var audio = copy.AddComponent<AudioSource>();
        // Set beforehand so that the check below can see Impacted switch looping off.
        audio.loop = true;
        obstacle.Destroyed();
        Assert.False(audio.isPlaying);
        obstacle.Impacted();
        Assert.False(audio.isPlaying); // no clip set: nothing to play

        obstacle.impactedSound = new AudioClip("thud", new float[4410]);
        obstacle.Impacted();
        Assert.True(audio.isPlaying);
        Assert.False(audio.loop);
        Assert.Same(obstacle.impactedSound, audio.clip);
    }
}
