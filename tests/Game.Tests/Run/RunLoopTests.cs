
namespace HordeRunner.Game.Tests.Run;

public class RunLoopTests
{
    /// <summary>A run in which the character covers exactly 0.4 units per physics step.</summary>
    static RunHarness SteadyRun(FixtureContent fx, int rank = 0)
    {
        // The harness constructor creates the profile, so the rank can only be set after it.
        var run = new RunHarness(fx.Write());
        PlayerData.instance.rank = rank;
        // Equal limits with no acceleration hold the speed at 20, and 20 × 0.02 s gives the 0.4
        // units. They are set before the start so that the run begins at that speed.
        run.manager.minSpeed = run.manager.maxSpeed = 20f;
        run.manager.acceleration = 0;
        run.StartRun();
        return run;
    }

    [Fact]
    public void SpeedClimbsByTheAccelerationAndNeverStaysAboveTheLimit()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        Assert.Equal(5f, run.manager.speed);
        // 5000 frames of 0.02 s at the default acceleration of 0.01 add 1 to the starting speed of
        // 5.
        run.Step(5000); // 100 s
        Assert.Equal(6.0f, run.manager.speed, 2);

        // Now each frame adds 50 × 0.02 = 1, so the limit of 12 is reached within a few frames.
        // One frame may overshoot it, but the next must be back at or under it.
        run.manager.acceleration = 50f;
        bool wasAbove = false;
        for (int i = 0; i < 200; i++)
        {
            run.Step();
            bool above = run.manager.speed > run.manager.maxSpeed;
            Assert.False(above && wasAbove, "speed stayed above the limit for two frames");
            wasAbove = above;
        }
        Assert.Equal(12f, run.manager.speed);
    }

    [Theory]
    [InlineData(0, 0f, 1)]
    [InlineData(0, 999.9f, 1)]
    [InlineData(0, 1000f, 2)]
    [InlineData(0, 2000f, 3)]
    [InlineData(2, 0f, 3)]
    [InlineData(2, 1500f, 4)]
    public void MultiplierIsRankPlusOnePlusOnePerThousandMetres(int rank, float distance, int expected)
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        PlayerData.instance.rank = rank;
        run.StartRun();
        // Standing still keeps the distance exact: at speed 5 a single moving frame adds 0.1
        // units, which would carry 999.9 to the threshold and spoil that row.
        run.manager.StopMove();
        run.manager.worldDistance = distance;
        run.Step();
        Assert.Equal(expected, run.manager.multiplier);
    }

    [Fact]
    public void ModifiersApplyInRegistrationOrderAndCanBeRemoved()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        // Both delegates are kept in variables so that the same instances can be removed later.
        // Rank 0 and a short distance leave a base multiplier of 1.
        MultiplierModifier twice = m => m * 2, plusOne = m => m + 1;
        run.manager.modifyMultiply += twice;
        run.manager.modifyMultiply += plusOne;
        run.Step();
        Assert.Equal(3, run.manager.multiplier); // (1 × 2) + 1, not (1 + 1) × 2
        run.manager.modifyMultiply -= twice;
        run.Step();
        Assert.Equal(2, run.manager.multiplier);
        run.manager.modifyMultiply -= plusOne;
        run.Step();
        Assert.Equal(1, run.manager.multiplier);
    }

    [Fact]
    public void ScoreCountsWholeUnitsTimesTheMultiplierAndCarriesTheFraction()
    {
        using var fx = FixtureContent.Standard();
        using var run = SteadyRun(fx, rank: 2);
        run.Step(); // the first step only starts the character moving
        var scores = new List<int>();
        // The distances are 0.4, 0.8 and 1.2, so the first whole unit is complete on the third
        // step and scores 1 × 3, with 0.2 left over.
        for (int i = 0; i < 3; i++) { run.Step(); scores.Add(run.manager.score); }
        Assert.Equal(new[] { 0, 0, 3 }, scores);
        run.Step(100);
        // 103 steps of 0.4 units: 41 whole units at multiplier 3, the rest still carried.
        Assert.Equal(41.2f, run.manager.worldDistance, 2);
        Assert.Equal(41 * 3, run.manager.score);
        Assert.Equal(41.2f, run.manager.worldDistance, 2);
    }

    [Fact]
    public void FloatingOriginShiftsTheWorldBackWithoutAJumpInTheCounters()
    {
        using var fx = FixtureContent.Standard();
        using var run = SteadyRun(fx);
        var character = run.controller.transform;
        // The first step only sets the character moving; without it the first pass of the loop
        // would not measure 0.4 units.
        run.Step();
        float prevDistance = run.manager.worldDistance;
        int shifts = 0;
        for (int i = 0; i < 1500; i++)
        {
            float prevZ = character.position.Z;
            run.Step();
            Assert.Equal(0.4f, run.manager.worldDistance - prevDistance, 3);
            prevDistance = run.manager.worldDistance;
            // Running raises Z, so a drop can only come from the origin being shifted back.
            if (character.position.Z < prevZ) shifts++;

            // The character stands on the track point of its segment distance (plus this step's move).
            var seg = run.manager.currentSegment;
            // GetPointAt takes a fraction of the segment, so the distance is divided by the
            // segment's length.
            seg.GetPointAt(run.manager.currentSegmentDistance / seg.worldLength, out var q, out _);
            Assert.Equal(q.Z + 0.4f, character.position.Z, 3);
            // The half unit above 100 leaves room for the 0.4 units a step can overrun before the
            // shift.
            Assert.True(q.Length() <= 100.5f, $"track point {q} left the 100-unit bubble");
        }
        // 1500 steps of 0.4 are 600 units; with a shift about every 100 units, five is a cautious
        // lower bound.
        Assert.True(shifts >= 5, $"only {shifts} shifts in 600 units");
        Assert.Equal(600f, run.manager.worldDistance, 1);
    }

    [Fact]
    public void PastSegmentsGoOnlyOnceTheyAreFortyUnitsBehind()
    {
        using var fx = FixtureContent.Standard();
        using var run = SteadyRun(fx);
        var character = run.controller.transform;
        // A set counts a segment once even if the pool lays it and it is removed again.
        var removed = new HashSet<TrackSegment>();
        // Despite its name this ends as the offset of the segment farthest behind that was still
        // kept, because offsets behind the character are negative and the minimum is taken.
        float nearestKept = float.MaxValue;
        for (int i = 0; i < 1000; i++)
        {
            // A copy is needed because the step changes the manager's own list, and the difference
            // between the two shows what was removed.
            var before = run.manager.pastSegments.ToList();
            run.Step();
            foreach (var s in run.manager.pastSegments)
            {
                float behind = (s.transform.position - character.position).Z;
                // Removal is checked once a step, so a segment can be up to 0.4 units past the 40
                // before it goes.
                Assert.True(behind >= -40.5f, $"a segment {behind} units behind is still there");
                nearestKept = MathF.Min(nearestKept, behind);
            }
            foreach (var s in before)
            {
                if (run.manager.pastSegments.Contains(s)) continue;
                removed.Add(s);
                // Gone from the track: parked, switched off, until its template is laid again.
                Assert.False(s.sceneObject.activeInHierarchy, "a removed segment is still shown");
            }
        }
        Assert.True(removed.Count >= 10);
        Assert.True(run.manager.segmentPool.freeCount > 0, "removed segments wait in the pool");
        // Segments between 30 and 40 units behind were kept.
        Assert.True(nearestKept < -30f);
    }

    [Fact]
    public void CountdownTakesAboutThreeAndAThirdSecondsAndStandsStillWhilePaused()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        // StartRun would step through the countdown itself, so the level is loaded and Begin
        // started by hand here.
        run.LoadLevel();
        run.manager.StartTask(run.manager.Begin());
        Assert.Equal(5f, run.manager.timeToStart);
        int frames = 0;
        const float dt = 1f / 60f;
        while (!run.manager.isMoving)
        {
            if (frames == 60)
            {
                // The 30 paused steps are not added to frames. Had the countdown run on through
                // them, the total would come out half a second short and miss the range below.
                run.manager.isPaused = true;
                float held = run.manager.timeToStart;
                run.Step(30, dt);
                Assert.Equal(held, run.manager.timeToStart);
                run.manager.isPaused = false;
            }
            run.Step(1, dt);
            frames++;
            Assert.True(frames < 400);
        }
        // At 60 frames a second this allows 198 to 202 frames.
        Assert.InRange(frames * dt, 3.30f, 3.37f);
        Assert.Equal(-1f, run.manager.timeToStart);
        Assert.Equal(run.manager.minSpeed, run.manager.speed);
        Assert.True(run.controller.isRunning);
    }

    [Fact]
    public void ReviveRestartsAtMinimumSpeedWithTwoSecondsOfInvincibilityAndKeepsTheRun()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        // 200 frames are 4 s, which adds about 4 to the speed. That puts it clearly above the
        // minimum, so the return to minimum speed after the revive can be seen.
        run.manager.acceleration = 1f;
        run.StartRun();
        run.Step(200);
        Assert.True(run.manager.speed > run.manager.minSpeed + 3f);
        run.manager.StopMove();
        int score = run.manager.score;
        float distance = run.manager.worldDistance;
        var segments = run.manager.segments.ToList();

        // Set before Begin, which must then resume the stopped run: score, distance and the first
        // segment object have to be the same as before.
        run.manager.isRerun = true;
        run.manager.StartTask(run.manager.Begin());
        run.StepUntil(() => run.manager.isMoving);
        Assert.Equal(run.manager.minSpeed, run.manager.speed, 2);
        Assert.Equal(score, run.manager.score);
        Assert.Equal(distance, run.manager.worldDistance);
        Assert.Same(segments[0], run.manager.segments[0]);
        var collider = run.controller.characterCollider;
        Assert.True(collider.invincible);
        run.Step(95); // 1.9 s
        Assert.True(collider.invincible);
        // Ten more frames bring the time to 2.1 s, just past the two seconds.
        run.Step(10);
        Assert.False(collider.invincible);
    }

    /// <summary>
    /// A zero minimum or maximum leaves the local value in place. The acceleration goes with the
    /// minimum: row two takes 0 because a minimum came, while row three ignores 0.5 because none
    /// did.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 12f, 0.01f)]
    [InlineData(6f, 0f, 0f, 6f, 12f, 0f)]
    [InlineData(0f, 20f, 0.5f, 5f, 20f, 0.01f)]
    [InlineData(7f, 15f, 0.2f, 7f, 15f, 0.2f)]
    public void RemoteSpeedsReplaceLocalOnesOnlyWhenDelivered(float min, float max, float acc, float eMin, float eMax, float eAcc)
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.manager.ApplyRemoteSpeeds(min, max, acc);
        Assert.Equal(eMin, run.manager.minSpeed);
        Assert.Equal(eMax, run.manager.maxSpeed);
        Assert.Equal(eAcc, run.manager.acceleration);
    }

    /// <summary>
    /// One row has the minimum above the maximum, the other has them equal. IsFinite rejects NaN as
    /// well as infinity, so a division by an empty range would show up here.
    /// </summary>
    [Theory]
    [InlineData(20f, 8f, 0.5f)]
    [InlineData(9f, 9f, 0.5f)]
    public void RemoteSpeedsThatLeaveNoRangeStillGiveAFiniteRun(float min, float max, float acc)
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.manager.ApplyRemoteSpeeds(min, max, acc);
        Assert.True(run.manager.maxSpeed >= run.manager.minSpeed);
        run.StartRun();
        run.Step(300);
        Assert.True(float.IsFinite(run.manager.speedRatio));
        Assert.True(float.IsFinite(run.manager.worldDistance) && run.manager.worldDistance > 0);
    }

    [Fact]
    public void EndPutsTheCharacterBackClearsCloudsAndReturnsTheHeldPowerUp()
    {
        using var fx = FixtureContent.Standard();
        using var run = new RunHarness(fx.Write());
        run.StartRun();
        // The run has only just begun to move, so this is still the starting place that End must
        // restore exactly.
        var start = run.controller.transform.position;
        run.Step(100);
        var held = run.world.CreateObject("Held").AddComponent<FixturePowerup>();
        run.controller.inventory = held;
        // The profile may have no entry yet for this type, which counts as zero; after End the
        // entry must exist, so it is indexed directly.
        int before = PlayerData.instance.consumables.GetValueOrDefault(Consumable.ConsumableType.COIN_MAG);

        // The game stops the run before tearing it down.
        run.manager.StopMove();
        run.manager.End();
        run.Step();
        Assert.Equal(start, run.controller.transform.position);
        Assert.Equal(0, run.manager.parallaxRoot.transform.childCount);
        Assert.Null(run.controller.inventory);
        Assert.Equal(before + 1, PlayerData.instance.consumables[Consumable.ConsumableType.COIN_MAG]);
    }
}
