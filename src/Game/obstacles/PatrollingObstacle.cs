using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>A zombie that walks back and forth across all three lanes, a full sweep there and back
/// taking a period drawn between <see cref="minTime"/> and <see cref="maxTime"/>.</summary>
public class PatrollingObstacle : ZombieObstacle
{
    [Required] public Animator animator;
    public float minTime = 2f;
    public float maxTime = 5f;
    public List<AudioClip> patrollingSound = new();
    protected float m_MaxSpeed;
    protected float m_CurrentPos;
    protected AudioSource m_Audio;
    protected bool m_IsMoving;
    public float rotateSpeed = 2f;

    static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public bool isMoving => m_IsMoving;
    public float currentPos => m_CurrentPos;
    public float maxSpeed => m_MaxSpeed;

    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        var copy = PlaceZombie(segment, t, 0, turnAround: false);
        if (copy == null) yield break;
        var patrol = copy.GetComponent<PatrollingObstacle>();
        patrol.m_Segement = segment;
        patrol.Setup();
    }

    public override void Setup()
    {
        base.Setup();
        m_Audio = GetComponent<AudioSource>();
        if (m_Audio != null && patrollingSound != null && patrollingSound.Count > 0)
        {
            m_Audio.loop = true;
            m_Audio.clip = patrollingSound[m_Random.Range(0, patrollingSound.Count)];
            m_Audio.Play();
        }
        float lane = laneOffset;
        var t = transform;
        // The sweep is measured from the right-hand lane towards the left.
        m_OriginalPosition = t.localPosition + t.right * lane;
        m_CurrentPos = m_Random.Range(0f, k_LaneOffsetToFullWidth * lane);
        t.localPosition = m_OriginalPosition - t.right * m_CurrentPos;
        float period = m_Random.Range(minTime, maxTime);
        m_MaxSpeed = k_LaneOffsetToFullWidth * lane * 2f / period;
        m_IsMoving = true;
    }

    protected override void FrameTick()
    {
        TickRemoval();
        if (!m_IsMoving) return;
        // Keeps its place while the game is paused; the track merely stopping does not stop it.
        var manager = m_Segement != null ? m_Segement.manager : m_Track;
        if (manager != null && manager.isPaused) return;
        float dt = world.time.deltaTime;
        m_CurrentPos += dt * m_MaxSpeed;
        float p = PingPong(m_CurrentPos, k_LaneOffsetToFullWidth * laneOffset);
        var t = transform;
        var before = t.localPosition;
        var after = m_OriginalPosition - t.right * p;
        t.localPosition = after;
        TurnTowards(after - before, dt);
    }

    void TurnTowards(Vec3 localMove, float dt)
    {
        // Only the body's look turns (its hit box stays on this object): nobody watching, nothing to turn.
        if (body == null || world.backends.unwatched || localMove.LengthSquared() < 1e-12f) return;
        // The movement is in the parent's space; the body turns inside this object's space.
        var inOwnSpace = Vec3.Transform(localMove, Quat.Inverse(transform.localRotation));
        var bt = body.transform;
        bt.localRotation = Quat.Slerp(bt.localRotation, MathX.LookRotation(Vec3.Normalize(inOwnSpace)), MathX.Clamp01(rotateSpeed * dt));
    }

    /// <summary>Rises from 0 to <paramref name="length"/>, falls back to 0, and repeats.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        float period = length * 2f;
        float m = t - MathF.Floor(t / period) * period;
        return length - MathF.Abs(m - length);
    }

    public override void Impacted()
    {
        m_IsMoving = false;
        base.Impacted();
        animator?.SetTrigger(s_DeadHash);
    }

    public override void Destroyed()
    {
        base.Destroyed();
        m_IsMoving = false;
    }

    float laneOffset
    {
        get
        {
            var manager = m_Segement != null && m_Segement.manager != null ? m_Segement.manager : m_Track;
            return manager != null ? manager.laneOffset : 1f;
        }
    }
}
