
namespace HordeRunner.Game.Characters;

/// <summary>Bursts of particles for what happens to the running character: coins and premium picked
/// up, a zombie killed, a crash, a landing, a power-up starting and ending. Each effect is a particle
/// system of its own (a fixed pool), placed where the event happened and played in world space.</summary>
public sealed class RunFeedback : Component
{
    public ParticleSystem coinBurst, premiumBurst, killBurst, crashBurst, landDust, powerupStart, powerupEnd;

    public void Coin(Vec3 at) => Play(coinBurst, at);
    public void Premium(Vec3 at) => Play(premiumBurst, at);
    public void Kill(Vec3 at) => Play(killBurst, at);
    public void Crash(Vec3 at) => Play(crashBurst, at);
    public void Land(Vec3 at) => Play(landDust, at);
    public void PowerupStarted(Vec3 at) => Play(powerupStart, at);
    public void PowerupEnded(Vec3 at) => Play(powerupEnd, at);

    static void Play(ParticleSystem ps, Vec3 at)
    {
        if (ps == null) return;
        if (!ps.sceneObject.activeSelf) ps.sceneObject.SetActive(true);
        ps.transform.position = at;
        ps.Play();
    }
}
