
namespace HordeRunner.Engine.Tests.Animations;

/// <summary>Poses change over time: transitions cross-fade, keyed states pass smoothly through
/// their keys, and nothing snaps when one blend cuts into another.</summary>
public class PoseBlendTests
{
    const float Frame = 1f / 60f;

    static PoseKey Arm(string name, float time, float forward) => new() { name = name, time = time, armL = new Vec3(-forward, 0, 0) };

    /// <summary>Three held poses of the left arm (down, forward, up) with 0.2 s fades between them.</summary>
    static AnimatorController Poses()
    {
        var c = new AnimatorController()
            .AddParameter("Go", AnimatorControllerParameterType.Trigger)
            .AddParameter("Up", AnimatorControllerParameterType.Trigger)
            .AddParameter("Back", AnimatorControllerParameterType.Trigger);
        c.AddState("Down", 1f, loop: true).keys.Add(Arm("down", 0f, 0f));
        c.AddState("Forward", 1f, loop: true).keys.Add(Arm("forward", 0f, 90f));
        c.AddState("Raised", 1f, loop: true).keys.Add(Arm("raised", 0f, 170f));
        c.AddTransition("Down", "Forward", 0.2f).When("Go", AnimatorConditionMode.If);
        c.AddTransition("Forward", "Raised", 0.2f).When("Up", AnimatorConditionMode.If);
        c.AddTransition("Forward", "Down", 0.2f).When("Back", AnimatorConditionMode.If);
        c.AddTransition("Raised", "Down", 0.2f).When("Back", AnimatorConditionMode.If);
        return c;
    }

    static (World w, Animator a, Transform arm) Rig(AnimatorController c)
    {
        var w = new World();
        var root = w.CreateObject("Model");
        var a = root.AddComponent<Animator>();
        a.controller = c;
        root.AddComponent<ProceduralPoser>();
        var hips = w.CreateObject("Hips", root.transform).transform;
        hips.localPosition = new Vec3(0, 1, 0);
        var arm = w.CreateObject("ArmL", hips).transform;
        arm.localPosition = new Vec3(-0.3f, 0.5f, 0);
        w.Step(Frame);
        return (w, a, arm);
    }

    /// <summary>How far forward the arm points, in degrees (0 hanging, 90 straight ahead).</summary>
    static float Forward(Transform arm)
    {
        var hand = arm.TransformDirection(new Vec3(0, -1, 0));
        return MathF.Atan2(hand.Z, -hand.Y) * MathX.Rad2Deg;
    }

