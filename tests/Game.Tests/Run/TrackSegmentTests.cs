
namespace HordeRunner.Game.Tests.Run;

public class TrackSegmentTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so objects and colliders from one test
    /// are not in the world of the next.
    /// </summary>
    readonly World m_World = new();

    /// <summary>A segment copy whose path points lie at the given z positions (x = 0).</summary>
    TrackSegment Make(params float[] zs)
    {
        // The template is finished, path reference included, before it is instantiated, because
        // the copy needs its points when it is enabled. The child tagged Flip and the untagged one
        // let the mirroring test tell details that are turned back from those left alone.
        var template = new SceneObject("Segment");
        var path = new SceneObject("Path");
        path.transform.SetParent(template.transform, false);
        for (int i = 0; i < zs.Length; i++)
        {
            var p = new SceneObject("P" + i);
            p.transform.SetParent(path.transform, false);
            p.transform.localPosition = new Vec3(0, 0, zs[i]);
        }
        var flip = new SceneObject("Sign") { tag = "Flip" };
        flip.transform.SetParent(template.transform, false);
        var plain = new SceneObject("House");
        plain.transform.SetParent(template.transform, false);
        template.AddComponent<TrackSegment>().pathParent = path;
        return m_World.Instantiate(template, Vec3.Zero, Quat.Identity).GetComponent<TrackSegment>();
    }

    static Vec3 At(TrackSegment s, float t) { s.GetPointAt(t, out var p, out _); return p; }

    [Fact]
    public void StraightTwoPointPathInterpolatesAndClamps()
    {
        var s = Make(0, 20);
        Assert.Equal(20f, s.worldLength, 4);
        // With one span of length 20, t = 0.5 gives z = 10. Values outside 0 to 1 stop at the
        // ends, so 1.5 gives z = 20 and -0.5 gives z = 0.
        Assert.Equal(new Vec3(0, 0, 10), At(s, 0.5f));
        Assert.Equal(At(s, 1f), At(s, 1.5f));
        Assert.Equal(new Vec3(0, 0, 20), At(s, 1f));
        Assert.Equal(new Vec3(0, 0, 0), At(s, -0.5f));
        // This call takes a distance along the segment instead of a fraction: 5 of 20 units is a
        // quarter of the way, so z = 5.
        s.GetPointAtInWorldUnit(5, out var q, out _);
        Assert.Equal(new Vec3(0, 0, 5), q);
    }

    [Fact]
    public void EverySpanTakesAnEqualShareWhateverItsLength()
    {
        var s = Make(0, 10, 40);
        Assert.Equal(40f, s.worldLength, 4);
        // Two spans each take half of t, although they are 10 and 30 long. So t = 0.5 is the
        // middle point at z = 10, where a split by length would give 20, and t = 0.75 is halfway
        // through the second span: 10 + 0.5 * 30 = 25.
        Assert.Equal(new Vec3(0, 0, 10), At(s, 0.5f));
        Assert.Equal(new Vec3(0, 0, 25), At(s, 0.75f));
        // The entry point of the last span is where the ground box is measured from.
        Assert.Equal(new Vec3(0, 0, 10), s.entryPos);
    }

    [Fact]
    public void EnableBuildsObjectRootCollectiblesAndGround()
    {
        var s = Make(0, 30);
        Assert.Equal("ObjectRoot", s.objectRoot.name);
        Assert.Same(s.transform, s.objectRoot.transform.parent);
        Assert.Same(s.objectRoot.transform, s.collectibleTransform.transform.parent);
        Assert.Equal(GameLayers.Ground, s.sceneObject.layer);
        Assert.Equal(new Vec3(6, 5, 30), s.boxCollider.size);
        Assert.Equal(new Vec3(0, -2.5f, 15), s.boxCollider.center);
        // The character finds the ground under the whole length of the segment.
        Assert.True(m_World.physics.Raycast(new Vec3(2.5f, 1, 29.5f), new Vec3(0, -1, 0), out var hit, 5f, 1 << GameLayers.Ground));
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.False(m_World.physics.Raycast(new Vec3(0, 1, 31f), new Vec3(0, -1, 0), out _, 5f, 1 << GameLayers.Ground));
    }

    [Fact]
    public void MirroredSegmentTurnsFlipDetailsBack()
    {
        var s = Make(0, 30);
        s.UpdateDetailsScale();
        Assert.Equal(1f, s.transform.Find("Sign").localScale.X);

        // A negative x scale on the segment mirrors its children too. The sign gets a local -1 to
        // cancel it, since -1 * -1 = 1, while the house keeps its 1 and stays mirrored.
        s.transform.localScale = new Vec3(-1, 1, 1);
        s.UpdateDetailsScale();
        Assert.Equal(-1f, s.transform.Find("Sign").localScale.X);
        Assert.Equal(1f, s.transform.Find("House").localScale.X);
        // Mirrored twice over, the sign reads the right way in the world.
        Assert.Equal(1f, s.transform.Find("Sign").lossyScale.X, 4);
    }

    [Fact]
    public void CleanupReturnsCoinsToThePoolAndDestroysTheRest()
    {
        var coinTemplate = new SceneObject("Coin");
        coinTemplate.AddComponent<Coin>();
        Coin.coinPool = new Pooler(coinTemplate, 4);
        try
        {
            var s = Make(0, 30);
            var a = Coin.coinPool.Get(new Vec3(0, 0, 1), Quat.Identity);
            var b = Coin.coinPool.Get(new Vec3(0, 0, 2), Quat.Identity);
            a.transform.SetParent(s.collectibleTransform.transform, true);
            b.transform.SetParent(s.collectibleTransform.transform, true);
            var obstacle = m_World.CreateObject("Obstacle", s.objectRoot.transform);
            // Two of the four pooled coins are out on the segment, so the later count of four
            // proves that both came back.
            Assert.Equal(2, Coin.coinPool.freeCount);

            // This segment was instantiated directly and not taken from a SegmentPool, so cleanup
            // destroys it. The coins must be moved out from under it first, or they would be
            // destroyed along with their parent.
            s.Cleanup();
            m_World.Step(0.02f);

            Assert.Equal(4, Coin.coinPool.freeCount);
            Assert.False(a.isDestroyed);
            Assert.False(a.activeSelf);
            Assert.Same(Coin.coinPool.parentObject.transform, a.transform.parent);
            Assert.True(obstacle.isDestroyed);
            Assert.True(s.sceneObject.isDestroyed);
        }
        finally { Coin.coinPool = null; }
    }

    [Fact]
    public void APassedShippedSegmentIsParkedBareAndLaidAgainAsTheSameObjectTheRightWayRound()
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        m_World.UseContent(new ContentFolder(Application.contentPath));
        var template = m_World.content.LoadTemplate("seg_day_houses");
        var coinTemplate = new SceneObject("Coin");
        coinTemplate.AddComponent<Coin>();
        Coin.coinPool = new Pooler(coinTemplate, 2);
        try
        {
            var pool = new SegmentPool();
            var s = pool.Get(m_World, template, new Vec3(0, 0, 50));
            int shown = s.transform.childCount;
            var flip = s.transform.children.First(c => c.sceneObject.CompareTag("Flip"));
            var flipScale = flip.localScale;
            // Laid mirrored, with an obstacle, a coin and a pickup on it.
            s.transform.localScale = new Vec3(-1, 1, 1);
            s.UpdateDetailsScale();
            var obstacle = m_World.CreateObject("Obstacle", s.objectRoot.transform);
            var pickup = m_World.CreateObject("Pickup", s.transform);
            Coin.coinPool.Get(Vec3.Zero, Quat.Identity).transform.SetParent(s.collectibleTransform.transform, true);
            s.obstaclePositions.Add(0.5f);

            s.Cleanup();
            m_World.Step(0.02f);
            Assert.False(s.sceneObject.activeSelf);
            Assert.True(obstacle.isDestroyed && pickup.isDestroyed);
            Assert.Equal(2, Coin.coinPool.freeCount);
            Assert.Equal(1, pool.freeCount);

            var again = pool.Get(m_World, template, new Vec3(0, 0, 90));
            Assert.Same(s, again);
            Assert.True(again.sceneObject.activeInHierarchy);
            Assert.Equal(new Vec3(0, 0, 90), again.transform.position);
            Assert.Equal(Vec3.One, again.transform.localScale);
            Assert.Equal(flipScale, flip.localScale);
            Assert.Equal(shown, again.transform.childCount);
            Assert.Equal(1, again.objectRoot.transform.childCount);   // only the coin holder
            Assert.Empty(again.obstaclePositions);
            Assert.True(again.worldLength > 0);
            // A second segment of the template while the first is in use is a new copy.
            Assert.NotSame(again, pool.Get(m_World, template, Vec3.Zero));
        }
        finally { Coin.coinPool = null; }
    }
}
