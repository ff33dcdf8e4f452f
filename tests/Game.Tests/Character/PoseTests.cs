
using System.Runtime.CompilerServices;

namespace HordeRunner.Game.Tests.Character;

/// <summary>The runner's and the zombies' poses, shown through the engine's poser.</summary>
public class PoseTests
{
    static readonly string[] Loops = { "Idle", "Run", "Start", "ZombieWalk", "ZombieRun", "ZombieEat", "Celebrate" };

    /// <summary>Every pose the game registers (it does so as its assembly loads).</summary>
    static IEnumerable<ProceduralPose> GamePoses()
    {
        RuntimeHelpers.RunModuleConstructor(typeof(GameLayers).Module.ModuleHandle);
        return PoseLibrary.all.Where(p => p != ProceduralPose.Rest);
    }

    /// <summary>One state per pose, named after it, plus a blend back to rest from "Death".</summary>
    static AnimatorController AllPoses()
    {
        var c = new AnimatorController();
        c.AddState("Rest", 1f, loop: true);
        foreach (var p in GamePoses()) c.AddState(p.name, 1f, Array.IndexOf(Loops, p.name) >= 0);
        c.AddTransition("Death", "Rest", 0.4f).When("Revive", AnimatorConditionMode.If);
        c.AddParameter("LaneSwitch", AnimatorControllerParameterType.Float);
        c.AddParameter("Revive", AnimatorControllerParameterType.Trigger);
        return c;
    }

    static SceneObject Part(World w, string name, Transform parent, float x, float y) 
    {
        var so = w.CreateObject(name, parent);
        so.transform.localPosition = new Vec3(x, y, 0);
        return so;
    }

    /// <summary>Hips at 1 m carrying body and legs; head and arms on the body.</summary>
    static (World, Animator, ProceduralPoser) Rig(bool withHips = true, bool unwatched = false)
    {
        var w = new World(new Backends { unwatched = unwatched });
        var root = w.CreateObject("Model");
        var a = root.AddComponent<Animator>();
        a.controller = AllPoses();
        var poser = root.AddComponent<ProceduralPoser>();
        poser.leanParameter = "LaneSwitch";
        if (withHips)
        {
            var hips = Part(w, "Hips", root.transform, 0, 1f).transform;
            var body = Part(w, "Body", hips, 0, 0.1f).transform;
            Part(w, "Head", body, 0, 0.6f);
            Part(w, "ArmL", body, -0.3f, 0.5f);
            Part(w, "ArmR", body, 0.3f, 0.5f);
            Part(w, "LegL", hips, -0.15f, 0);
            Part(w, "LegR", hips, 0.15f, 0);
        }
        else
        {
            // Everything side by side under the model root, the body acting as the pivot.
            Part(w, "Body", root.transform, 0, 1f);
            Part(w, "Head", root.transform, 0, 1.7f);
            Part(w, "ArmL", root.transform, -0.3f, 1.6f);
            Part(w, "ArmR", root.transform, 0.3f, 1.6f);
            Part(w, "LegL", root.transform, -0.15f, 1f);
            Part(w, "LegR", root.transform, 0.15f, 1f);
        }
        return (w, a, poser);
    }

    static Transform[] Parts(SceneObject root) =>
        ProceduralPoser.PartNames.Select(n => FindDeep(root.transform, n)).Where(t => t != null).ToArray();

    static Transform FindDeep(Transform t, string name)
    {
        if (t.sceneObject.name == name) return t;
        foreach (var c in t.children) { var f = FindDeep(c, name); if (f != null) return f; }
        return null;
    }

    static (Vec3[] pos, Quat[] rot) Snapshot(Transform[] parts) =>
        (parts.Select(p => p.localPosition).ToArray(), parts.Select(p => p.localRotation).ToArray());

