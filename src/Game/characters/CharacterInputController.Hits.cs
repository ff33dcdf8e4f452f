
namespace HordeRunner.Game.Characters;

public partial class CharacterInputController
{
    const float k_HitShakeIntensity = 4f;
    const float k_HitShakeTime = 0.2f;

    /// <summary>A frontal hit: a life is lost and the run stops until the hit animation ends.</summary>
    public void Hit()
    {
        if (inventory != null && inventory.GetConsumableType() == Consumable.ConsumableType.EXTRALIFE)
        {
            UseConsumable(inventory);
            inventory = null;
        }

        rb.velocity = Vec3.Zero;
        if (trackManager.isTutorial) m_TutorialHitObstacle = true;
        else m_CurrentLife -= 1;

        CameraShake.Instance?.ShakeCamera(k_HitShakeIntensity, k_HitShakeTime);
        // A crash, unlike a glancing hit, also throws the camera forward (a kick beside the shake on the rig).
        CameraShake.Instance?.GetComponent<CameraKick>()?.Kick();

        // On the last life the contact handler plays the death sound instead.
        if (m_CurrentLife > 0) PlayOn(m_Audio, character?.hitSound);

        m_IsRunning = false;
        trackManager.StopMove();

        var a = animator;
        if (a != null)
        {
            a.SetBool(s_MovingHash, false);
            a.SetTrigger(s_HitHash);
        }
    }

    /// <summary>A glancing hit on an obstacle's side: thrown back a lane, no life lost.</summary>
    public void HitSide(HitDirection direction)
    {
        rb.velocity = Vec3.Zero;
        var a = animator;
        if (direction == HitDirection.Left)
        {
            ChangeLane(-1);
            a?.SetBool(s_MirrorHitSideHash, false);
            a?.SetTrigger(s_HitSideHash);
        }
        else if (direction == HitDirection.Right)
        {
            ChangeLane(1);
            a?.SetBool(s_MirrorHitSideHash, true);
            a?.SetTrigger(s_HitSideHash);
        }
        PlayOn(m_Audio, character?.hitSound);
        CameraShake.Instance?.ShakeCamera(k_HitShakeIntensity, k_HitShakeTime);
    }

    /// <summary>Starts a power-up, or extends the running one of the same kind.</summary>
    public void UseConsumable(Consumable c)
    {
        PlayOn(characterCollider.audio, powerUpUseSound);
        var type = c.GetType();
        for (int i = 0; i < m_ActiveConsumables.Count; i++)
        {
            if (m_ActiveConsumables[i].GetType() != type) continue;
            m_ActiveConsumables[i].ResetTime();
            ReleaseInstance(c);
            return;
        }
        c.transform.SetParent(transform, false);
        c.sceneObject.SetActive(false);
        m_ActiveConsumables.Add(c);
        StartTask(c.Started(this));
    }

    public void UseInventory()
    {
        if (inventory != null && inventory.CanBeUsed(this))
        {
            UseConsumable(inventory);
            inventory = null;
        }
    }

    public void CleanConsumable()
    {
        for (int i = 0; i < m_ActiveConsumables.Count; i++)
        {
            m_ActiveConsumables[i].Ended(this);
            ReleaseInstance(m_ActiveConsumables[i]);
        }
        m_ActiveConsumables.Clear();
    }

    void ReleaseInstance(Component c)
    {
        // Copies the loader did not make (an inventory power-up built in code) are destroyed all the same.
        if (world.assets != null) world.assets.Release(c.sceneObject);
        else world.Destroy(c.sceneObject);
    }
}
