using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>Picks one of several variants of a state by setting an integer parameter on entry.</summary>
public class RandomAnimation : StateMachineBehaviour
{
    public string parameter;
    public int count;

    // Its own generator (one per world): drawing from the run's seeded one would change the track layout.
    sealed class Dice { public readonly Random random = new(); }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        var dice = (animator.world?.services ?? WorldServices.current).GetOrAdd<Dice>();
        animator.SetInteger(parameter, count > 0 ? dice.random.Next(0, count) : 0);
    }
}

/// <summary>On the hit reaction's state: once it ends, the run goes on unless the character died.</summary>
public class RestartRunning : StateMachineBehaviour
{
    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (animator.GetBool(s_DeadHash)) return;
        TrackManager.instance?.StartMove(true);
    }
}

/// <summary>On the mid-air attack's state: once it ends, another attack may start.</summary>
public class RestartMaleAttack : StateMachineBehaviour
{
    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (animator.GetBool(s_DeadHash)) return;
        TrackManager.instance?.EndAttack();
    }
}
