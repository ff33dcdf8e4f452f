using System.Globalization;
using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The pickup banner of the run screen: announces a banked premium pickup or a collected
/// power-up (its name, duration and icon) while it is enabled.</summary>
public class MessageController : Component
{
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
        CharacterCollider.ShowPremiumMessage += m_OnPremium;
        CharacterCollider.ShowPowerupMessage += m_OnPowerup;
    }

    protected override void OnDisable()
    {
        CharacterCollider.ShowPremiumMessage -= m_OnPremium;
        CharacterCollider.ShowPowerupMessage -= m_OnPowerup;
    }

    protected override void OnFirstFrame() => anim ??= GetComponent<BannerAnimator>();

    void ShowPremium(Type type, string text) => Fire(k_CollectPremiumTrigger);

    void ShowPowerup(Type type, Consumable consumable)
    {
        if (consumable == null) return;
        if (powerUpTitle != null) powerUpTitle.text = (consumable.GetConsumableName() ?? "").ToUpperInvariant();
        if (powerUpDesc != null) powerUpDesc.text = DurationText(consumable.GetDuration());
        if (powerUpImage != null) powerUpImage.sprite = consumable.icon;
        Fire(k_CollectPowerupTrigger);
    }

    /// <summary>Seconds as a plain decimal number and "s": 7.5 → "7.5s", 10 → "10s".</summary>
    public static string DurationText(float seconds) => seconds.ToString(CultureInfo.InvariantCulture) + "s";

    void Fire(string trigger)
    {
        // A pickup in the very first frame comes before OnFirstFrame looked for the animator.
        anim ??= GetComponent<BannerAnimator>();
        anim?.SetTrigger(trigger);
    }
}
