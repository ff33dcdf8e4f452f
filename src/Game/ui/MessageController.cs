using System.Globalization;

namespace HordeRunner.Game.UI;

/// <summary>The pickup banner of the run screen: announces a banked premium pickup or a collected
/// power-up (its name, duration and icon) while it is enabled.</summary>
public class MessageController : Component
{
    [Dependency] readonly PickupMessages m_Pickups;

    public enum Type
    {
        POWERUP = 0,
        PREMIUM = 1,
        MESSAGE = 2,
    }

    public Label premiumTitle;
    public Image premiumImage;
    public Label powerUpTitle;
    public Label powerUpDesc;
    public Image powerUpImage;
    public BannerAnimator anim;

    public const string k_CollectPremiumTrigger = "CollectPremium";
    public const string k_CollectPowerupTrigger = "CollectPowerup";

    Action<Type, string> m_OnPremium;
    Action<Type, Consumable> m_OnPowerup;

    protected override void OnCreate()
    {
        m_OnPremium = ShowPremium;
        m_OnPowerup = ShowPowerup;
    }

    protected override void OnEnable()
    {
        m_Pickups.premium += m_OnPremium;
        m_Pickups.powerup += m_OnPowerup;
    }

    protected override void OnDisable()
    {
        m_Pickups.premium -= m_OnPremium;
        m_Pickups.powerup -= m_OnPowerup;
    }

    protected override void OnFirstFrame() => anim ??= GetComponent<BannerAnimator>();

    void ShowPremium(Type type, string text) => Fire(k_CollectPremiumTrigger);

    void ShowPowerup(Type type, Consumable consumable)
    {
        if (consumable == null) return;
        // Written into a buffer on the stack: a pickup in the middle of a run makes no strings.
        Span<char> buf = stackalloc char[64];
        if (powerUpTitle != null && !string.IsNullOrEmpty(consumable.nameKey))
        {
            powerUpTitle.upperCase = true;
            powerUpTitle.SetKey(consumable.nameKey);
        }
        else if (powerUpTitle != null)
        {
            var name = (consumable.GetConsumableName() ?? "").AsSpan();
            if (name.Length > buf.Length) name = name[..buf.Length];
            powerUpTitle.SetText(buf[..name.ToUpperInvariant(buf)]);
        }
        // A power-up that lasts no time (the extra life) has no seconds to announce.
        float seconds = consumable.GetDuration();
        if (powerUpDesc != null)
        {
            if (seconds > 0) powerUpDesc.SetKey("banner.duration", TextArg.Dec(seconds));
            else powerUpDesc.SetText(Span<char>.Empty);
        }
        if (powerUpImage != null) powerUpImage.sprite = consumable.icon;
        Fire(k_CollectPowerupTrigger);
    }

    /// <summary>Seconds as a plain decimal number and "s": 7.5 → "7.5s", 10 → "10s".</summary>
    public static string DurationText(float seconds) => seconds.ToString(CultureInfo.InvariantCulture) + "s";

    /// <summary>The same text written into <paramref name="into"/>; returns its length.</summary>
    public static int DurationText(float seconds, Span<char> into)
    {
        if (!seconds.TryFormat(into, out int n, default, CultureInfo.InvariantCulture) || n >= into.Length) return 0;
        into[n] = 's';
        return n + 1;
    }

    void Fire(string trigger)
    {
        // A pickup in the very first frame comes before OnFirstFrame looked for the animator.
        anim ??= GetComponent<BannerAnimator>();
        anim?.SetTrigger(trigger);
    }
}
