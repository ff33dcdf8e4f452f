namespace HordeRunner.Engine.Animations;

/// <summary>Logic attached to a state of a controller. Every animator makes its own instances,
/// so fields hold per-character data safely.</summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state was entered (by a transition or by a direct play).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }
    /// <summary>Each evaluated frame while the state is current, after its time advanced.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }
    /// <summary>The state was left; called before the next state's enter.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }
}

/// <summary>Snapshot of a layer's current state.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly int shortNameHash;
    public readonly int fullPathHash;
    public readonly int tagHash;
    /// <summary>Passes completed plus the fraction of the current one; keeps growing past 1.</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(CompiledState s, float normalizedTime, float speed)
    {
        shortNameHash = s.hash; fullPathHash = s.fullPathHash; tagHash = s.tagHash;
        this.normalizedTime = normalizedTime; length = s.length; this.speed = speed; loop = s.loop;
    }

    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string stateName)
    {
        int h = Animator.StringToHash(stateName);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
