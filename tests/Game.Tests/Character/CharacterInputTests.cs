using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Character;

public class CharacterInputTests : IDisposable
{
    readonly CharacterRig m_Rig = new();
    public void Dispose() => m_Rig.Dispose();

    // Pointer pixels are y-down; the screen is 1000 wide, so 20 px is exactly the 0.02 threshold.
    void Swipe(float dx, float dy)
    {
        // Press and move fall in separate steps, so the controller sees where the touch began
        // before it sees it move. The pointer is left down, so a second swipe needs Release first.
        var start = new Vec2(500, 300);
        m_Rig.input.PointerDown(start);
        m_Rig.Step();
        m_Rig.input.PointerMove(start + new Vec2(dx, dy));
        m_Rig.Step();
    }

    void Release()
    {
        m_Rig.input.PointerUp();
        m_Rig.Step();
    }

    /// <summary>
    /// Both axes are divided by the screen width: (12, 16) px becomes (0.012, 0.016), whose length
    /// is exactly 0.02 and so not past the threshold. For (-25, 30) the vertical part is larger,
    /// which makes it a slide and not a lane change.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 2, false, false)]     // right
    [InlineData(-30, 0, 0, false, false)]    // left
    [InlineData(0, -30, 1, true, false)]     // up: jump
    [InlineData(0, 30, 1, false, true)]      // down: slide
    [InlineData(30, -30, 2, false, false)]   // equal axes count as horizontal
    [InlineData(-25, 30, 1, false, true)]    // the larger axis wins
    [InlineData(30, -25, 2, false, false)]
    [InlineData(20, 0, 1, false, false)]     // exactly the threshold does nothing
    [InlineData(12, 16, 1, false, false)]    // length exactly 0.02 on a diagonal
    public void A_swipe_is_judged_by_its_larger_axis_once_past_the_threshold(float dx, float dy, int lane, bool jumped, bool slid)
    {
        Swipe(dx, dy);
        Assert.Equal(lane, m_Rig.controller.currentLane);
        Assert.Equal(jumped, m_Rig.controller.isJumping);
        Assert.Equal(slid, m_Rig.controller.isSliding);
    }

    [Fact]
    public void A_swipe_at_the_threshold_keeps_being_tracked_until_it_passes_it_and_then_acts_once()
    {
        Swipe(20, 0);
        Assert.Equal(1, m_Rig.controller.currentLane);
        // Now 21 px from the first contact at 500, or 0.021. Distance counts from there and not
        // from the last position, since this move alone is 1 px.
        m_Rig.input.PointerMove(new Vec2(521, 300));
        m_Rig.Step();
        Assert.Equal(2, m_Rig.controller.currentLane);
        // Still holding and moving further: the swipe is over, nothing more happens.
        m_Rig.input.PointerMove(new Vec2(400, 300));
        m_Rig.Step();
        Assert.Equal(2, m_Rig.controller.currentLane);
        // A new touch starts a new swipe.
        Release();
        // The character is in lane 2 by now, so one swipe to the left brings it to lane 1.
        Swipe(-30, 0);
        Assert.Equal(1, m_Rig.controller.currentLane);
    }

    /// <summary>
    /// Reports two touches with steady ids on each poll, which the rig's single pointer does not
    /// offer.
    /// </summary>
    sealed class TwoFingers : IInputBackend
    {
        public Vec2 a = new(500, 300), b = new(100, 300);
        public void Poll(InputFrame f)
        {
            f.screenWidth = 1000; f.screenHeight = 600;
            f.touches.Add((0, a));
            f.touches.Add((1, b));
        }
    }

    [Fact]
    public void With_two_fingers_on_the_screen_no_swipe_is_read()
    {
        // The world is assembled by hand because the input backend is handed over when it is
        // constructed. Body, contact volume and track are connected before Init, and the run is
        // started so that swipes would count.
        var fingers = new TwoFingers();
        var world = new World(new Backends { input = fingers });
        var track = world.CreateObject("Track").AddComponent<TrackManager>();
        var player = world.CreateObject("Player");
        player.AddComponent<Rigidbody>();
        var c = player.AddComponent<CharacterInputController>();
        var volume = world.CreateObject("Volume", player.transform);
        c.characterCollider = volume.AddComponent<CharacterCollider>().WithKnockOut();
        c.trackManager = track;
        c.Init();
        c.Begin();
        c.StartRunning();
        world.Step(0.02f);
        // The controller is ticked explicitly after the world step, so it reads the touches polled
        // in that step.
        c.Tick();
        // Moves 200 px, or 0.2, ten times the threshold: with one finger this would change lane.
        fingers.a = new Vec2(700, 300);
        world.Step(0.02f);
        c.Tick();
        Assert.Equal(1, c.currentLane);
    }

