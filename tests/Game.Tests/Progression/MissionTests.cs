
namespace HordeRunner.Game.Tests.Progression;

public class MissionTests : ProfileTestBase
{
    /// <summary>
    /// The targets of each kind in the order they are handed out; reward and level are the step
    /// number, starting at 1.
    /// </summary>
    public static TheoryData<MissionType, float[]> Ladders => new()
    {
        { MissionType.SINGLE_RUN, new float[] { 500, 1000, 1500, 2000, 3000, 4000, 5000, 6000, 10000 } },
        { MissionType.PICKUP, new float[] { 1000, 2000, 3000, 4000, 5000, 6000, 8000, 10000 } },
        { MissionType.OBSTACLE_JUMP, new float[] { 20, 50, 75, 100, 150, 200, 300, 500, 750 } },
        { MissionType.SLIDING, new float[] { 20, 30, 75, 150, 300, 500, 750, 1000, 5000 } },
        { MissionType.MULTIPLIER, new float[] { 3, 5, 8, 10, 15, 20 } },
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void EachNewMissionOfAKindClimbsItsLadder(MissionType type, float[] targets)
    {
        // Two rounds more than there are targets, to reach past the end: MULTIPLIER has six, so
        // rounds 7 and 8 must both give 20 while reward and level go on to 7 and 8.
        for (int i = 0; i < targets.Length + 2; i++)
        {
            var m = MissionBase.GetNewMissionFromType(type);
            // Left-over progress that Created has to clear.
            m.progress = 99;
            m.Created();
            Assert.Equal(type, m.GetMissionType());
            Assert.Equal(targets[Math.Min(i, targets.Length - 1)], m.max); // past the end the last target repeats
            Assert.Equal(i + 1, m.reward);
            Assert.Equal(i + 1, m.level);
            Assert.Equal(0, m.progress);
        }
    }

    [Fact]
    public void KindsKeepSeparateCounters()
    {
        new PickupMission().Created();
        new PickupMission().Created();
        var slide = new SlidingMission();
        slide.Created();
        Assert.Equal(2, PickupMission.Level);
        // 20 is the first sliding target, so the two pickup missions before it did not move this
        // counter.
        Assert.Equal(20, slide.max);
        Assert.True(slide.CanPlayAd());
        Assert.False(new PickupMission().CanPlayAd());
    }

    [Fact]
    public void LoadingSetsEachCounterFromTheLastStoredMissionOfItsKind()
    {
        // Two pickup missions are stored, level 4 and then level 2, so that the last one and the
        // highest one give different counters.
        var b = new SaveBytes().Int(16).Int(0).Map().Strings("Kid").Int(0).Strings().Strings("Day").Int(0).Int(0).Int(0)
            .Int(3).Mission(1, 10, 4000, 4, 4).Mission(1, 10, 2000, 2, 2).Mission(4, 1, 10, 4, 4)
            .Str("x").Bool(false).Float(0).Float(0).Float(0).Int(0).Int(0).Bool(false).Int(0);
        File.WriteAllBytes(savePath, b.ToArray());
        PlayerData.Create();

        Assert.Equal(2, PickupMission.Level);
        Assert.Equal(4, MultiplierMission.Level);
        Assert.Equal(0, SlidingMission.Level);
        var next = new PickupMission();
        next.Created();
        // The counter stands at 2, so the next mission takes the third pickup target.
        Assert.Equal(3000, next.max);
        Assert.Equal(3, next.reward);
    }

    [Fact]
    public void ANewProfileDrawsTwoMissionsFromTheSharedGenerator()
    {
        SharedRandom.current.InitState(7);
        int a = SharedRandom.current.Range(0, 5), b = SharedRandom.current.Range(0, 5);
        SharedRandom.current.InitState(7);
        PlayerData.Create();
        var p = PlayerData.instance;

        Assert.Equal(new[] { (MissionType)a, (MissionType)b }, p.missions.Select(m => m.GetMissionType()));
        Assert.Equal(1, p.missions[0].reward);
        Assert.Equal(a == b ? 2 : 1, p.missions[1].reward);
    }

    [Theory]
    [InlineData(MissionType.SINGLE_RUN, 1500.7f, "Run 1500m in a single run")]
    [InlineData(MissionType.PICKUP, 1000f, "Pickup 1000 coins")]
    [InlineData(MissionType.PICKUP, 1500.5f, "Pickup 1500.5 coins")]
    [InlineData(MissionType.OBSTACLE_JUMP, 75f, "Jump over 75 barriers")]
    [InlineData(MissionType.SLIDING, 30.9f, "Slide for 30m")]
    [InlineData(MissionType.MULTIPLIER, 8f, "Reach a x8 multiplier")]
    public void TitlesAndDescriptionsNameTheTarget(MissionType type, float max, string text)
    {
        var m = MissionBase.GetNewMissionFromType(type);
        m.max = max;
        Assert.Equal(text, m.GetMissionTitle());
        Assert.Equal(text, m.GetMissionDesc());
        Assert.Equal(type != MissionType.SINGLE_RUN && type != MissionType.MULTIPLIER, m.HaveProgressBar());
    }

    /// <summary>
    /// The kinds run from 0 to 4, so these are the values just outside at both ends and one farther
    /// off.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(7)]
    public void NoMissionForAValueOutsideTheKinds(int type) => Assert.Null(MissionBase.GetNewMissionFromType((MissionType)type));

    // ---------------------------------------------------------------- run hooks

    readonly World m_World = new();

    /// <summary>
    /// The missions read coins and movement flags through track.characterController, so the track
    /// needs one before the first hook runs.
    /// </summary>
    TrackManager Track()
    {
        var track = m_World.CreateObject("Track").AddComponent<TrackManager>();
        track.characterController = m_World.CreateObject("Character").AddComponent<CharacterInputController>();
        return track;
    }

    [Fact]
    public void PickupCountsCoinsAcrossRuns()
    {
        var track = Track();
        var m = new PickupMission { max = 1000 };
        for (int run = 0; run < 2; run++)
        {
            track.characterController.coins = 0;
            m.RunStart(track);
            // Each coin value is sent twice, and the second Update must add nothing. Three coins
            // in each of two runs make 6.
            for (int c = 1; c <= 3; c++) { track.characterController.coins = c; m.Update(track); m.Update(track); }
        }
        Assert.Equal(6, m.progress);
    }

    [Fact]
    public void SingleRunKeepsOnlyTheCurrentRun()
    {
        var track = Track();
        var m = new SingleRunMission { max = 1000 };
        m.RunStart(track);
        track.worldDistance = 900; m.Update(track);
        m.RunStart(track);
        Assert.Equal(0, m.progress);
        // The second run is shorter on purpose: 800 shows that neither the earlier 900 nor a sum
        // of both is kept.
        track.worldDistance = 800; m.Update(track);
        Assert.Equal(800, m.progress);
    }

    [Fact]
    public void SlidingAddsOnlyTheDistanceCoveredWhileSliding()
    {
        var track = Track();
        var m = new SlidingMission { max = 20 };
        // The run starts at 100, so a mission that measured from zero would count far too much.
        track.worldDistance = 100;
        m.RunStart(track);
        // These 10 metres are not a slide, but they must still move the point from which the next
        // step is measured.
        track.worldDistance = 110; m.Update(track);             // running
        track.characterController.isSliding = true;
        track.worldDistance = 113.5f; m.Update(track);          // sliding
        // The slide adds 3.5 and then 1.5, which makes 5; the 15 metres after it are run and do
        // not count.
        track.worldDistance = 115; m.Update(track);
        track.characterController.isSliding = false;
        track.worldDistance = 130; m.Update(track);
        Assert.Equal(5f, m.progress, 3);
    }

    [Fact]
    public void MultiplierKeepsTheRunsHighest()
    {
        var track = Track();
        var m = new MultiplierMission { max = 5 };
        m.RunStart(track);
        // The drop from 4 to 3 must not lower the progress.
        foreach (var x in new[] { 2, 4, 3 }) { track.multiplier = x; m.Update(track); }
        Assert.Equal(4, m.progress);
        m.RunStart(track);
        track.multiplier = 1; m.Update(track);
        Assert.Equal(1, m.progress);
    }

    /// <summary>
    /// An obstacle that is not an AllLaneObstacle, to show that not just any obstacle counts as a
    /// barrier.
    /// </summary>
    sealed class LowWall : Obstacle { }

    /// <summary>
    /// Puts the obstacle and the collider on one object, so that the obstacle can be found from the
    /// collider.
    /// </summary>
    Collider ObstacleCollider<T>(string name) where T : Obstacle, new()
    {
        var so = m_World.CreateObject(name);
        so.AddComponent<T>();
        return so.AddComponent<BoxCollider>();
    }

    [Fact]
    public void ABarrierUnderTheCharacterCountsOnceAndTwoBarriersCountTwice()
    {
        var m = new BarrierJumpMission { max = 20 };
        m.RunStart(Track());
        var first = ObstacleCollider<AllLaneObstacle>("barrier1");
        var second = ObstacleCollider<AllLaneObstacle>("barrier2");
        var wall = ObstacleCollider<LowWall>("wall");
        var plain = m_World.CreateObject("ground").AddComponent<BoxCollider>();

        // The same barrier is reported for four frames and adds one; the ground has no obstacle
        // component.
        for (int frame = 0; frame < 4; frame++) m.CountBarriers(new[] { first, plain }, 2);
        Assert.Equal(1, m.progress);
        // Exactly two are added here. As the wall does not count, first counts again once second
        // has come in between.
        m.CountBarriers(new[] { wall, second, first }, 3);
        Assert.Equal(3, m.progress);
        m.CountBarriers(new[] { first, second }, 1); // only the reported count is looked at
        Assert.Equal(3, m.progress);
    }

    [Fact]
    public void UpdatingMissionsAllocatesNothing()
    {
        var track = Track();
        var p = new PlayerData();
        for (int t = 0; t < 5; t++) p.missions.Add(MissionBase.GetNewMissionFromType((MissionType)t));
        p.StartRunMissions(track);
        // Both flags are set so that the jump and slide missions do their work in the measured
        // loop too.
        track.characterController.isJumping = true;
        track.characterController.isSliding = true;
        // One-time costs of the first call must fall before the measurement starts.
        p.UpdateMissions(track); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1000; frame++)
        {
            // Distance changes on each frame and coins on every tenth, so the loop measures real
            // progress and not idle calls.
            track.worldDistance += 0.5f;
            track.characterController.coins = frame / 10;
            p.UpdateMissions(track);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ProfileHooksReachEveryMission()
    {
        var track = Track();
        var p = new PlayerData();
        p.missions.Add(new SingleRunMission { max = 10 });
        p.missions.Add(new MultiplierMission { max = 10 });
        p.StartRunMissions(track);
        track.worldDistance = 12;
        track.multiplier = 3;
        p.UpdateMissions(track);
        Assert.Equal(new[] { 12f, 3f }, p.missions.Select(x => x.progress));
        // The first mission has 12 of 10 and the second 3 of 10; one finished mission is enough.
        Assert.True(p.AnyMissionComplete());
    }
}
