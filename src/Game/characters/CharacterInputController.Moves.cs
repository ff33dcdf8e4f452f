
namespace HordeRunner.Game.Characters;

public partial class CharacterInputController
{
    readonly RaycastHit[] m_PlatformHits = new RaycastHit[8];

    /// <summary>Once per physics step while the track moves: ground, lane steering, forward speed.</summary>
    public void FixedTick()
    {
        float dt = world.time.fixedDeltaTime;
        MakeGroundFromCollision();
        CheckGround(dt);

        var a = animator;
        float dx = m_TargetPosition.X - transform.position.X;
        a?.SetFloat(s_LaneSwitchHash, dx);

        float vy = rb.velocity.Y + world.physics.gravity.Y * gravityMultiplier * dt;
        a?.SetFloat(s_JumpingSpeedHash, vy);

        var v = new Vec3(dx * laneChangeSpeed, vy, trackManager.speed);
        previousVelocity = v;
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
        Vec3 origin = characterCollider.transform.position + MathX.Up * 0.1f;
        if (world.physics.Raycast(origin, -MathX.Up, out var hit, 0.2f, m_GroundLayer))
        {
            if (Vec3.Distance(transform.position, hit.point) < 0.2f)
                rb.position = MathX.MoveTowards(rb.position, hit.point, dt * trackManager.speed);
            if (!wasOnGround && m_IsRunning) characterCollider.feedback?.Land(hit.point);
            m_OnGround = true;
            rb.useGravity = false;
        }
        animator?.SetBool(s_JumpingHash, !m_OnGround);
    }

    public void ChangeLane(int direction)
    {
        if (!m_IsRunning) return;
        int target = m_CurrentLane + direction;
        if (target < 0 || target > 2) return;
        PlayOn(m_Audio, laneSound);
        m_CurrentLane = target;
        m_TargetPosition = new Vec3(trackManager.laneOffset * (m_CurrentLane - 1), 0, 0);
        Taught(k_LaneMove);
    }

    public void Jump()
    {
        if (!m_IsRunning || m_MaleAttack || !m_OnGround) return;
        StopSliding();
        var v = rb.velocity;
        rb.velocity = new Vec3(v.X, 0f, v.Z);
        float m = character != null && character.jumpHeightModifier > 0 ? character.jumpHeightModifier : 1f;
        rb.AddForce(MathX.Up * (jumpHeight * m * gravityMultiplier), ForceMode.Impulse);
        animator?.SetBool(s_JumpingHash, true);
        PlayOn(m_Audio, character?.jumpSound);
        m_OnGround = false;
        Taught(k_JumpMove);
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
            a.SetFloat(s_SlideSpeedHash, trackManager.speed / slideLength * k_TrackSpeedToAttackAnimSpeedRatio);
            a.SetBool(s_SlidingHash, true);
        }
        PlayOn(m_Audio, slideSound);
        m_Sliding = true;
        Taught(k_SlideMove);
    }

    public void StopSliding()
    {
        if (!m_Sliding) return;
        animator?.SetBool(s_SlidingHash, false);
        m_Sliding = false;
    }

    /// <summary>The mid-air attack; only in the air.</summary>
    public void MaleAttack()
    {
        if (m_MaleAttack || m_OnGround || m_Sliding) return;
        var a = animator;
        if (a != null)
        {
            a.SetFloat(s_AttackSpeedHash, trackManager.speed / 3f * k_TrackSpeedToAttackAnimSpeedRatio);
            a.SetTrigger(s_HitFromHeadHash);
        }
        PlayOn(m_Audio, character?.jumpSound);
        m_MaleAttack = true;
    }

    static void PlayOn(AudioSource source, AudioClip clip)
    {
        if (source != null && clip != null) source.PlayOneShot(clip);
    }
}
