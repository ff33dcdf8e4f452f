
namespace HordeRunner.Game.Characters;

// How the runner takes a hit; the contact handler decides that something was hit.
public partial class CharacterInputController
{
    const float k_HitShakeIntensity = 4f;
    const float k_HitShakeTime = 0.2f;

    // The camera rig belongs to the scene, which may put it there after the runner: asked for at each hit.
    CameraShake cameraShake => world.services.Get<CameraShake>();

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

        cameraShake?.ShakeCamera(k_HitShakeIntensity, k_HitShakeTime);
        // A crash, unlike a glancing hit, also throws the camera forward (a kick beside the shake on the rig).
        cameraShake?.GetComponent<CameraKick>()?.Kick();

        // On the last life the contact handler plays the death sound instead.
        if (m_CurrentLife > 0) PlayOn(m_Audio, character?.hitSound);

        m_Moves.SetRunning(false);
        trackManager.StopMove();

        var a = animator;
        if (a != null)
        {
            a.SetBool(CharacterAnimParams.Moving, false);
            a.SetTrigger(CharacterAnimParams.Hit);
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
            a?.SetBool(CharacterAnimParams.MirrorHitSide, false);
            a?.SetTrigger(CharacterAnimParams.HitSide);
        }
        else if (direction == HitDirection.Right)
        {
            ChangeLane(1);
            a?.SetBool(CharacterAnimParams.MirrorHitSide, true);
            a?.SetTrigger(CharacterAnimParams.HitSide);
        }
        PlayOn(m_Audio, character?.hitSound);
        cameraShake?.ShakeCamera(k_HitShakeIntensity, k_HitShakeTime);
    }
}
