
namespace HordeRunner.Game.Obstacles;

/// <summary>On a zombie's animated body: once the character is about to reach it, fires the
/// animation trigger "Lunge" (once), so the zombie throws itself at the runner. Only the pose
/// changes; the zombie's contacts and movement are the obstacle's own.</summary>
public sealed class ZombieLunge : Component
{
    // None in the title street: nobody to lunge at there.
    [Dependency(optional = true)] readonly TrackManager m_Track;
    /// <summary>Seconds before the character would reach the zombie at the track's speed.</summary>
    public float lead = 0.45f;
    /// <summary>Nearest distance ahead that still counts, whatever the speed.</summary>
    public float minDistance = 1.5f;
    /// <summary>Sideways reach: a zombie further off to the side does not bother.</summary>
    public float reach = 2.5f;

    static readonly int s_LungeHash = Animator.StringToHash("Lunge");
    Animator m_Animator;
    bool m_Lunged;

    public bool lunged => m_Lunged;

    // A copy used again starts ready to lunge.
    protected override void OnEnable()
    {
        m_Animator = GetComponent<Animator>();
        m_Lunged = false;
    }

    protected override void FrameTick()
    {
        if (m_Lunged || m_Animator == null) return;
        var track = m_Track;
        var runner = track != null ? track.characterController : null;
        if (runner == null || !track.isMoving) return;
        var to = transform.position - runner.transform.position;
        float ahead = to.Z, side = MathF.Abs(to.X);
        if (ahead < 0f || side > reach) return;
        if (ahead > MathF.Max(minDistance, track.speed * lead)) return;
        m_Lunged = true;
        m_Animator.SetTrigger(s_LungeHash);
    }
}
