
namespace HordeRunner.Game.Obstacles;

public abstract partial class Obstacle
{
    /// <summary>The character ran into this obstacle.</summary>
    public virtual void Impacted()
    {
        GetComponentInChildren<Animator>()?.SetTrigger("Hit");
        GetComponentInChildren<Animation>()?.Play();
        PlayImpactSound();
    }

    public virtual void PlayImpactSound()
    {
        var audio = GetComponent<AudioSource>();
        if (audio == null || impactedSound == null) return;
        // A zombie's looping movement clip may occupy this same source, so looping is cleared to
        // play the impact once.
        audio.Stop();
        audio.loop = false;
        audio.clip = impactedSound;
        audio.Play();
    }

    /// <summary>The character smashed through this obstacle.</summary>
    public virtual void Destroyed()
    {
        GetComponentInChildren<Animator>()?.SetTrigger("Destroy");
        GetComponentInChildren<Animation>()?.Play();
    }
}
