using System.Collections;

namespace HordeRunner.Game.Obstacles;

/// <summary>A zombie that waits in its lane until its segment is the next one ahead of the character,
/// then walks or runs towards it.</summary>
public class Runner : ZombieObstacle
{
    public enum State { WALKING = 0, RUNNING = 1, MAX = 2 }

    [Required] public Animator animator;
    public List<AudioClip> movingSound = new();
    protected TrackSegment m_OwnSegement;
    protected bool m_Ready;
    protected bool m_IsMoving;
    protected float m_speed;
    protected AudioSource m_Audio;
    public State mode;

    protected const int k_LeftMostLaneIndex = -1;
    protected const int k_RightMostLaneIndex = 1;
    const int k_TutorialCount = 3;
    const float k_WalkingSpeed = 1f;
    const float k_RunningSpeed = 3f;

    static readonly int s_MovingHash = Animator.StringToHash("Moving");
    static readonly int s_DeathHash = Animator.StringToHash("Death");
    static readonly int s_SpeedHash = Animator.StringToHash("Speed");

    public bool isReady => m_Ready;
    public bool isMoving => m_IsMoving;
    public float speed => m_speed;
    public TrackSegment ownSegment => m_OwnSegement;

    /// <summary>Each copy draws its gait as it is made; the tutorial only walks.</summary>
    protected override void OnCreate()
    {
        m_Audio = GetComponent<AudioSource>();
        var manager = m_Track;
        if (manager != null && manager.isTutorial)
        {
            mode = State.WALKING;
            m_speed = k_WalkingSpeed;
            return;
        }
        bool running = m_Random.Range(0, 2) == 1;
        mode = running ? State.RUNNING : State.WALKING;
        m_speed = running ? k_RunningSpeed : k_WalkingSpeed;
    }

    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        yield return base.Spawn(segment, t);
        bool tutorial = segment.manager != null && segment.manager.isTutorial;
        int count = tutorial ? k_TutorialCount : 1;
        int lane = tutorial ? k_LeftMostLaneIndex : SharedRandom.Of(segment.world).Range(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        for (int i = 0; i < count; i++, lane++)
        {
            if (lane > k_RightMostLaneIndex) lane = k_LeftMostLaneIndex;
            var copy = PlaceZombie(segment, t, lane, turnAround: true);
            if (copy == null) continue;
            var runner = copy.GetComponent<Runner>();
            runner.m_OwnSegement = segment;
            runner.Setup();
        }
    }

    public override void Setup()
    {
        base.Setup();
        m_Ready = true;
    }

    protected override void FrameTick()
    {
        TickRemoval();
        var manager = m_OwnSegement != null ? m_OwnSegement.manager : null;
        // Checked before the movement step, so a zombie already under way also halts whenever the
        // track stops.
        if (!m_Ready || manager == null || !manager.isMoving) return;
        if (m_IsMoving)
        {
            // Scaled by frame time: a runner at speed 3 covers 0.06 units in a 0.02 s frame.
            transform.position += transform.forward * (m_speed * world.time.deltaTime);
            return;
        }
        var segments = manager.segments;
        // Index 1 needs at least two segments. The match matters only for starting; once moving,
        // the zombie no longer looks at the list.
        if (segments.Count > 1 && segments[1] == m_OwnSegement) StartMoving();
    }

    void StartMoving()
    {
        if (animator != null)
        {
            animator.SetTrigger(s_MovingHash);
            animator.SetFloat(s_SpeedHash, (int)mode);
        }
        if (m_Audio != null && movingSound != null && movingSound.Count > 0)
        {
            m_Audio.clip = movingSound[m_Random.Range(0, movingSound.Count)];
            m_Audio.Play();
            m_Audio.loop = true;
            Captions.Show(world, Captions.ZombieAhead);
        }
        m_IsMoving = true;
    }

    /// <summary>
    /// Uses the speed of the track that owns this zombie's segment, and the base's value until a
    /// segment is assigned.
    /// </summary>
    protected override float currentTrackSpeed =>
        m_OwnSegement != null && m_OwnSegement.manager != null ? m_OwnSegement.manager.speed : base.currentTrackSpeed;

    public override void Impacted()
    {
        base.Impacted();
        animator?.SetTrigger(s_DeathHash);
    }

    public override void Destroyed()
    {
        base.Destroyed();
        m_IsMoving = false;
    }
}
