using static HordeRunner.Engine.Animations.AnimatorConditionMode;
using P = HordeRunner.Engine.Animations.AnimatorControllerParameterType;

namespace HordeRunner.Engine.Tests.Animations;

public class AnimationAllocationTests
{
    static readonly int s_Moving = Animator.StringToHash("Moving");

    [Fact]
    public void Running_animators_with_transitions_poses_and_behaviours_allocate_nothing_per_frame()
    {
        var c = new AnimatorController()
            .AddParameter("Moving", P.Bool).AddParameter("Jump", P.Trigger)
            .AddParameter("LaneSwitch", P.Float).AddParameter("Entered", P.Int);
        c.AddState("Idle", 1f, true, "Idle");
        c.AddState("Running", 0.6f, true, "Run");
        c.AddState("Jumping", 0.4f, false, "Jump").WithBehaviour(nameof(CountIntoParameter), new() { ["parameter"] = "Entered" });
        c.AddTransition("Idle", "Running", 0.1f).When("Moving", If);
        c.AddAnyStateTransition("Jumping", 0.1f).When("Jump", If);
        c.AddTransition("Jumping", "Running", 0.2f).ExitAt(1f);

        var w = new World();
        var animators = new List<Animator>();
        for (int n = 0; n < 8; n++)
        {
            var root = w.CreateObject("runner" + n);
            var a = root.AddComponent<Animator>();
            a.controller = c;
            root.AddComponent<ProceduralPoser>().leanParameter = "LaneSwitch";
            var hips = w.CreateObject("Hips", root.transform);
            hips.transform.localPosition = new Vec3(0, 1, 0);
            foreach (var part in new[] { "Body", "LegL", "LegR" }) w.CreateObject(part, hips.transform);
            foreach (var part in new[] { "Head", "ArmL", "ArmR" }) w.CreateObject(part, hips.transform.GetChild(0));
            root.AddComponent<HordeRunner.Engine.Animations.Animation>().clips = new[] { new AnimationClipInfo { name = "Spin", loop = true, rotateBy = new Vec3(0, 90, 0) } };
            animators.Add(a);
        }

        void Frame(int i)
        {
            for (int k = 0; k < animators.Count; k++)
            {
                var a = animators[k];
                a.SetBool(s_Moving, true);
                a.SetFloat("LaneSwitch", (i % 10) * 0.1f);
                if (i % 15 == k) a.SetTrigger("Jump");
                if (a.GetCurrentStateInfo(0).IsName("Jumping")) a.SetInteger("Entered", a.GetInteger("Entered"));
            }
            w.Step(1f / 60f);
        }

        for (int i = 0; i < 120; i++) Frame(i);   // warm up: every object's caches and first-frame work
        foreach (var a in animators) a.GetComponent<HordeRunner.Engine.Animations.Animation>().Play("Spin");
        for (int i = 0; i < 60; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(animators[0].GetInteger("Entered") > 10);   // the jumps really happened
    }
}
