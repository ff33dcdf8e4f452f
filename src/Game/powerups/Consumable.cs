using System.Collections;

namespace HordeRunner.Game.Powerups;

/// <summary>Base of the timed power-ups; each template carries one. Durations and upgrade prices
/// grow with the upgrade level the profile holds for the type.</summary>
public abstract partial class Consumable
{
    public float duration;
    public Sprite icon;
    public AudioClip activatedSound;
    public AssetReference ActivatedParticleReference;
    public bool canBeSpawned = true;
    public int price;
    public int premiumCost;
    public int upgradeBasePrice;
    public int upgradeBasePremiumCost;
    public new string name;
    public string description;
    public string upgradeDescription;
    /// <summary>String-table keys of what a player reads; <see cref="name"/> stays the analytics' item id.</summary>
    public string nameKey;
    public string descriptionKey;
    /// <summary>Display colour of the power-up (pickup, icon tint, effect).</summary>
    public Color color = Color.White;

    protected bool m_Active = true;
    protected float m_SinceStart;
    protected ParticleSystem m_ParticleSpawned;
    bool m_Ended;
    /// <summary>Ended has run: a Started still waiting for its effect must not apply anything after it.</summary>
    protected bool hasEnded => m_Ended;

    public bool active => m_Active;
    public float timeActive => m_SinceStart;
    public ParticleSystem particleSpawned => m_ParticleSpawned;

    public abstract ConsumableType GetConsumableType();
    public virtual string GetConsumableName() => name;
    public virtual string GetConsumableDescription() => description;
    public virtual int GetPrice() => price;
    public virtual int GetPremiumCost() => premiumCost;
    public virtual float GetDuration() => DurationAt(duration, level);
    public virtual int GetUpgradePrice() => UpgradePriceAt(upgradeBasePrice, level);
    public virtual int GetUpgradePremiumCost() => UpgradePriceAt(upgradeBasePremiumCost, level);

    /// <summary>Whether the inventory button may fire it.</summary>
    public virtual bool CanBeUsed(CharacterInputController c) => true;

    /// <summary>Each upgrade level adds a fifth of the base duration.</summary>
    public static float DurationAt(float baseDuration, int level) => baseDuration + baseDuration * level * 0.2f;

    /// <summary>Price of the next level given the current one; 0 when it cannot be bought that way.</summary>
    public static int UpgradePriceAt(int basePrice, int level)
    {
        if (basePrice <= 0) return 0;
        return basePrice + (int)((level * basePrice) * 0.5f);
    }

    protected int level => RunRules.Level(world, PlayerData.instance, GetConsumableType());

    /// <summary>Restarts the running time: a second pickup of the same kind extends this one.</summary>
    public void ResetTime() => m_SinceStart = 0;

    public virtual IEnumerator Started(CharacterInputController c)
    {
        m_SinceStart = 0;
        c.characterCollider?.feedback?.PowerupStarted(c.transform.position + MathX.Up);
        var source = c.powerupSource;
        if (activatedSound != null && source != null)
        {
            source.clip = activatedSound;
            source.Play();
        }
        if (ActivatedParticleReference == null || !ActivatedParticleReference.isSet || c.world.assets == null) yield break;

        // Where the template stands: that place becomes the effect's offset from the character.
        var op = c.world.assets.InstantiateAsync(ActivatedParticleReference.key, c.trackManager?.objectPool);
        yield return op;
        var instance = op.result;
        // The power-up works without its effect.
        if (instance == null) yield break;
        // Ended before its effect arrived: nothing is left to hang it on.
        if (m_Ended) { Release(instance); yield break; }
        m_ParticleSpawned = instance.GetComponentInChildren<ParticleSystem>(true);
        if (m_ParticleSpawned != null && !m_ParticleSpawned.loop)
            TaskHandler.StartStaticTask(TimedRelease(instance, m_ParticleSpawned.duration));
        var hang = c.characterCollider != null ? c.characterCollider.transform : c.transform;
        var placed = instance.transform.position;
        instance.transform.SetParent(hang, true);
        // Its place in the template becomes its offset from the character.
        instance.transform.localPosition = placed;
    }

    public virtual void Tick(CharacterInputController c)
    {
        m_SinceStart += c.world.time.deltaTime;
        if (m_SinceStart >= GetDuration()) m_Active = false;
    }

    public virtual void Ended(CharacterInputController c)
    {
        m_Ended = true;
        // Ran out by itself (not cleared at a death or the end of the run): worth a caption.
        if (m_SinceStart >= GetDuration()) Captions.Show(c.world, Captions.PowerUpEnded);
        c.characterCollider?.feedback?.PowerupEnded(c.transform.position + MathX.Up);
        if (m_ParticleSpawned != null && m_ParticleSpawned.loop) Release(m_ParticleSpawned.sceneObject);
        var source = c.powerupSource;
        if (source == null) return;
        if (activatedSound != null && source.clip == activatedSound) source.Stop();
        // Another power-up still running takes the sound back; the last one listed is heard.
        var running = c.consumables;
        for (int i = 0; i < running.Count; i++)
        {
            var other = running[i];
            if (!other.active || other.activatedSound == null) continue;
            source.clip = other.activatedSound;
            source.Play();
        }
    }

    static IEnumerator TimedRelease(SceneObject obj, float time)
    {
        yield return Wait.Seconds(time);
        Release(obj);
    }

    static void Release(SceneObject obj)
    {
        if (obj == null || obj.isDestroyed) return;
        var w = obj.world ?? World.Current;
        if (w?.assets != null) w.assets.Release(obj);
        else w?.Destroy(obj);
    }
}
