using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The character's contact volume. Contacts are not handled yet; only the run's calls exist.</summary>
public class CharacterCollider : Component
{
    [Authored] protected float m_InvincibleTimer;

    public bool invincible => m_InvincibleTimer > 0;

    public void Init() => m_InvincibleTimer = 0;

    public void SetInvincible(float timer) => m_InvincibleTimer = timer;

    protected override void FrameTick()
    {
        if (m_InvincibleTimer > 0) m_InvincibleTimer = MathF.Max(0, m_InvincibleTimer - world.time.deltaTime);
    }
}
