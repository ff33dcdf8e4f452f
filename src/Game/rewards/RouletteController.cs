using System.Collections;

namespace HordeRunner.Game.Rewards;

/// <summary>The menu's reward wheel: a free spin once per waiting period and a few more for adverts.
/// The slot is drawn when a spin starts and paid and saved at once; the wheel then turns to it, so
/// leaving mid-turn loses nothing. The buttons' countdowns are <see cref="RouletteButtons"/>'s, what a
/// slot pays and where the wheel stops <see cref="RoulettePrizes"/>'.</summary>
public partial class RouletteController : Component
{
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;
    [Dependency] readonly AdOutcomes m_AdOutcomes;

    // What the spin buttons read: the stamps in the profile, the limits from the remote values.
    internal PlayerData profile => m_Profile;
    internal GoogleServicesManager remoteValues => m_GameServices;
    public enum Type { COINS = 0, PREMIUM = 1, MAGNET = 2, LIFE = 3, MULTIPLY = 4, INVINCIBLE = 5 }

    /// <summary>One authored reward: its kind, amount and slot picture (tinted by its colour).</summary>
    public struct Reward
    {
        public Type type;
        public int value;
        public Sprite sprite;
        public Color color;
    }

    public const int WAITING_TO_SPIN_SECONDS = 14400;
    public const int DAILY_SPIN_MAX_COUNT = 4;
    public const int SlotCount = 8;

    // The popup's scene values, set by name in the menu's content.
    public LoadoutState loadoutState;
    /// <summary>The wheel; its first eight children carry the slots, in order.</summary>
    public Transform spin;
    public Button closeButton;
    public Button spinButton;
    public Label spinText;
    public Button spinAdButton;
    public Label spinAdText;
    public float duration = 4;
    public int fullRotationNumber = 4;
    public List<Reward> rewards = new();
    /// <summary>Says what the last spin won once the wheel has stopped; hidden while it turns.</summary>
    public Label prizeText;
    public AudioSource prizeSource;
    public AudioClip prizeSound;
    /// <summary>Set in the scene; nothing reads it.</summary>
    public SceneObject alert;

    readonly RouletteButtons m_Buttons;
    List<Reward> m_Shuffled;
    Action<string, bool> m_AdClosed;
    Action<bool> m_Availability;
    bool m_AdRequested;

    public bool isSpinning { get; private set; }
    public IReadOnlyList<Reward> shuffled => m_Shuffled;
    public TaskHandle timerTask => m_Buttons.timerTask;

    public RouletteController() => m_Buttons = new RouletteButtons(this);

    public void Open()
    {
        if (m_Shuffled == null || m_Shuffled.Count == 0) Shuffle();
        StopWheel();
        SetWheelAngle(0);
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = spin != null && i < spin.childCount ? spin.GetChild(i).sceneObject.GetComponent<RuletteSlot>() : null;
            if (slot == null) { Log.Warning("Roulette wheel has no slot " + i + "."); continue; }
            if (TryGetSlotReward(i, out var r)) slot.Init(r.type, r.value, r.sprite, r.color);
        }
        SetUsable(spinAdButton, false);
        SetUsable(spinButton, false);
        prizeText?.sceneObject.SetActive(false);
        sceneObject.SetActive(true);
        StartTask(Opening());
    }

    // The wheel's generator and its listeners, in the world's registry.
    sealed class Shared
    {
        public Random random;
        public Action<bool, Reward> spinPaid;
    }
    static Shared S => FrontDoor.State<Shared>();

    /// <summary>The wheel draws (shuffle and angle) from its own generator: outside a run the shared one
    /// follows no seed. A host that replays a session seeds it; otherwise it is unpredictable.</summary>
    public static void SetRandomSeed(int? seed) => S.random = seed is int s ? new Random(s) : null;

    static Random random => S.random ??= new Random();

    void Shuffle()
    {
        // Each entry gets a random key: a random order of the authored list.
        var keyed = new List<(double key, Reward reward)>(rewards.Count);
        foreach (var r in rewards) keyed.Add((random.NextDouble(), r));
        keyed.Sort((a, b) => a.key.CompareTo(b.key));
        m_Shuffled = keyed.ConvertAll(k => k.reward);
        if (m_Shuffled.Count < SlotCount)
            Log.Warning("Roulette has " + m_Shuffled.Count + " rewards for " + SlotCount + " slots: they repeat around the wheel.");
    }

    /// <summary>The reward of a wheel slot; fewer than eight authored rewards repeat around the wheel.</summary>
    public bool TryGetSlotReward(int slot, out Reward reward)
    {
        reward = default;
        if (m_Shuffled == null || m_Shuffled.Count == 0 || slot < 0) return false;
        reward = m_Shuffled[slot % m_Shuffled.Count];
        return true;
    }

    IEnumerator Opening()
    {
        yield return TimeUtils.InitRealTime(false);
        Listen(true);
        RefreshButtons();
    }

    public void Close()
    {
        sceneObject.SetActive(false);
        Listen(false);
        m_Buttons.StopTimer();
    }

    protected override void OnDisable()
    {
        // Hidden with the menu: the turn is cut short (its reward is already paid) and nothing listens.
        Listen(false);
        StopWheel();
        m_AdRequested = false;
    }

    protected override void OnDestroyed() => Listen(false);

    void Listen(bool on)
    {
        m_AdClosed ??= OnAdClosed;
        m_Availability ??= OnAvailabilityChanged;
        m_AdOutcomes.closed -= m_AdClosed;
        m_AdOutcomes.availabilityChanged -= m_Availability;
        if (!on) return;
        m_AdOutcomes.closed += m_AdClosed;
        m_AdOutcomes.availabilityChanged += m_Availability;
    }

    void OnAvailabilityChanged(bool available) => RefreshButtons();

    /// <summary>Shows which spins are ready and counts down the waits of the others.</summary>
    public void RefreshButtons() => m_Buttons.Refresh(m_Ads, m_AdRequested);

    static void SetUsable(Button b, bool usable) => RouletteButtons.SetUsable(b, usable);

    public bool freeSpinReady => m_Buttons.freeSpinReady;
    public bool adSpinReady => m_Buttons.adSpinReady;
}