    static List<float> Play(World w, Transform arm, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++) { w.Step(Frame); seen.Add(Forward(arm)); }
        return seen;
    }

    static float LargestStep(float before, List<float> seen)
    {
        float max = MathF.Abs(seen[0] - before);
        for (int i = 1; i < seen.Count; i++) max = MathF.Max(max, MathF.Abs(seen[i] - seen[i - 1]));
        return max;
    }

    [Fact]
    public void A_transition_starts_from_the_old_pose_passes_between_the_two_and_ends_on_the_new()
    {
        var (w, a, arm) = Rig(Poses());
        Assert.Equal(0f, Forward(arm), 0.01f);
        a.SetTrigger("Go");
        var seen = Play(w, arm, 16);
        // The logical state changes at once; the pose follows over 0.2 s (12 frames).
        Assert.True(a.GetCurrentStateInfo(0).IsName("Forward"));
        Assert.InRange(seen[0], 0f, 8f);        // no jump at the start
        Assert.InRange(seen[5], 30f, 60f);      // halfway: between the two poses
        Assert.InRange(seen[8], 60f, 89f);
        Assert.Equal(90f, seen[15], 0.01f);
        Assert.True(LargestStep(0f, seen) < 90f * 1.5f / 12f + 0.5f, "the fade moved faster than an eased 0.2 s blend");
        Assert.False(a.IsInTransition(0));
    }

    [Theory]
    [InlineData("Back")]   // straight back to where the first blend came from
    [InlineData("Up")]     // on to a third pose
    public void A_blend_cut_short_by_another_carries_on_from_the_pose_on_screen(string second)
    {
        var (w, a, arm) = Rig(Poses());
        a.SetTrigger("Go");
        var first = Play(w, arm, 6);
        float shown = first[^1];
        Assert.InRange(shown, 30f, 60f);
        a.SetTrigger(second);
        var seen = Play(w, arm, 16);
        Assert.True(LargestStep(shown, seen) < 20f, $"the pose snapped by {LargestStep(shown, seen):0.0}°");
        Assert.Equal(second == "Up" ? 170f : 0f, seen[^1], 0.01f);
    }

    [Fact]
    public void Cross_fading_into_a_state_blends_while_playing_it_snaps()
    {
        var (w, a, arm) = Rig(Poses());
        a.CrossFade("Raised", 0.2f);
        var faded = Play(w, arm, 14);
        Assert.InRange(faded[0], 0f, 10f);
        Assert.Equal(170f, faded[^1], 0.01f);
        a.Play("Down");
        w.Step(Frame);
        Assert.Equal(0f, Forward(arm), 0.01f);
    }

    [Fact]
    public void Keys_are_passed_through_at_their_times_and_the_motion_between_them_is_smooth()
    {
        var c = new AnimatorController();
        var jump = c.AddState("Jump", 1f);
        jump.keys.Add(Arm("take-off", 0f, 0f));
        jump.keys.Add(Arm("tuck", 0.4f, 120f));
        jump.keys.Add(Arm("landing", 1f, 30f));
        var (w, a, arm) = Rig(c);
        foreach (var (phase, expected) in new[] { (0f, 0f), (0.4f, 120f), (1f, 30f) })
        {
            a.Play("Jump", 0, phase);
            w.Step(0.0001f);
            Assert.Equal(expected, Forward(arm), 0.1f);
        }
        a.Play("Jump", 0, 0f);
        w.Step(0.0001f);
        float before = Forward(arm), largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Step(Frame);
            float now = Forward(arm);
            largest = MathF.Max(largest, MathF.Abs(now - before));
            before = now;
        }
        Assert.True(largest < 10f, $"a step of {largest:0.0}° between frames");
        // A one-shot state holds its last key.
        w.Step(0.5f);
        Assert.Equal(30f, Forward(arm), 0.1f);
    }

    [Fact]
    public void A_looping_state_runs_from_its_last_key_round_to_its_first_without_a_jump()
    {
        var c = new AnimatorController();
        var swing = c.AddState("Swing", 1f, loop: true);
        swing.keys.Add(Arm("back", 0.1f, -30f));
        swing.keys.Add(Arm("front", 0.6f, 40f));
        var (w, a, arm) = Rig(c);
        a.Play("Swing", 0, 0.95f);
        w.Step(0.0001f);
        float before = Forward(arm);
        for (int i = 0; i < 20; i++)
        {
            w.Step(0.01f);
            float now = Forward(arm);
            Assert.True(MathF.Abs(now - before) < 5f, $"jumped from {before:0.0} to {now:0.0} near the wrap");
            before = now;
        }
        Assert.InRange(before, -31f, 40f);
    }

    [Fact]
    public void Keys_and_a_transition_offset_are_read_from_content_and_mistakes_reported()
    {
        var problems = new List<string>();
        var c = AnimatorControllerJson.Parse("""
        {
          "parameters": [ { "name": "Go", "type": "Trigger" } ],
          "states": [
            { "name": "A", "loop": true },
            { "name": "B", "keys": [
              { "name": "start", "time": 0, "armL": [-10, 0, 0] },
              { "name": "end", "time": 1.5, "armL": [-50, 0, 0], "elbow": [1, 2, 3] } ] }
          ],
          "transitions": [ { "from": "A", "to": "B", "duration": 0.1, "offset": 0.5, "conditions": [ { "parameter": "Go", "mode": "If" } ] } ]
        }
        """, "Keyed", problems.Add);
        var b = c.baseLayer.states[1];
        Assert.Equal(new[] { "start", "end" }, b.keys.Select(k => k.name));
        Assert.Equal(new Vec3(-50, 0, 0), b.keys[1].armL);
        Assert.Equal(0.5f, c.baseLayer.transitions[0].offset);
        Assert.Contains(problems, p => p.Contains("unknown key 'elbow'"));
        Assert.Contains(problems, p => p.Contains("key end of state B lies outside 0..1"));

        var (w, a, _) = Rig(c);
        a.SetTrigger("Go");
        w.Step(Frame);
        Assert.True(a.GetCurrentStateInfo(0).IsName("B"));
        Assert.InRange(a.GetCurrentStateInfo(0).normalizedTime, 0.5f, 0.6f);
    }
}
