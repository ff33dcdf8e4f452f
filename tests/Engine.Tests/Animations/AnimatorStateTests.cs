using static HordeRunner.Engine.Animations.AnimatorConditionMode;
using P = HordeRunner.Engine.Animations.AnimatorControllerParameterType;

namespace HordeRunner.Engine.Tests.Animations;

public class AnimatorStateTests
{
    static AnimatorController RunHit()
    {
        var c = new AnimatorController().AddParameter("Hit", P.Trigger).AddParameter("Entered", P.Int);
        c.AddState("Run", 1f, loop: true).Recorded();
        c.AddState("Hit", 0.5f).Recorded()
            .WithBehaviour(nameof(CountIntoParameter), new() { ["parameter"] = "Entered" });
        c.AddAnyStateTransition("Hit", 0.1f).When("Hit", If);
        c.AddTransition("Hit", "Run", 0.1f).ExitAt(1f);
        return c;
    }

    [Fact]
    public void Play_jumps_to_the_state_and_sets_its_normalized_time()
    {
        var (world, a) = AnimTestKit.Make(RunHit());
        world.Steps(4);
        Assert.InRange(a.GetCurrentStateInfo(0).normalizedTime, 0.39f, 0.41f);

        a.Play("Hit");
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Hit"));
        Assert.True(info.IsName("Base Layer.Hit"));
        Assert.Equal(0f, info.normalizedTime);
        Assert.False(a.IsInTransition(0));   // a direct play does not blend

        a.Play(Animator.StringToHash("Run"), 0, 0.25f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run"));
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).normalizedTime);
        Assert.Equal(new[] { "Run:enter", "Run:exit", "Hit:enter", "Hit:exit", "Run:enter" }, a.Calls());
    }

    [Fact]
    public void Playing_an_unknown_state_warns_once_and_keeps_the_current_state()
    {
        var (world, a) = AnimTestKit.Make(RunHit());
        world.Step(0.1f);
        using var log = Log.StartCapture();
        a.Play("Nope");
        a.Play("Nope");
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run"));
        Assert.Single(log.Lines, l => l.Text.Contains("'Nope'"));
    }

    [Fact]
    public void A_transition_calls_exit_of_the_old_state_before_enter_of_the_new_one()
    {
        var (world, a) = AnimTestKit.Make(RunHit());
        world.Step(0.1f);
        a.SetTrigger("Hit");
        world.Step(0.1f);
        Assert.True(a.IsInTransition(0));
        Assert.Equal(new[] { "Run:enter", "Run:exit", "Hit:enter" }, a.Calls());
        world.Steps(6);      // the 0.5 s hit plays out and hands back to running
        Assert.Equal(new[] { "Run:enter", "Run:exit", "Hit:enter", "Hit:exit", "Run:enter" }, a.Calls());
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void A_play_from_inside_an_enter_callback_runs_after_that_enter_finished()
    {
        var c = new AnimatorController();
        c.AddState("A", 1f, true).Recorded();
        c.AddState("B", 1f).Recorded().WithBehaviour(nameof(PlayOnEnter), new() { ["target"] = "C" });
        c.AddState("C", 1f).Recorded();
        var (world, a) = AnimTestKit.Make(c);
        world.Step(0.1f);
        a.Play("B");
        Assert.True(a.GetCurrentStateInfo(0).IsName("C"));
        Assert.Equal(new[] { "A:enter", "A:exit", "B:enter", "B:exit", "C:enter" }, a.Calls());
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_the_others_still_run()
    {
        var c = new AnimatorController();
        c.AddState("A", 1f, true);
        c.AddState("B", 1f).WithBehaviour(nameof(ThrowOnEnter)).Recorded();
        var (world, a) = AnimTestKit.Make(c);
        world.Step(0.1f);
        using var log = Log.StartCapture();
        a.Play("B");
        world.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("B"));
        Assert.Equal(new[] { "B:enter" }, a.Calls());
        Assert.True(log.Contains(LogLevel.Error, "broken behaviour"));
        Assert.InRange(a.GetCurrentStateInfo(0).normalizedTime, 0.09f, 0.11f);
    }

    public enum Freeze { TimeScaleZero, Disabled, SpeedZero }

    [Theory]
    [InlineData(Freeze.TimeScaleZero)]
    [InlineData(Freeze.Disabled)]
    [InlineData(Freeze.SpeedZero)]
    public void A_frozen_animator_neither_advances_nor_transitions(Freeze how)
    {
        var (world, a) = AnimTestKit.Make(RunHit());
        world.Steps(3);
        float before = a.GetCurrentStateInfo(0).normalizedTime;
        switch (how)
        {
            case Freeze.TimeScaleZero: world.time.timeScale = 0f; break;
            case Freeze.Disabled: a.enabled = false; break;
            case Freeze.SpeedZero: a.speed = 0f; break;
        }
        a.SetTrigger("Hit");
        world.Steps(5);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run"));
        Assert.Equal(before, a.GetCurrentStateInfo(0).normalizedTime);

        world.time.timeScale = 1f; a.enabled = true; a.speed = 1f;
        world.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Hit"));
    }

    [Fact]
    public void Two_animators_on_one_controller_keep_their_own_parameters_states_and_behaviours()
    {
        var controller = RunHit();
        var world = new World();
        Animator Add(string n)
        {
            var so = world.CreateObject(n);
            so.AddComponent<CallLog>();
            var an = so.AddComponent<Animator>();
            an.controller = controller;
            return an;
        }
        var one = Add("one");
        var two = Add("two");
        world.Step(0.1f);

        one.SetTrigger("Hit");
        world.Steps(8);
        one.SetTrigger("Hit");
        world.Step(0.1f);

        Assert.True(one.GetCurrentStateInfo(0).IsName("Hit"));
        Assert.True(two.GetCurrentStateInfo(0).IsName("Run"));
        Assert.Equal(2, one.GetInteger("Entered"));   // the counting behaviour of "one" ran twice
        Assert.Equal(0, two.GetInteger("Entered"));

        two.SetTrigger("Hit");
        world.Step(0.1f);
        Assert.Equal(1, two.GetInteger("Entered"));   // its own, fresh behaviour instance
        Assert.Equal(new[] { "Run:enter", "Run:exit", "Hit:enter" }, two.Calls());
    }

    [Fact]
    public void A_copy_of_a_running_object_starts_fresh_with_its_own_behaviours()
    {
        var (world, a) = AnimTestKit.Make(RunHit());
        world.Step(0.1f);
        a.SetTrigger("Hit");
        world.Step(0.1f);
        Assert.Equal(1, a.GetInteger("Entered"));

        var copy = world.Instantiate(a.sceneObject).GetComponent<Animator>();
        Assert.True(copy.GetCurrentStateInfo(0).IsName("Run"));
        Assert.Equal(0, copy.GetInteger("Entered"));
        copy.SetTrigger("Hit");
        world.Step(0.1f);
        Assert.Equal(1, copy.GetInteger("Entered"));
        Assert.Equal(1, a.GetInteger("Entered"));
    }

    [Fact]
    public void Missing_parameters_read_as_defaults_and_warn_once()
    {
        var (world, a) = AnimTestKit.Make(RunHit());
        using var log = Log.StartCapture();
        for (int i = 0; i < 3; i++) a.SetFloat("JumpSpeed", 2f);
        Assert.Equal(0f, a.GetFloat("JumpSpeed"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'JumpSpeed'"));
    }

    [Fact]
    public void Without_a_controller_every_call_is_harmless()
    {
        var world = new World();
        var a = world.CreateObject("bare").AddComponent<Animator>();
        a.SetBool("Moving", true);
        a.SetTrigger("Hit");
        a.Play("Start");
        world.Step(0.1f);
        Assert.False(a.GetBool("Moving"));
        Assert.Equal(0, a.GetCurrentStateInfo(0).shortNameHash);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Dead")]
    [InlineData("MainSceneIdle")]
    public void StringToHash_is_stable_and_distinguishes_names(string name)
    {
        Assert.Equal(Animator.StringToHash(name), Animator.StringToHash(new string(name.ToCharArray())));
        Assert.NotEqual(Animator.StringToHash(name), Animator.StringToHash(name + " "));
        Assert.NotEqual(Animator.StringToHash(name), Animator.StringToHash(name.ToLowerInvariant()));
    }
}
