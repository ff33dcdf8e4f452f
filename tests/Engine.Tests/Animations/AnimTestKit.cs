
namespace HordeRunner.Engine.Tests.Animations;

/// <summary>Collects what the state behaviours of one object saw, in order.</summary>
public sealed class CallLog : Component
{
    public readonly List<string> calls = new();
}

/// <summary>Writes "state:enter" / "state:exit" into the object's <see cref="CallLog"/>.</summary>
public sealed class RecordingBehaviour : StateMachineBehaviour
{
    public string label = "";
    public int enters;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        enters++;
        animator.GetComponent<CallLog>()?.calls.Add(label + ":enter");
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) =>
        animator.GetComponent<CallLog>()?.calls.Add(label + ":exit");
}

/// <summary>On enter, writes its own enter count into an int parameter (one instance per animator).</summary>
public sealed class CountIntoParameter : StateMachineBehaviour
{
    public string parameter;
    public int step = 1;
    int m_Count;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        m_Count += step;
        animator.SetInteger(parameter, m_Count);
    }
}

/// <summary>Plays another state straight from the enter callback.</summary>
public sealed class PlayOnEnter : StateMachineBehaviour
{
    public string target;
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => animator.Play(target);
}

/// <summary>A faulty behaviour: its failure must not stop the state machine.</summary>
public sealed class ThrowOnEnter : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) => throw new InvalidOperationException("broken behaviour");
}

internal static class AnimTestKit
{
    public const float Dt = 0.1f;

    public static (World world, Animator animator) Make(AnimatorController controller, string name = "actor")
    {
        var world = new World();
        var so = world.CreateObject(name);
        so.AddComponent<CallLog>();
        var animator = so.AddComponent<Animator>();
        animator.controller = controller;
        return (world, animator);
    }

    public static void Steps(this World world, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    public static string StateName(this Animator a, params string[] candidates)
    {
        var info = a.GetCurrentStateInfo(0);
        foreach (var c in candidates) if (info.IsName(c)) return c;
        return "?";
    }

    public static List<string> Calls(this Animator a) => a.GetComponent<CallLog>().calls;

    public static AnimatorState Recorded(this AnimatorState s) =>
        s.WithBehaviour(nameof(RecordingBehaviour), new Dictionary<string, object> { ["label"] = s.name });
}
