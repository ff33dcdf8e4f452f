
namespace HordeRunner.Engine.Tests.Tweens;

public class TweenTests
{
    static (World, FadeGroup) Setup()
    {
        var world = new World();
        var g = world.CreateObject("panel").AddComponent<FadeGroup>();
        g.alpha = 0;
        return (world, g);
    }

    /// <summary>
    /// Expected values are the curves at t = 0.25. InQuad gives 0.25² = 0.0625, OutQuad 1 - 0.75² =
    /// 0.4375, InOutQuad 2 * 0.25² = 0.125, OutCubic 1 - 0.75³ = 0.578125 and InOutSine (1 - cos
    /// 45°) / 2 = 0.1464466.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.125f)]
    [InlineData(Ease.OutCubic, 0.578125f)]
    [InlineData(Ease.InOutSine, 0.1464466f)]
    [InlineData(Ease.OutBack, 0.8174097f)]
    public void Values_follow_the_easing_at_exact_times(Ease ease, float atQuarter)
    {
        var (world, g) = Setup();
        var t = g.TweenAlpha(1, 1f).SetEase(ease);
        world.Step(0.25f);
        Assert.Equal(atQuarter, g.alpha, 4);
        world.Step(0.5f);
        Assert.True(t.isActive);
        world.Step(0.25f);
        // Compared without a tolerance: the last step must write the exact end value, not a
        // rounded result of the curve.
        Assert.Equal(1f, g.alpha);
        Assert.False(t.isActive);
    }

