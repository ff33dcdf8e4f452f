
namespace HordeRunner.Game.Characters;

/// <summary>The runner's moves and the state they obey: running or not, on the ground, attacking,
/// sliding, the lane it is in and heading for. Also the physics step that keeps the body on the ground
/// (platforms become ground) and steers it to its lane at the track's speed, and the drop shadow.</summary>
public sealed class CharacterMoves
{
    const int k_StartingLane = 1;
    const float k_ShadowRaycastDistance = 100f;
    const float k_ShadowGroundOffset = 0.02f;
    const float k_TrackSpeedToAttackAnimSpeedRatio = 0.6f;

    readonly CharacterInputController m_Owner;
    readonly RaycastHit[] m_PlatformHits = new RaycastHit[8];
    readonly Collider[] m_OverheadHits = new Collider[2];

    int m_ObstacleLayer, m_GroundLayer;
    bool m_IsRunning;
    bool m_OnGround;
    bool m_MaleAttack;
    bool m_Sliding;
    float m_SlideStart;
    int m_CurrentLane = k_StartingLane;
    Vec3 m_TargetPosition = Vec3.Zero;

    public CharacterMoves(CharacterInputController owner) => m_Owner = owner;

    World world => m_Owner.world;
    Transform transform => m_Owner.transform;
    Rigidbody rb => m_Owner.rb;
    TrackManager trackManager => m_Owner.trackManager;
    Character character => m_Owner.character;
    Animator animator => character != null ? character.animator : null;

    public bool isRunning => m_IsRunning;
    public bool isMaleAttack => m_MaleAttack;
    public int currentLane => m_CurrentLane;
    public Vec3 targetPosition => m_TargetPosition;
    // The setters let tests put the character in a state without playing the move.
    public bool isJumping { get => !m_OnGround; internal set => m_OnGround = !value; }
    public bool isSliding { get => m_Sliding; internal set => m_Sliding = value; }

    /// <summary>A fresh runner: centre lane, heading nowhere, the layers it tests looked up.</summary>
    public void Init()
    {
        m_CurrentLane = k_StartingLane;
        m_TargetPosition = Vec3.Zero;
        m_ObstacleLayer = 1 << LayerMask.NameToLayer("Obstacle");
        m_GroundLayer = 1 << LayerMask.NameToLayer("Ground");
    }

    public void SetRunning(bool running) => m_IsRunning = running;

    public void ClearTarget() => m_TargetPosition = Vec3.Zero;

    public void EndAttack() => m_MaleAttack = false;

    /// <summary>Once per physics step while the track moves: ground, lane steering, forward speed.</summary>
    public void FixedTick()
    {
        float dt = world.time.fixedDeltaTime;
        MakeGroundFromCollision();
        CheckGround(dt);

        var a = animator;
        float dx = m_TargetPosition.X - transform.position.X;
        a?.SetFloat(CharacterAnimParams.LaneSwitch, dx);

        float vy = rb.velocity.Y + world.physics.gravity.Y * m_Owner.gravityMultiplier * dt;
        a?.SetFloat(CharacterAnimParams.JumpSpeed, vy);

        var v = new Vec3(dx * m_Owner.laneChangeSpeed, vy, trackManager.speed);
        m_Owner.previousVelocity = v;
        rb.velocity = v;
    }

    void MakeGroundFromCollision()
    {
        Vec3 p = rb.position;
        Vec3 f = MathX.Forward;
        TestRaycast(p + f * 0.1f);
        TestRaycast(p);
        TestRaycast(p - f * 0.1f);
        TestRaycast(p - f * 0.2f);
    }

    /// <summary>A platform collider found just under the feet becomes solid ground for good.</summary>
    void TestRaycast(Vec3 point)
    {
        int n = world.physics.RaycastAll(point + MathX.Up * 0.1f, -MathX.Up, m_PlatformHits, 0.4f, m_ObstacleLayer);
        for (int i = 0; i < n; i++)
        {
            var c = m_PlatformHits[i].collider;
            if (c.sceneObject.tag != "Platform") continue;
            c.isTrigger = false;
            c.sceneObject.layer = LayerMask.NameToLayer("Ground");
        }
        Array.Clear(m_PlatformHits, 0, n);
    }

    void CheckGround(float dt)
    {
        bool wasOnGround = m_OnGround;
        m_OnGround = false;
        rb.useGravity = true;
        Vec3 origin = m_Owner.characterCollider.transform.position + MathX.Up * 0.1f;
        if (world.physics.Raycast(origin, -MathX.Up, out var hit, 0.2f, m_GroundLayer))
        {
            if (Vec3.Distance(transform.position, hit.point) < 0.2f)
                rb.position = MathX.MoveTowards(rb.position, hit.point, dt * trackManager.speed);
            if (!wasOnGround && m_IsRunning) m_Owner.characterCollider.feedback?.Land(hit.point);
            m_OnGround = true;
            rb.useGravity = false;
        }
        animator?.SetBool(CharacterAnimParams.Jumping, !m_OnGround);
    }