    [Theory]
    [InlineData(Key.Left, -1, 0)]
    [InlineData(Key.Right, 1, 2)]
    public void At_the_outer_lane_a_further_change_is_ignored_and_silent(Key key, int direction, int edge)
    {
        m_Rig.controller.ChangeLane(direction);
        Assert.Equal(edge, m_Rig.controller.currentLane);
        // Silences the sound of the first, valid lane change, so anything playing later would come
        // from the ignored one.
        m_Rig.audio.Stop();
        m_Rig.input.Press(key);
        m_Rig.Step();
        Assert.Equal(edge, m_Rig.controller.currentLane);
        Assert.False(m_Rig.audio.isPlaying);
    }

    [Fact]
    public void A_lane_change_steers_the_body_over_the_following_steps()
    {
        m_Rig.input.Press(Key.Right);
        m_Rig.Step();
        // The target jumps to the new lane at once while the body follows; the range below accepts
        // a nearly finished move but no overshoot past 1.
        Assert.Equal(new Vec3(1, 0, 0), m_Rig.controller.targetPosition);
        m_Rig.Step(100);
        Assert.InRange(m_Rig.position.X, 0.8f, 1.0001f);
    }

    [Fact]
    public void Keys_jump_slide_and_change_lanes_but_not_before_the_run_starts()
    {
        var c = m_Rig.controller;
        // Begin puts the running character back to waiting, so the three keys must have no effect
        // until StartRunning.
        c.Begin(); // countdown: not running
        foreach (var k in new[] { Key.Right, Key.Up, Key.Down })
        {
            m_Rig.input.Press(k);
            m_Rig.Step();
        }
        Assert.Equal(1, c.currentLane);
        Assert.False(c.isJumping);
        Assert.False(c.isSliding);

        c.StartRunning();
        m_Rig.input.Press(Key.Up);
        m_Rig.Step();
        Assert.True(c.isJumping);
        Assert.True(m_Rig.controller.rb.velocity.Y > 0);
    }

