using static HordeRunner.Engine.Animations.AnimatorConditionMode;
using P = HordeRunner.Engine.Animations.AnimatorControllerParameterType;

namespace HordeRunner.Engine.Tests.Animations;

public class AnimatorTransitionTests
{
    static AnimatorController TwoStates(P type, AnimatorConditionMode mode, float threshold)
    {
        var c = new AnimatorController().AddParameter("p", type);
        c.AddState("A", 1f, loop: true);
        c.AddState("B", 1f, loop: true);
        c.AddTransition("A", "B").When("p", mode, threshold);
        return c;
    }

    static void SetValue(Animator a, P type, float value)
    {
        switch (type)
        {
            case P.Bool: a.SetBool("p", value != 0); break;
            case P.Trigger: if (value != 0) a.SetTrigger("p"); break;
            case P.Int: a.SetInteger("p", (int)value); break;
            default: a.SetFloat("p", value); break;
        }
    }

    [Theory]
    [InlineData(P.Bool, If, 0f, 1f, true)]
    [InlineData(P.Bool, If, 0f, 0f, false)]
    [InlineData(P.Bool, IfNot, 0f, 0f, true)]
    [InlineData(P.Bool, IfNot, 0f, 1f, false)]
    [InlineData(P.Trigger, If, 0f, 1f, true)]
    [InlineData(P.Trigger, If, 0f, 0f, false)]
    [InlineData(P.Float, Greater, 0.5f, 0.6f, true)]
    [InlineData(P.Float, Greater, 0.5f, 0.5f, false)]
    [InlineData(P.Float, Less, 0.5f, 0.4f, true)]
    [InlineData(P.Float, Less, 0.5f, 0.5f, false)]
    [InlineData(P.Float, Less, 0f, -0.1f, true)]
    [InlineData(P.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(P.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(P.Int, NotEqual, 2f, 3f, true)]
    [InlineData(P.Int, NotEqual, 2f, 2f, false)]
    [InlineData(P.Int, Greater, 1f, 2f, true)]
    [InlineData(P.Int, Less, 1f, 1f, false)]
    public void Conditions_decide_whether_a_transition_fires(P type, AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var (world, a) = AnimTestKit.Make(TwoStates(type, mode, threshold));
        SetValue(a, type, value);
        world.Step(AnimTestKit.Dt);
        Assert.Equal(fires ? "B" : "A", a.StateName("A", "B"));
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_that_tests_it_and_waits_until_one_does()
    {
        var c = new AnimatorController().AddParameter("Hit", P.Trigger).AddParameter("Later", P.Trigger);
        c.AddState("Run", 1f, loop: true).Recorded();
        c.AddState("Hit", 1f, loop: true).Recorded();
        c.AddAnyStateTransition("Hit").When("Hit", If).canTransitionToSelf = true;
        c.AddTransition("Hit", "Run").When("Later", If);
        var (world, a) = AnimTestKit.Make(c);

        a.SetTrigger("Later");          // nothing in "Run" tests it yet
        a.SetTrigger("Hit");
        world.Step(AnimTestKit.Dt);
        Assert.Equal("Hit", a.StateName("Run", "Hit"));
        Assert.False(a.GetBool("Hit"));
        world.Steps(3);
        // The self transition would fire again if the trigger had not been consumed; "Later" fired once it was tested.
        Assert.Equal(new[] { "Run:enter", "Run:exit", "Hit:enter", "Hit:exit", "Run:enter" }, a.Calls());
        Assert.False(a.GetBool("Later"));
    }

    [Fact]
    public void ResetTrigger_clears_a_pending_trigger()
    {
        var (world, a) = AnimTestKit.Make(TwoStates(P.Trigger, If, 0));
        a.SetTrigger("p");
        a.ResetTrigger("p");
        world.Steps(3);
        Assert.Equal("A", a.StateName("A", "B"));
    }

    [Theory]
    [InlineData(false, 7, 8)]   // no condition: leaves as soon as 0.75 of the state has played
    [InlineData(true, 7, 8)]    // condition already true early: still waits for the exit time
    public void Exit_time_holds_a_transition_until_the_normalized_time_is_reached(bool withCondition, int framesStill, int framesGone)
    {
        var c = new AnimatorController().AddParameter("go", P.Bool);
        c.AddState("A", 1f);
        c.AddState("B", 1f);
        var t = c.AddTransition("A", "B").ExitAt(0.75f);
        if (withCondition) t.When("go", If);
        var (world, a) = AnimTestKit.Make(c);
        a.SetBool("go", true);
        world.Steps(framesStill);
        Assert.Equal("A", a.StateName("A", "B"));
        Assert.InRange(a.GetCurrentStateInfo(0).normalizedTime, 0.69f, 0.71f);
        world.Steps(framesGone - framesStill);
        Assert.Equal("B", a.StateName("A", "B"));
    }

    [Fact]
    public void Exit_time_with_a_false_condition_does_not_fire()
    {
        var c = new AnimatorController().AddParameter("go", P.Bool);
        c.AddState("A", 1f);
        c.AddState("B", 1f);
        c.AddTransition("A", "B").ExitAt(0.5f).When("go", If);
        var (world, a) = AnimTestKit.Make(c);
        world.Steps(20);
        Assert.Equal("A", a.StateName("A", "B"));
        Assert.True(a.GetCurrentStateInfo(0).normalizedTime > 1.9f);   // a one-shot keeps counting past 1
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    public void Any_state_transitions_leave_every_state(string from)
    {
        var c = new AnimatorController().AddParameter("Dead", P.Bool);
        c.AddState("Idle", 1f, true);
        c.AddState("Run", 1f, true);
        c.AddState("Dead", 1f);
        c.AddAnyStateTransition("Dead").When("Dead", If);
        var (world, a) = AnimTestKit.Make(c);
        a.Play(from);
        world.Step(AnimTestKit.Dt);
        Assert.Equal(from, a.StateName("Idle", "Run", "Dead"));
        a.SetBool("Dead", true);
        world.Step(AnimTestKit.Dt);
        Assert.Equal("Dead", a.StateName("Idle", "Run", "Dead"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    public void An_any_state_transition_restarts_its_own_target_only_when_allowed(bool toSelf, int enters)
    {
        var c = new AnimatorController().AddParameter("Dead", P.Bool);
        c.AddState("Run", 1f, true);
        c.AddState("Dead", 1f).Recorded();
        c.AddAnyStateTransition("Dead").When("Dead", If).canTransitionToSelf = toSelf;
        var (world, a) = AnimTestKit.Make(c);
        a.SetBool("Dead", true);
        world.Steps(5);
        Assert.Equal(enters, a.Calls().Count(x => x == "Dead:enter"));
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_normalized_time()
    {
        var c = new AnimatorController().AddParameter("SlideSpeed", P.Float, 0.5f);
        c.AddState("Slide", 2f, loop: true).speedParameter = "SlideSpeed";
        var (world, a) = AnimTestKit.Make(c);
        a.speed = 2f;
        world.Steps(5);   // 0.5 s × 2 × 0.5 over a 2 s state
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).normalizedTime, 3);
        Assert.Equal(2f, a.GetCurrentStateInfo(0).length);
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0f)]
    public void Root_motion_moves_the_object_only_when_switched_on(bool on, float expectedZ)
    {
        var c = new AnimatorController();
        c.AddState("Walk", 1f, true).rootVelocity = new Vec3(0, 0, 0.5f);
        var (world, a) = AnimTestKit.Make(c);
        a.applyRootMotion = on;
        world.Steps(5);
        Assert.Equal(expectedZ, a.transform.localPosition.Z, 3);
    }
}