    static float MaxAngleFrom(Transform[] parts, Quat[] rest) =>
        parts.Select((p, i) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quat.Dot(p.localRotation, rest[i])))) * MathX.Rad2Deg).Max();

    static void AssertAtRest(Transform[] parts, (Vec3[] pos, Quat[] rot) rest)
    {
        Assert.True(MaxAngleFrom(parts, rest.rot) < 0.01f, "a part is still turned");
        for (int i = 0; i < parts.Length; i++) Assert.True(Vec3.Distance(parts[i].localPosition, rest.pos[i]) < 1e-5f, parts[i].sceneObject.name + " moved");
    }

    public static IEnumerable<object[]> EveryPose() =>
        GamePoses().Select(p => new object[] { p.name });

    [Theory]
    [MemberData(nameof(EveryPose))]
    public void Every_pose_moves_the_parts_and_playing_rest_puts_them_back(string pose)
    {
        var (w, a, _) = Rig();
        w.Step(0.001f);
        var parts = Parts(a.sceneObject);
        var rest = Snapshot(parts);

        a.Play(pose, 0, Array.IndexOf(Loops, pose) >= 0 ? 0.25f : 0.45f);
        w.Step(0.001f);
        Assert.True(MaxAngleFrom(parts, rest.rot) > 5f, pose + " barely moved the model");

        a.Play("Rest");
        w.Step(0.001f);
        AssertAtRest(parts, rest);
    }

    [Fact]
    public void A_world_nobody_watches_runs_the_states_but_leaves_the_parts_at_rest()
    {
        var (w, a, _) = Rig(unwatched: true);
        w.Step(0.001f);
        var parts = Parts(a.sceneObject);
        var rest = Snapshot(parts);

        a.Play("Death", 0, 0.5f);
        a.SetTrigger("Revive");
        w.Steps(3, 1f / 60f);
        Assert.False(a.GetBool("Revive"), "the transition did not take the trigger: the states stood still");
        a.Play("ZombieRun", 0, 0.25f);
        w.Steps(3, 1f / 60f);
        AssertAtRest(parts, rest);
    }

    [Fact]
    public void A_faded_transition_blends_from_the_old_pose_and_ends_exactly_at_rest()
    {
        var (w, a, _) = Rig();
        w.Step(0.001f);
        var parts = Parts(a.sceneObject);
        var rest = Snapshot(parts);
        a.Play("Death");
        w.Steps(12);
        float down = MaxAngleFrom(parts, rest.rot);

        a.SetTrigger("Revive");
        w.Steps(3);   // the 0.4 s fade back to rest is under way
        Assert.True(a.IsInTransition(0));
        float mid = MaxAngleFrom(parts, rest.rot);
        Assert.InRange(mid, 5f, down - 5f);

        w.Steps(2);
        Assert.False(a.IsInTransition(0));
        AssertAtRest(parts, rest);
    }

    [Fact]
    public void Zombie_arms_reach_forward_and_running_legs_swing_opposite()
    {
        var (w, a, p) = Rig();
        w.Step(0.001f);
        a.Play("ZombieWalk", 0, 0.5f);
        w.Step(0.001f);
        var arm = p.GetPart("ArmL");
        Assert.True(arm.TransformPoint(new Vec3(0, -0.6f, 0)).Z - arm.position.Z > 0.45f);

        a.Play("Run", 0, 0.25f);
        w.Step(0.001f);
        float l = p.GetPart("LegL").TransformPoint(new Vec3(0, -1, 0)).Z, r = p.GetPart("LegR").TransformPoint(new Vec3(0, -1, 0)).Z;
        Assert.True(l * r < 0 && MathF.Abs(l - r) > 0.8f, $"legs at {l} and {r}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Death_lays_the_figure_on_its_back(bool withHips)
    {
        var (w, a, p) = Rig(withHips);
        w.Step(0.001f);
        a.Play("Death");
        w.Steps(12);
        var head = p.GetPart("Head").position;
        Assert.True(head.Y < 0.6f, $"head still at {head.Y}");
        Assert.True(head.Z < -0.5f, $"head fell forward to {head.Z}");
    }

    [Fact]
    public void Sliding_drops_low_with_the_body_back_and_the_legs_ahead()
    {
        var (w, a, p) = Rig();
        w.Step(0.001f);
        a.Play("Slide", 0, 0.5f);
        w.Step(0.001f);
        var hips = p.GetPart("Hips");
        Assert.True(hips.position.Y < 0.6f);
        Assert.True(p.GetPart("Head").position.Z < hips.position.Z - 0.3f);
        Assert.True(p.GetPart("LegR").TransformPoint(new Vec3(0, -1, 0)).Z > 0.5f);
    }

    [Theory]
    [InlineData("SideHitLeft", -1)]
    [InlineData("SideHitRight", 1)]
    public void Side_hits_lean_to_their_side(string state, int side)
    {
        var (w, a, p) = Rig();
        w.Step(0.001f);
        a.Play(state, 0, 0.5f);
        w.Step(0.001f);
        Assert.True(p.GetPart("Head").position.X * side > 0.2f);
    }

    [Fact]
    public void The_lean_parameter_tips_the_figure_towards_the_lane_it_moves_to()
    {
        var (w, a, p) = Rig();
        w.Step(0.001f);
        a.Play("Rest");
        a.SetFloat("LaneSwitch", 1f);
        w.Steps(20, 1f / 60f);
        Assert.True(p.GetPart("Hips").up.X > 0.15f);
        a.SetFloat("LaneSwitch", -1f);
        // The lean follows the lane change over a few frames rather than snapping across.
        w.Step(1f / 60f);
        Assert.True(p.GetPart("Hips").up.X > 0f);
        w.Steps(20, 1f / 60f);
        Assert.True(p.GetPart("Hips").up.X < -0.15f);
    }

    static Vec3 Foot(ProceduralPoser p, string leg) => p.GetPart(leg).TransformPoint(new Vec3(0, -1, 0));

    static void At(World w, Animator a, string state, float phase)
    {
        a.Play(state, 0, phase);
        w.Step(0.001f);
    }

    [Fact]
    public void A_jump_crouches_to_take_off_tucks_at_the_top_and_reaches_down_to_land()
    {
        var (w, a, p) = Rig();
        w.Step(0.001f);
        float restHips = p.GetPart("Hips").position.Y;
        At(w, a, "Jump", 0.075f);
        Assert.True(p.GetPart("Hips").position.Y < restHips - 0.03f, "no crouch to push off");
        At(w, a, "Jump", 0.42f);
        float tuckL = Foot(p, "LegL").Y, tuckR = Foot(p, "LegR").Y;
        Assert.True(tuckL > 0.45f && tuckR > 0.25f, $"legs not tucked ({tuckL:0.00}, {tuckR:0.00})");
        At(w, a, "Jump", 0.97f);
        Assert.True(Foot(p, "LegL").Y < tuckL - 0.25f && Foot(p, "LegR").Y < tuckR - 0.15f, "the legs do not reach down for the landing");
    }

    [Fact]
    public void Zombies_shamble_with_a_dragging_leg_and_lunge_forward_to_attack()
    {
        var (w, a, p) = Rig();
        w.Step(0.001f);
        float minL = 9, maxL = -9, minR = 9, maxR = -9;
        for (int i = 0; i < 8; i++)
        {
            At(w, a, "ZombieWalk", i / 8f);
            float l = Foot(p, "LegL").Z - p.GetPart("Hips").position.Z, r = Foot(p, "LegR").Z - p.GetPart("Hips").position.Z;
            minL = MathF.Min(minL, l); maxL = MathF.Max(maxL, l); minR = MathF.Min(minR, r); maxR = MathF.Max(maxR, r);
        }
        // The stride of the good leg is much longer than that of the dragged one.
        Assert.True(maxL - minL > 1.5f * (maxR - minR), $"both legs step alike ({maxL - minL:0.00}, {maxR - minR:0.00})");

        float restHead = p.GetPart("Head").position.Z;
        At(w, a, "ZombieAttack", 0.1f);
        float back = p.GetPart("Head").position.Z;
        At(w, a, "ZombieAttack", 0.62f);
        Assert.True(back < restHead + 0.3f && p.GetPart("Head").position.Z > back + 0.5f, "no lunge forward after the wind-up");
    }

    [Theory]
    [InlineData("SideHitLeft", "LegL", -1)]
    [InlineData("SideHitRight", "LegR", 1)]
    public void A_side_hit_stumbles_a_leg_out_to_that_side(string state, string leg, int side)
    {
        var (w, a, p) = Rig();
        w.Step(0.001f);
        float rest = Foot(p, leg).X;
        At(w, a, state, 0.5f);
        Assert.True((Foot(p, leg).X - rest) * side > 0.1f, $"{leg} stays under the body");
    }

    [Fact]
    public void Switching_the_poser_off_returns_the_model_to_rest()
    {
        var (w, a, p) = Rig();
        w.Step(0.001f);
        var parts = Parts(a.sceneObject);
        var rest = Snapshot(parts);
        a.Play("ZombieEat", 0, 0.3f);
        w.Step(0.001f);
        p.enabled = false;
        AssertAtRest(parts, rest);
        w.Steps(3);
        AssertAtRest(parts, rest);
    }

    [Fact]
    public void A_copy_of_a_posed_model_keeps_the_true_rest_pose_and_its_own_parts()
    {
        var (w, a, _) = Rig();
        w.Step(0.001f);
        var rest = Snapshot(Parts(a.sceneObject));
        a.Play("Death");
        w.Steps(12);

        var copy = w.Instantiate(a.sceneObject, new Vec3(5, 0, 0), Quat.Identity);
        var copyAnimator = copy.GetComponent<Animator>();
        w.Step(0.001f);
        copyAnimator.Play("Rest");
        w.Step(0.001f);
        AssertAtRest(Parts(copy), rest);
        Assert.True(MaxAngleFrom(Parts(a.sceneObject), rest.rot) > 45f);   // the original still lies on the ground
    }
}

static class PoseWorldSteps
{
    /// <summary>Frames of 0.1 s unless told, as the engine's animation tests step.</summary>
    public static void Steps(this World world, int frames, float dt = 0.1f)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }
}