    [Fact]
    public void A_jump_rises_by_the_impulse_and_lands_again()
    {
        var c = m_Rig.controller;
        c.rb.mass = 1f;
        c.Jump();
        // Impulse 1.2 × 1 × 2 on mass 1.
        Assert.Equal(2.4f, c.rb.velocity.Y, 3);
        float top = 0;
        // Keeps the highest point over 60 steps (1.2 s), because by the end the character is back
        // on the ground.
        for (int i = 0; i < 60; i++) { m_Rig.Step(); top = MathF.Max(top, m_Rig.position.Y); }
        Assert.InRange(top, 0.05f, 1f);
        Assert.False(c.isJumping);
        Assert.InRange(m_Rig.position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void A_jump_in_the_air_is_ignored()
    {
        var c = m_Rig.controller;
        c.Jump();
        m_Rig.Step(10); // the first 0.1 units above the ground still count as grounded
        Assert.True(c.isJumping);
        float vy = c.rb.velocity.Y;
        c.Jump();
        // An unchanged vertical speed shows that no second impulse was added.
        Assert.Equal(vy, c.rb.velocity.Y);
    }

    [Fact]
    public void The_attack_works_only_in_the_air_and_blocks_jump_and_slide_until_it_ends()
    {
        var c = m_Rig.controller;
        c.MaleAttack();
        Assert.False(c.isMaleAttack); // on the ground

        c.Jump();
        m_Rig.Step(10);
        c.MaleAttack();
        Assert.True(c.isMaleAttack);
        c.Slide();
        Assert.False(c.isSliding);
        m_Rig.Step(60); // landed
        // Landing does not clear the attack; jumps stay blocked until EndAttack is called.
        c.Jump();
        Assert.False(c.isJumping);

        c.EndAttack();
        c.Jump();
        Assert.True(c.isJumping);
    }

    [Fact]
    public void Sliding_in_the_air_pulls_down_and_a_jump_ends_a_slide()
    {
        var c = m_Rig.controller;
        c.Jump();
        m_Rig.Step();
        c.Slide();
        Assert.True(c.isSliding);
        // The slide replaces the rise with a fast drop. Calling it again must not add to that,
        // hence the comparison of speeds that follows.
        Assert.True(c.rb.velocity.Y < -5f);
        float vy = c.rb.velocity.Y;
        c.Slide(); // while sliding: nothing
        Assert.Equal(vy, c.rb.velocity.Y);

        // Five steps are enough to reach the ground at that speed while the slide is still going
        // on, so the jump can cut it short.
        m_Rig.Step(5);
        Assert.False(c.isJumping);
        c.Jump();
        Assert.False(c.isSliding);
        Assert.True(c.isJumping);
    }

    [Fact]
    public void A_slide_lasts_its_length_of_world_distance()
    {
        var c = m_Rig.controller;
        // The slide remembers where it began. At 11.7 it has covered 1.7 and goes on; at 11.8 it
        // has covered 1.8 and ends, however few steps have passed.
        m_Rig.SetWorldDistance(10f);
        c.Slide();
        m_Rig.SetWorldDistance(11.7f);
        m_Rig.Step();
        Assert.True(c.isSliding);
        m_Rig.SetWorldDistance(11.8f);
        m_Rig.Step();
        Assert.False(c.isSliding);
    }

    [Fact]
    public void The_body_runs_at_the_track_speed()
    {
        m_Rig.SetSpeed(5f);
        float z = m_Rig.position.Z;
        m_Rig.Step(50);
        Assert.Equal(z + 5f, m_Rig.position.Z, 2);
        Assert.Equal(5f, m_Rig.controller.previousVelocity.Z);
    }

    [Fact]
    public void A_platform_under_the_feet_becomes_ground_and_is_stood_on()
    {
        var platform = m_Rig.Volume("Top", 9, new Vec3(0, 0.5f, m_Rig.position.Z), new Vec3(1, 0.2f, 1));
        platform.tag = "Platform";
        var other = m_Rig.Volume("Barrier", 9, new Vec3(0, -0.05f, m_Rig.position.Z), new Vec3(1, 0.1f, 1));
        m_Rig.controller.rb.position = m_Rig.position + new Vec3(0, 0.65f, 0);
        m_Rig.Step();
        Assert.Equal(GameLayers.Ground, platform.layer);
        Assert.False(platform.GetComponent<BoxCollider>().isTrigger);
        Assert.Equal(GameLayers.Obstacle, other.layer); // only platforms turn into ground
        m_Rig.Step(30);
        Assert.InRange(m_Rig.position.Y, 0.58f, 0.62f);
        Assert.False(m_Rig.controller.isJumping);
    }

    [Fact]
    public void The_drop_shadow_lies_on_what_is_below()
    {
        var shadow = m_Rig.world.CreateObject("Shadow");
        m_Rig.controller.blobShadow = shadow;
        m_Rig.Step();
        // The shadow floats 0.02 above the surface: 0.02 on the road, then 0.52 on a box whose top
        // is at 0.25 + 0.25 = 0.5.
        Assert.Equal(0.02f, shadow.transform.position.Y, 4);
        m_Rig.Volume("Box", 9, new Vec3(0, 0.25f, m_Rig.position.Z), new Vec3(2, 0.5f, 2));
        m_Rig.Step();
        Assert.Equal(0.52f, shadow.transform.position.Y, 3);
    }

    /// <summary>
    /// Lane changes are open from level 0, jumping from level 1 and sliding from level 2; the cases
    /// sit on either side of those limits.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 0, true)]
    [InlineData(Key.Up, 0, false)]
    [InlineData(Key.Up, 1, true)]
    [InlineData(Key.Down, 1, false)]
    [InlineData(Key.Down, 2, true)]
    public void The_tutorial_holds_back_moves_not_yet_taught(Key key, int level, bool allowed)
    {
        var c = m_Rig.controller;
        m_Rig.track.isTutorial = true;
        c.currentTutorialLevel = level;
        m_Rig.input.Press(key);
        m_Rig.Step();
        // The character starts in lane 1 and neither jumps nor slides, so a difference in any of
        // the three means that the key was obeyed.
        bool moved = c.currentLane != 1 || c.isJumping || c.isSliding;
        Assert.Equal(allowed, moved);
    }

    [Fact]
    public void Outside_the_tutorial_every_move_is_allowed_and_the_validation_flag_follows_the_last_check()
    {
        var c = m_Rig.controller;
        c.currentTutorialLevel = 1;
        // Permission and flag are separate results: with level 1, asking for 3 is allowed yet sets
        // the flag, and asking for 1 clears it.
        Assert.True(c.TutorialMoveCheck(3));
        Assert.True(c.tutorialWaitingForValidation);
        Assert.True(c.TutorialMoveCheck(1));
        Assert.False(c.tutorialWaitingForValidation);
    }
}
