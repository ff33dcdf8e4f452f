
namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>The heads-up display of a run: distance target, kill combo, counters, allocations.</summary>
public sealed class RunHudTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    void Records(params int[] distances)
    {
        foreach (var d in distances) m_Kit.profile.InsertScore(d * 10, d, "");
    }

    /// <summary>Holds the run at a distance for a moment so the zone's slides finish.</summary>
    void At(float distance)
    {
        // The run keeps moving, so the distance is written again before each of the 40 steps; set
        // once, it would drift.
        for (int i = 0; i < 40; i++) { m_Kit.track.worldDistance = distance; m_Kit.host.Step(); }
    }

    string Label => m_Kit.HudText("WholeUI/DistanceZone/Label");
    string Distance => m_Kit.HudText("WholeUI/DistanceZone/Value");
    float ZoneAlpha => m_Kit.Hud("WholeUI/DistanceZone").GetComponent<FadeGroup>().alpha;

    [Fact]
    public void The_distance_zone_names_the_best_run_all_run_long_then_slides_away_once_it_is_passed()
    {
        Records(300, 800);
        m_Kit.StartRun();
        At(10);
        Assert.Equal(("BEST", "800 m"), (Label, Distance));
        Assert.Equal(1f, ZoneAlpha, 3);
        // Passing a lesser run changes nothing: one label, one meaning.
        foreach (var d in new[] { 120f, 300f, 301f, 500f })
        {
            At(d);
            Assert.Equal(("BEST", "800 m"), (Label, Distance));
            Assert.Equal(1f, ZoneAlpha, 3);
        }

        At(801);
        Assert.Equal(0f, ZoneAlpha, 3);
        At(2000);
        Assert.Equal(0f, ZoneAlpha, 3);
        Assert.Equal(-1, m_Kit.game.closestHighScore.distance);
    }

    [Fact]
    public void A_best_run_at_exactly_the_current_distance_is_not_a_target()
    {
        Records(300, 800);
        m_Kit.StartRun();
        m_Kit.track.worldDistance = 800;
        At(800);
        Assert.Equal(-1, m_Kit.game.closestHighScore.distance);
        Assert.Equal(0f, ZoneAlpha, 3);
    }

    [Theory]
    [InlineData(MessageController.Type.PREMIUM, "CollectPremium")]
    [InlineData(MessageController.Type.POWERUP, "CollectPowerup")]
    public void A_pickup_toast_never_covers_the_counters_at_the_top(MessageController.Type type, string trigger)
    {
        m_Kit.StartRun();
        var anim = m_Kit.Hud("WholeUI/PickupBanner").GetComponent<BannerAnimator>();
        var panel = anim.states.Single(st => st.trigger == trigger).panel;
        var top = new[] { "Coins", "Lives", "Score", "Multiplier", "DistanceZone", "PauseButton" }
            .Select(n => (n, m_Kit.Hud("WholeUI/" + n).GetComponent<UIRect>().screenRect)).ToArray();
        CharacterCollider.AnnouncePickup(type, type == MessageController.Type.POWERUP ? m_Kit.track.consumableDatabase.consumbales[0] : null);
        int shown = 0;
        for (int frame = 0; frame < 180 && anim.current >= 0; frame++)
        {
            m_Kit.host.Step();
            if (!panel.sceneObject.activeInHierarchy) continue;
            shown++;
            var at = panel.screenRect;
            foreach (var (name, rect) in top)
                Assert.False(at.Overlaps(rect), $"frame {frame}: the toast at {at} covers {name} at {rect}");
        }
        Assert.True(shown > 30, "the toast was never on show");
    }

    public static TheoryData<int, int, MessageController.Type> KillAndToastCases
    {
        get
        {
            var d = new TheoryData<int, int, MessageController.Type>();
            foreach (var (w, h) in HordeRunner.Game.Tests.Support.LayoutCases.Sizes)
                foreach (var t in new[] { MessageController.Type.PREMIUM, MessageController.Type.POWERUP }) d.Add(w, h, t);
            return d;
        }
    }

    /// <summary>A kill and a pickup at the same moment: the kill message slides down into its place and
    /// back up, the toast comes and goes, and not in one frame does either cover the other.</summary>
    [Theory]
    [MemberData(nameof(KillAndToastCases))]
    public void A_kill_message_and_a_pickup_toast_shown_together_never_cover_each_other(int width, int height, MessageController.Type type)
    {
        var renderer = (NullRenderer)m_Kit.host.world.backends.renderer;
        renderer.width = width;
        renderer.height = height;
        m_Kit.host.input.screenWidth = width;
        m_Kit.host.input.screenHeight = height;
        m_Kit.StartRun();
        var anim = m_Kit.Hud("WholeUI/PickupBanner").GetComponent<BannerAnimator>();
        var panel = anim.states.Single(st => st.trigger == (type == MessageController.Type.PREMIUM ? "CollectPremium" : "CollectPowerup")).panel;
        var kill = m_Kit.Hud("WholeUI/KillMessage/Kill1").GetComponent<UIRect>();
        CharacterCollider.AnnouncePickup(type, type == MessageController.Type.POWERUP ? m_Kit.track.consumableDatabase.consumbales[0] : null);
        m_Kit.game.ZombieKill();
        int together = 0;
        for (int frame = 0; frame < 240 && anim.current >= 0; frame++)
        {
            m_Kit.host.Step();
            var k = kill.screenRect;
            bool killShown = kill.sceneObject.activeInHierarchy && k.yMax > 0 && k.y < height;
            if (!panel.sceneObject.activeInHierarchy || !killShown) continue;
            together++;
            Assert.False(panel.screenRect.Overlaps(k), $"{width}x{height}, frame {frame}: the toast at {panel.screenRect} and the kill message at {k} cover each other");
        }
        Assert.True(together > 30, $"the two were on show together for {together} frames only");
    }

    [Fact]
    public void With_no_recorded_run_the_zone_never_shows()
    {
        m_Kit.StartRun();
        for (int d = 0; d < 600; d += 50) { At(d); Assert.Equal(0f, ZoneAlpha, 3); }
    }

    [Theory]
    [InlineData(1.5f, "Kill2", 2)]
    [InlineData(2.5f, "Kill1", 1)]
    public void Kills_less_than_two_seconds_apart_climb_the_combo(float gap, string shown, int combo)
    {
        m_Kit.StartRun();
        m_Kit.game.ZombieKill();
        Assert.True(m_Kit.Hud("WholeUI/KillMessage/Kill1").activeSelf);
        m_Kit.host.StepSeconds(gap);
        m_Kit.game.ZombieKill();
        Assert.Equal(combo, m_Kit.game.comboKills);
        foreach (var k in new[] { "Kill1", "Kill2", "Kill3", "Kill4" })
            Assert.Equal(k == shown, m_Kit.Hud("WholeUI/KillMessage/" + k).activeSelf);
        // The message slides in from above and rests at its place within the half second.
        var rect = m_Kit.Hud("WholeUI/KillMessage").GetComponent<UIRect>();
        m_Kit.host.StepSeconds(0.5f);
        Assert.Equal(-172f, rect.anchoredY, 1);
    }

    [Fact]
    public void Counters_show_padded_coins_and_score_and_the_multiplier()
    {
        m_Kit.StartRun();
        m_Kit.character.coins = 42;
        m_Kit.host.Step(2);
        Assert.Equal("0042", m_Kit.HudText("WholeUI/Coins/Value"));
        Assert.Equal(PlayerData.GetValueWithLeadZero(m_Kit.track.score, 5), m_Kit.HudText("WholeUI/Score/Value"));
        Assert.Equal("x" + m_Kit.track.multiplier, m_Kit.HudText("WholeUI/Multiplier/Value"));
        // Padding is a minimum width of four digits, not a limit: 42 becomes 0042, but 123456 is
        // shown whole.
        m_Kit.character.coins = 123456;
        m_Kit.host.Step();
        Assert.Equal("123456", m_Kit.HudText("WholeUI/Coins/Value"));
    }

    [Fact]
    public void The_countdown_digit_grows_during_each_second_and_vanishes_at_the_start()
    {
        m_Kit.StartRun(waitForMove: false);
        var countdown = m_Kit.Hud("WholeUI/Countdown");
        m_Kit.host.StepUntil(() => m_Kit.track.timeToStart > 0 && m_Kit.track.timeToStart < 2.9f, 3, "the countdown");
        float t = m_Kit.track.timeToStart;
        m_Kit.host.Step();
        // The time is read again after the step so that it belongs to the digit on show. Rounding
        // up gives 3 for 2.8.
        t = m_Kit.track.timeToStart;
        m_Kit.host.Step(0);
        Assert.True(countdown.activeSelf);
        Assert.Equal(((int)MathF.Ceiling(t)).ToString(), countdown.GetComponent<Label>().text);
        m_Kit.host.StepUntil(() => m_Kit.track.isMoving, 6, "the start");
        m_Kit.host.Step();
        Assert.Equal(Vec3.Zero, countdown.transform.localScale);
    }

    [Fact]
    public void A_steady_run_updates_its_display_without_allocating()
    {
        m_Kit.StartRun();
        var state = m_Kit.game;
        void Frame(int i)
        {
            // Score, coins and distance all change in each frame, so the display cannot pass by
            // having nothing to update.
            m_Kit.track.AddScore(7);
            m_Kit.character.coins += 1;
            m_Kit.track.worldDistance += 0.4f;
            state.Tick();
        }
        // Fifty frames first let one-time allocations happen outside the measurement.
        for (int i = 0; i < 50; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