    public void ChangeLane(int direction)
    {
        if (!m_IsRunning) return;
        int target = m_CurrentLane + direction;
        if (target < 0 || target > 2) return;
        CharacterInputController.PlayOn(m_Owner.audio, m_Owner.laneSound);
        m_CurrentLane = target;
        m_TargetPosition = new Vec3(trackManager.laneOffset * (m_CurrentLane - 1), 0, 0);
        m_Owner.coach.Taught(TutorialCoach.k_LaneMove, direction);
    }

    public void Jump()
    {
        if (!m_IsRunning || m_MaleAttack || !m_OnGround) return;
        StopSliding();
        var v = rb.velocity;
        rb.velocity = new Vec3(v.X, 0f, v.Z);
        float m = character != null && character.jumpHeightModifier > 0 ? character.jumpHeightModifier : 1f;
        rb.AddForce(MathX.Up * (m_Owner.jumpHeight * m * m_Owner.gravityMultiplier), ForceMode.Impulse);
        animator?.SetBool(CharacterAnimParams.Jumping, true);
        CharacterInputController.PlayOn(m_Owner.audio, character?.jumpSound);
        m_OnGround = false;
        m_Owner.coach.Taught(TutorialCoach.k_JumpMove);
    }

    public void Slide()
    {
        if (!m_IsRunning || m_MaleAttack || m_Sliding) return;
        // Also pulls a jumping character back down.
        rb.AddForce(-MathX.Up * 10f, ForceMode.Impulse);
        m_SlideStart = trackManager.worldDistance;
        var a = animator;
        if (a != null)
        {
            a.SetFloat(CharacterAnimParams.SlideSpeed, trackManager.speed / m_Owner.slideLength * k_TrackSpeedToAttackAnimSpeedRatio);
            a.SetBool(CharacterAnimParams.Sliding, true);
        }
        CharacterInputController.PlayOn(m_Owner.audio, m_Owner.slideSound);
        m_Sliding = true;
        m_Owner.coach.Taught(TutorialCoach.k_SlideMove);
    }

    public void StopSliding()
    {
        if (!m_Sliding) return;
        animator?.SetBool(CharacterAnimParams.Sliding, false);
        m_Sliding = false;
    }

    /// <summary>A slide ends after its length of world distance, unless a bar still hangs overhead.</summary>
    public void EndSlideWhenRun()
    {
        if (m_Sliding && (trackManager.worldDistance - m_SlideStart) / m_Owner.slideLength >= 1f && !UnderABar()) StopSliding();
    }

    /// <summary>The mid-air attack; only in the air.</summary>
    public void MaleAttack()
    {
        if (m_MaleAttack || m_OnGround || m_Sliding) return;
        var a = animator;
        if (a != null)
        {
            a.SetFloat(CharacterAnimParams.AttackSpeed, trackManager.speed / 3f * k_TrackSpeedToAttackAnimSpeedRatio);
            a.SetTrigger(CharacterAnimParams.HitFromHead);
        }
        CharacterInputController.PlayOn(m_Owner.audio, character?.jumpSound);
        m_MaleAttack = true;
    }

    /// <summary>Whether an obstacle hangs at head height over (or just ahead of) the sliding runner:
    /// standing up under it would be a crash the slide was meant to avoid.</summary>
    bool UnderABar()
    {
        var centre = transform.position + new Vec3(0f, 1.4f, 0f) + transform.forward * 0.2f;
        int n = world.physics.OverlapBox(centre, new Vec3(0.3f, 0.3f, 0.5f), Quat.Identity, m_OverheadHits, 1 << 9, queryTriggers: true);
        for (int i = 0; i < n && i < m_OverheadHits.Length; i++) m_OverheadHits[i] = null;
        return n > 0;
    }

    /// <summary>The drop shadow lies on the obstacle or ground under the runner, or on the road's height.</summary>
    public void PlaceShadow()
    {
        var blobShadow = m_Owner.blobShadow;
        if (blobShadow == null) return;
        var physics = world.physics;
        // Nobody sees the shadow; its rays would still have brought the colliders up to date here, and
        // what the next query finds depends on when that happens: keep that, skip the rays.
        if (world.backends.unwatched) { physics.SyncTransforms(); return; }
        Vec3 from = m_Owner.characterCollider.transform.position;
        Vec3 origin = from + MathX.Up;
        if (physics.Raycast(origin, -MathX.Up, out var hit, k_ShadowRaycastDistance, m_ObstacleLayer)
            || physics.Raycast(origin, -MathX.Up, out hit, k_ShadowRaycastDistance, m_GroundLayer))
        {
            blobShadow.transform.position = hit.point + MathX.Up * k_ShadowGroundOffset;
        }
        else
        {
            blobShadow.transform.position = new Vec3(from.X, k_ShadowGroundOffset, from.Z);
        }
    }
}
