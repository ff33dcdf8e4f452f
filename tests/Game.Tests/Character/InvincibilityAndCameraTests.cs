
namespace HordeRunner.Game.Tests.Character;

public class InvincibilityAndCameraTests : IDisposable
{
    readonly CharacterRig m_Rig = new();
    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void The_invincibility_timer_blinks_every_tenth_of_a_second_and_then_ends()
    {
        var contacts = m_Rig.contacts;
        contacts.SetInvincible(0.5f);
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            // Sampling before the step makes seen[i] the value after i frames. So seen[0] is 1
            // before any frame has run, and seen[25] is taken after 0.625 s, past the 0.5 s of
            // invincibility. All 30 frames add up to 0.75 s.
            seen.Add(Shader.GetGlobalFloat("_BlinkingValue"));
            m_Rig.world.Step(0.025f);
        }
        // 0.025 s frames: the toggle happens once more than 0.1 s has gone by, i.e. every fifth frame.
        Assert.Equal(new float[] { 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0 }, seen.Take(20).ToArray());
        Assert.False(contacts.invincible);
        Assert.Equal(0f, Shader.GetGlobalFloat("_BlinkingValue"));
        Assert.Equal(0f, seen[25]);
    }

    [Fact]
    public void Clearing_invincibility_from_outside_stops_the_blinking_at_the_next_frame()
    {
        m_Rig.contacts.SetInvincible(5f);
        m_Rig.Step(3);
        m_Rig.contacts.SetInvincibleExplicit(false);
        m_Rig.Step();
        Assert.Equal(0f, Shader.GetGlobalFloat("_BlinkingValue"));
        // Setting the flag alone does not bring the blinking back, although only 0.08 s of the 5 s
        // have passed: the value stays 0.
        m_Rig.contacts.SetInvincibleExplicit(true);
        m_Rig.Step(3);
        Assert.Equal(0f, Shader.GetGlobalFloat("_BlinkingValue")); // the timer task is over
    }

    [Fact]
    public void A_second_hit_restarts_the_shake_at_full_strength()
    {
        var cam = m_Rig.world.CreateObject("Camera");
        var vc = cam.AddComponent<VirtualCamera>();
        var shake = cam.AddComponent<CameraShake>();
        Assert.Same(shake, CameraShake.Instance);
        m_Rig.controller.Hit();
        Assert.Equal(4f, vc.noiseAmplitude);
        // The amplitude falls in a straight line from 4 to 0 over 0.2 s, so halfway through it is
        // 4 × 0.1 / 0.2 = 2.
        m_Rig.world.Step(0.1f);
        Assert.Equal(2f, vc.noiseAmplitude, 3);
        m_Rig.controller.HitSide(HitDirection.None);
        Assert.Equal(4f, vc.noiseAmplitude);
        Assert.Equal(0.2f, shake.shakeTimer);
        // Counted from the second hit, 0.15 s of 0.2 s remain, which gives 4 × 0.15 / 0.2 = 3. Had
        // the first shake gone on, only 0.05 s would be left and the value would be 1.
        m_Rig.world.Step(0.05f);
        Assert.Equal(3f, vc.noiseAmplitude, 3);
        m_Rig.world.Step(0.2f);
        Assert.Equal(0f, vc.noiseAmplitude);
        // Instance is static, so it must let go of a destroyed camera or it would carry over into
        // later tests.
        m_Rig.world.Destroy(cam);
        m_Rig.Step();
        Assert.Null(CameraShake.Instance);
    }

    /// <summary>
    /// Hit and Attack each last 0.2 s and go back to Running at their end, which is when their
    /// behaviours matter. No transition tests Dead, so a dead character leaves Hit as well; only
    /// the behaviour can make the difference.
    /// </summary>
    const string k_Controller = """
    { "parameters": [ { "name": "Dead", "type": "Bool" }, { "name": "Hit", "type": "Trigger" }, { "name": "HitFromHead", "type": "Trigger" } ],
      "states": [ { "name": "Running", "loop": true, "pose": "Run" },
                  { "name": "Hit", "length": 0.2, "pose": "Hit", "behaviours": [ "RestartRunning" ] },
                  { "name": "Attack", "length": 0.2, "pose": "Attack", "behaviours": [ "RestartMaleAttack" ] } ],
      "transitions": [ { "from": "Any State", "to": "Hit", "conditions": [ { "parameter": "Hit", "mode": "If" } ] },
                       { "from": "Any State", "to": "Attack", "conditions": [ { "parameter": "HitFromHead", "mode": "If" } ] },
                       { "from": "Hit", "to": "Running", "exitTime": 1 },
                       { "from": "Attack", "to": "Running", "exitTime": 1 } ] }
    """;

    Animator GiveAnimator()
    {
        // A problem found while compiling the controller fails the test at once through the
        // callback. The one step at the end lets the animator run a frame before a test sets a
        // trigger.
        var controller = AnimatorControllerJson.Parse(k_Controller, "test");
        controller.Compile(t => Assert.Fail(t));
        var a = m_Rig.model.sceneObject.AddComponent<Animator>();
        a.controller = controller;
        m_Rig.model.animator = a;
        m_Rig.Step();
        return a;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Leaving_the_hit_state_restarts_the_run_unless_the_character_is_dead(bool dead, bool restarted)
    {
        var a = GiveAnimator();
        m_Rig.controller.maxLife = 3;
        m_Rig.controller.currentLife = 3;
        m_Rig.controller.Hit();
        Assert.False(m_Rig.controller.isRunning);
        // Dead is set straight on the animator, so the two cases differ in nothing else. The 20
        // frames that follow take 0.4 s, twice the length of the Hit state.
        a.SetBool("Dead", dead);
        m_Rig.Step(20);
        Assert.Equal(restarted, m_Rig.controller.isRunning);
        Assert.Equal(restarted, m_Rig.track.isMoving);
    }

    [Fact]
    public void Leaving_the_attack_state_clears_the_attack()
    {
        GiveAnimator();
        m_Rig.controller.rb.mass = 0.3f;
        m_Rig.controller.Jump();
        // Five frames, 0.1 s, bring the character into the air before it attacks. The 15 frames
        // after the attack take 0.3 s, enough to outlast the 0.2 s Attack state.
        m_Rig.Step(5);
        m_Rig.controller.MaleAttack();
        Assert.True(m_Rig.controller.isMaleAttack);
        m_Rig.Step(15);
        Assert.False(m_Rig.controller.isMaleAttack);
    }
}

public class CharacterAllocationTests
{
    [Fact]
    public void A_steady_run_with_input_shadow_and_blinking_allocates_nothing()
    {
        using var rig = new CharacterRig(speed: 5f);
        rig.controller.blobShadow = rig.world.CreateObject("Shadow");
        rig.contacts.SetInvincible(100f);
        rig.input.PointerDown(new Vec2(500, 300));
        rig.input.Press(Key.Right); // the scripted input's own sets fill on first use
        rig.Step(60); // warm up
        // The counter covers the current thread only, and it is read after the warm-up so that
        // first-use costs such as JIT work and growing collections stay out of the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Presses fall on i = 10, 60, 110 and 160, alternating Right and Left, so lane changes
            // are part of the measured frames.
            if (i % 50 == 10) rig.input.Press(i % 100 == 10 ? Key.Right : Key.Left);
            rig.input.PointerMove(new Vec2(500 + (i % 7), 300));
            rig.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
