namespace HordeRunner.Game.Store;

/// <summary>A short line over a shop screen, for a press that could not buy: what the player is missing.
/// Sits on an object that stays active; <see cref="panel"/> is shown for <see cref="showSeconds"/>.</summary>
public sealed class ShopNotice : Component
{
    [Required] public SceneObject panel;
    [Required] public Label text;
    public float showSeconds = 2.5f;

    float m_Left;

    public bool isShown => panel != null && panel.activeSelf;

    protected override void OnFirstFrame()
    {
        if (m_Left <= 0) panel?.SetActive(false);
    }

    /// <summary>Shows the text of a string-table key with its values.</summary>
    public void Say(string key, TextArg a = default, TextArg b = default)
    {
        text?.SetKey(key, a, b);
        panel?.SetActive(true);
        m_Left = showSeconds;
    }

    protected override void FrameTick()
    {
        if (m_Left <= 0) return;
        m_Left -= world.time.unscaledDeltaTime;
        if (m_Left <= 0) panel?.SetActive(false);
    }

    /// <summary>Tells the player what a price needs beyond the balances: on the shop's notice, and in the log.</summary>
    public static void Shortfall(World world, int coins, int premium)
    {
        ShopPurchase.ShortBy(world.services.Get<PlayerData>(), coins, premium, out int coinsShort, out int premiumShort);
        string key = ShopTexts.NeedMoreKey(coinsShort, premiumShort);
        Log.Info($"Shop: {coinsShort} coins and {premiumShort} premium short of the price; nothing charged.");
        var notice = world.FindFirst<ShopNotice>();
        if (key == ShopTexts.NeedPremium) notice?.Say(key, premiumShort);
        else notice?.Say(key, coinsShort, premiumShort);
    }
}
