
namespace HordeRunner.Game.Characters;

/// <summary>Picks one of several variants of a state by setting an integer parameter on entry.</summary>
public class RandomAnimation : StateMachineBehaviour
{
    public string parameter;
    public int count;

    // A stream of its own, the same from every world's start, so a seeded session replays its idles
    // too, and an idle playing while a run starts takes nothing from the track's draws.
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        animator.SetInteger(parameter, count > 0 ? CosmeticRandom.Of(animator.world).Range(0, count) : 0);
    }
}

/// <summary>On the hit reaction's state: once it ends, the run goes on unless the character died.</summary>
public class RestartRunning : StateMachineBehaviour
{
    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (animator.GetBool(s_DeadHash)) return;
        animator.world?.services.Get<TrackManager>()?.StartMove(true);
    }
}

/// <summary>On the mid-air attack's state: once it ends, another attack may start.</summary>
public class RestartMaleAttack : StateMachineBehaviour
{
    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (animator.GetBool(s_DeadHash)) return;
        animator.world?.services.Get<TrackManager>()?.EndAttack();
    }
}