    [Fact]
    public void Default_easing_is_out_quad_and_delay_holds_the_start_value()
    {
        var (world, g) = Setup();
        int done = 0;
        g.TweenAlpha(1, 1f).SetDelay(0.5f).OnComplete(() => done++);
        world.Step(0.25f);
        g.alpha = 0.2f;                        // the start is read when the delay is over
        world.Step(0.25f);
        Assert.Equal(0.2f, g.alpha, 4);
        world.Step(0.5f);
        // Half a second after the delay OutQuad stands at 1 - 0.5² = 0.75 of the way from 0.2 to
        // 1, which is 0.8.
        Assert.Equal(0.2f + 0.8f * 0.75f, g.alpha, 4);
        world.Step(0.5f);
        // One step beyond the end, to show that the completion callback does not run again.
        world.Step(0.5f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_sequence_plays_moves_pauses_and_callbacks_in_time_order()
    {
        var world = new World();
        var rect = world.CreateObject("kill").AddComponent<UIRect>();
        rect.anchoredPosition = new Vec2(0, 700);
        var log = new List<string>();
        // The timeline is: move from 0 to 0.5, callback at 0.5, pause until 1.5, move until 2. The
        // inserted delay ends at 0.26. The child tweens must advance only through the sequence, or
        // the second move would already run during the first.
        var seq = world.tweens.Sequence()
            .Append(rect.TweenAnchorPos(Vec2.Zero, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("in"))
            .AppendInterval(1f)
            .Append(rect.TweenAnchorPos(new Vec2(0, 700), 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, world.tweens.Delay(0.01f).OnComplete(() => log.Add("inserted")))
            .OnComplete(() => log.Add("done"));

        world.Step(0.25f);
        Assert.Equal(350f, rect.anchoredY, 3);
        world.Step(0.25f);
        Assert.Equal(0f, rect.anchoredY, 3);
        // Both callbacks fall in the step from 0.25 to 0.5, and they run by timeline position
        // although "inserted" was added last.
        Assert.Equal(new[] { "inserted", "in" }, log);
        world.Step(1f);
        Assert.Equal(0f, rect.anchoredY, 3);      // holding
        world.Step(0.25f);
        // At build time the rect stood at 700, so a start value read then would have given a move
        // from 700 to 700.
        Assert.Equal(350f, rect.anchoredY, 3);    // the second move starts from where the first ended
        Assert.True(seq.isActive);
        world.Step(0.25f);
        Assert.Equal(700f, rect.anchoredY, 3);
        Assert.Equal(new[] { "inserted", "in", "done" }, log);
        Assert.False(seq.isActive);
        Assert.Equal(0, world.tweens.activeCount);
    }

    [Fact]
    public void Complete_jumps_to_the_end_with_callbacks_and_kill_stops_silently()
    {
        var world = new World();
        var rect = world.CreateObject("section").AddComponent<UIRect>();
        var log = new List<string>();
        var seq = world.tweens.Sequence()
            .Append(rect.TweenAnchorPosX(100, 0.4f))
            .AppendCallback(() => log.Add("count"))
            .AppendInterval(0.4f)
            .Append(rect.TweenAnchorPosY(50, 0.4f))
            .OnComplete(() => log.Add("done"));
        world.Step(0.1f);
        // Called 0.1 s into a 1.2 s sequence. Parts not yet started must still reach their end
        // values, and their callbacks run in order.
        seq.Complete();
        Assert.Equal(new Vec2(100, 50), rect.anchoredPosition);
        Assert.Equal(new[] { "count", "done" }, log);
        seq.Complete();                           // already over: nothing more
        Assert.Equal(2, log.Count);

        var t = rect.TweenAnchorPosX(0, 1f).OnComplete(() => log.Add("never"));
        world.Step(0.5f);
        float x = rect.anchoredX;
        // Kill leaves the property where it stands and skips the completion callback, unlike
        // Complete.
        t.Kill();
        world.Step(1f);
        Assert.Equal(x, rect.anchoredX);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_pooled_object()
    {
        var (world, g) = Setup();
        var first = g.TweenAlpha(1, 0.1f);
        // The first tween ends here, which frees its pooled object for the second one.
        world.Step(0.2f);
        var second = g.TweenAlpha(0, 1f);
        first.Kill();
        first.Complete();
        Assert.True(second.isActive);
        world.Step(0.5f);
        // The second tween goes from 1 to 0 with the default OutQuad, so at half time alpha is 1 -
        // 0.75 = 0.25. A stale Complete that got through would have set it to 0.
        Assert.Equal(0.25f, g.alpha, 4);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero()
    {
        var world = new World();
        var menu = world.CreateObject("menu").AddComponent<FadeGroup>();
        var game = world.CreateObject("game").AddComponent<FadeGroup>();
        menu.alpha = game.alpha = 0;
        menu.TweenAlpha(1, 1f).SetEase(Ease.Linear).SetUnscaled();
        game.TweenAlpha(1, 1f).SetEase(Ease.Linear);
        world.time.timeScale = 0;
        world.Step(0.5f);
        Assert.Equal((0.5f, 0f), (menu.alpha, game.alpha));
        world.time.timeScale = 0.5f;
        // Unscaled time adds the full 0.5 and ends the menu tween, while scaled time adds 0.5 *
        // 0.5 = 0.25 to the game one.
        world.Step(0.5f);
        Assert.Equal((1f, 0.25f), (menu.alpha, game.alpha));
    }

    [Fact]
    public void Destroying_the_target_stops_its_tween_silently_and_the_sequence_goes_on()
    {
        var world = new World();
        var doomed = world.CreateObject("doomed");
        var other = world.CreateObject("other");
        var log = new List<string>();
        // The doomed object carries both a free tween and one inside the sequence, so both ways of
        // losing a target are covered.
        doomed.transform.TweenMove(new Vec3(10, 0, 0), 1f).OnComplete(() => log.Add("doomed"));
        var seq = world.tweens.Sequence()
            .Append(doomed.transform.TweenScale(2f, 0.5f))
            .Join(other.transform.TweenScale(3f, 0.5f))
            .OnComplete(() => log.Add("sequence"));
        world.Step(0.25f);
        world.Destroy(doomed);
        // Capturing starts after Destroy and covers the steps in which the tweens meet the missing
        // target; they must not log anything.
        using var capture = Log.StartCapture();
        world.Step(0.25f);
        world.Step(1f);
        Assert.Equal(new[] { "sequence" }, log);
        Assert.Equal(new Vec3(3), other.transform.localScale);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Loops_repeat_or_go_back_and_forth()
    {
        var (world, g) = Setup();
        int done = 0;
        // The loop count is the number of passes, not of round trips: two yoyo passes go up for 1
        // s and down for 1 s, and completion is reported once, at 2 s.
        g.TweenAlpha(1, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        world.Step(0.5f);
        Assert.Equal(0.5f, g.alpha, 4);
        world.Step(1f);
        Assert.Equal(0.5f, g.alpha, 4);           // on the way back
        world.Step(0.5f);
        Assert.Equal((0f, 1), (g.alpha, done));

        var spin = world.CreateObject("spinner");
        // A count of -1 repeats without end, so the tween is still active after 2.5 passes and has
        // to be killed.
        var t = spin.transform.TweenRotateBy(new Vec3(0, 0, 90), 1f).SetEase(Ease.Linear).SetLoops(-1);
        world.Step(2.5f);
        Assert.True(t.isActive);
        t.Kill();
    }

    [Fact]
    public void Rotating_by_more_than_a_turn_passes_through_every_angle()
    {
        var world = new World();
        var wheel = world.CreateObject("wheel");
        wheel.transform.rotation = MathX.Euler(0, 0, 10);
        // The total is 1520 degrees. Halfway the wheel has turned 760 from 10, which is 770, or 50
        // after wrapping; at the end 1530 wraps to 90.
        wheel.transform.TweenRotateBy(new Vec3(0, 0, 360 * 4 + 80), 1f).SetEase(Ease.Linear);
        world.Step(0.5f);
        Assert.Equal(Angle(10 + 760), Angle(Z(wheel)), 2);
        world.Step(0.5f);
        Assert.Equal(90f, Angle(Z(wheel)), 2);
    }

    /// <summary>
    /// Valid for rotations about z alone. A quaternion and its negation give results 360 degrees
    /// apart, which Angle then makes equal.
    /// </summary>
    static float Z(SceneObject so) { var q = so.transform.rotation; return 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI; }
    /// <summary>
    /// Wraps into 0 up to but not including 360. The remainder keeps the sign of its input, so -90
    /// becomes 270 only through the added turn.
    /// </summary>
    static float Angle(float a) => ((a % 360) + 360) % 360;

    [Fact]
    public void A_running_game_makes_no_tween_garbage_once_the_pool_is_warm()
    {
        var world = new World();
        var objs = new List<SceneObject>();
        for (int i = 0; i < 30; i++) objs.Add(world.CreateObject("o" + i));
        void StartAll() { foreach (var o in objs) o.transform.TweenLocalMove(new Vec3(1, 2, 3), 0.1f); }
        // Two rounds before measuring let the pool and any lists reach their working size. Each
        // round runs longer than the 0.1 s tweens, so their objects are free again for the next.
        StartAll();
        for (int i = 0; i < 10; i++) world.Step(0.05f);
        StartAll();
        for (int i = 0; i < 10; i++) world.Step(0.05f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++)
        {
            StartAll();
            for (int i = 0; i < 4; i++) world.Step(0.05f);
        }
        // The counter covers the current thread and the whole of World.Step, so an allocation
        // elsewhere in the step fails this test too.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vec3(1, 2, 3), objs[0].transform.localPosition);
    }
}
