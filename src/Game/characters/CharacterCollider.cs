
namespace HordeRunner.Game.Characters;

/// <summary>Decides what every touch of the character's trigger volume means: coins, premium,
/// power-ups and obstacles. Also pulls magnetised coins in and runs the blinking invincibility.</summary>
[NeedsComponent(typeof(AudioSource))]
public partial class CharacterCollider : Component
{
    [Required] public CharacterInputController controller;
    [Required] public ParticleSystem koParticle;
    /// <summary>Particles for pickups, kills and crashes; optional.</summary>
    public RunFeedback feedback;
    [Required] public GameState gameState;
    public AudioClip coinSound, premiumSound, zombieKillSound;
    public List<SceneObject> magnetCoins = new();

    bool m_Invincible;
    DeathEvent m_DeathData;
    AudioSource m_Audio;

    static int s_BlinkingValueHash = -1;

    [Dependency] readonly PickupMessages m_Messages;

    /// <summary>Raised when a premium pickup is banked (the banner shows it). For callers outside the
    /// scene graph; the banner declares <see cref="PickupMessages"/> instead.</summary>
    public static event Action<MessageController.Type, string> ShowPremiumMessage { add => FrontDoor.State<PickupMessages>().premium += value; remove => FrontDoor.State<PickupMessages>().premium -= value; }
    /// <summary>Raised when a power-up is picked up, before it starts.</summary>
    public static event Action<MessageController.Type, Consumable> ShowPowerupMessage { add => FrontDoor.State<PickupMessages>().powerup += value; remove => FrontDoor.State<PickupMessages>().powerup -= value; }

    /// <summary>Announces a pickup to the current world's banner as a contact would (tests).</summary>
    internal static void AnnouncePickup(MessageController.Type type, Consumable powerup)
    {
        if (type == MessageController.Type.POWERUP) FrontDoor.State<PickupMessages>().AnnouncePowerup(powerup);
        else FrontDoor.State<PickupMessages>().AnnouncePremium();
    }

    const float k_MagnetSpeed = 10f;
    const int k_CoinsLayerIndex = 8;
    const int k_ObstacleLayerIndex = 9;
    const int k_PowerupLayerIndex = 10;
    const int k_GroundLayerIndex = 11;
    public const float k_DefaultInvinsibleTime = 2f;

    public DeathEvent deathData => m_DeathData;
    public AudioSource audio => m_Audio;
    public bool invincible => m_Invincible;
    /// <summary>The last obstacle the runner went on through (after a crash, or invincible); the camera
    /// sees through it on its way past.</summary>
    public Obstacle passedThrough { get; private set; }
    /// <summary>Counts those passages: a pooled obstacle can be gone through again as a new copy.</summary>
    public int passedThroughCount { get; private set; }

    protected override void OnFirstFrame() => m_Audio ??= GetComponent<AudioSource>();

    /// <summary>Start of each run.</summary>
    public void Init()
    {
        koParticle.sceneObject.SetActive(false);
        s_BlinkingValueHash = Shader.PropertyToID("_BlinkingValue");
        m_Invincible = false;
        m_Audio ??= GetComponent<AudioSource>();
    }

    public void SetInvincibleExplicit(bool invincible) => m_Invincible = invincible;

    public void SetInvincible(float timer = k_DefaultInvinsibleTime) => StartTask(InvincibleTimer(timer));

    System.Collections.IEnumerator InvincibleTimer(float timer)
    {
        m_Invincible = true;
        float time = 0f, currentBlink = 1f, lastBlink = 0f;
        const float blinkPeriod = 0.1f;
        if (s_BlinkingValueHash < 0) s_BlinkingValueHash = Shader.PropertyToID("_BlinkingValue");
        while (time < timer && m_Invincible)
        {
            Shader.SetGlobalFloat(s_BlinkingValueHash, currentBlink);
            yield return null;
            float dt = world.time.deltaTime;
            time += dt;
            lastBlink += dt;
            if (lastBlink > blinkPeriod)
            {
                lastBlink = 0f;
                currentBlink = 1f - currentBlink;
            }
        }
        Shader.SetGlobalFloat(s_BlinkingValueHash, 0f);
        m_Invincible = false;
    }

    /// <summary>Moves the magnetised coins straight at the character without overshooting.</summary>
    protected override void FrameTick()
    {
        float step = k_MagnetSpeed * world.time.deltaTime;
        Vec3 target = transform.position;
        for (int i = 0; i < magnetCoins.Count; i++)
        {
            var t = magnetCoins[i].transform;
            t.position = MathX.MoveTowards(t.position, target, step);
        }
    }

    protected override void OnTriggerContact(Collider c)
    {
        var o = c.sceneObject;
        switch (o.layer)
        {
            case k_CoinsLayerIndex: TouchCoin(o); break;
            case k_ObstacleLayerIndex: TouchObstacle(c, o); break;
            case k_PowerupLayerIndex: TouchPowerup(o); break;
        }
    }

    void TouchCoin(SceneObject o)
    {
        magnetCoins.Remove(o);
        var coin = o.GetComponent<Coin>();
        if (coin != null && coin.isPremium)
        {
            o.SetActive(false);
            if (world.assets != null) world.assets.Release(o);
            else world.Destroy(o);
            // Premium is banked at once, unlike coins which the game-over state pays, and written at
            // once too (by the background writer, so the frame does not wait for the disk).
            world.services.Get<PlayerData>()?.wallet.Credit(Currency.Premium, 1, WalletSave.InBackground);
            controller.premium += 1;
            PlayOn(premiumSound);
            feedback?.Premium(o.transform.position);
            m_Messages.AnnouncePremium();
        }
        else
        {
            feedback?.Coin(o.transform.position);
            if (Coin.coinPool != null) Coin.coinPool.Free(o);
            else o.SetActive(false);
            controller.coins += 1;
            PlayOn(coinSound);
        }
    }

    void TouchPowerup(SceneObject o)
    {
        var consumable = o.GetComponent<Consumable>();
        if (consumable == null) return;
        m_Messages.AnnouncePowerup(consumable);
        controller.UseConsumable(consumable);
    }

    void PlayOn(AudioClip clip)
    {
        if (m_Audio != null && clip != null) m_Audio.PlayOneShot(clip);
    }
}
