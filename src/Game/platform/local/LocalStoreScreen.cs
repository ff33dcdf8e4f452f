
namespace HordeRunner.Game.Platform.Local;

/// <summary>The local store's confirmation dialog: the product, its price, Buy and Cancel. It shows while the
/// store waits for an answer and follows whichever local store is installed.</summary>
public sealed class LocalStoreScreen : Component
{
    public SceneObject screen;
    public Label productLabel, descriptionLabel, priceLabel;

    LocalStore m_Store;
    Product m_Shown;

    public bool isShowing => screen != null && screen.activeSelf;
    public Product shownProduct => m_Shown;

    protected override void OnEnable()
    {
        Hide();
        Bind();
    }

    protected override void OnDisable() { Unbind(); world?.input.CloseModal(this); }
    protected override void OnDestroyed() { Unbind(); world?.input.CloseModal(this); }

    protected override void FrameTick()
    {
        Bind();
        var r = m_Store?.request;
        if (!ReferenceEquals(r, m_Shown))
        {
            if (r == null) Hide();
            else Show(r);
        }
        // Back on the dialog cancels it, and reaches nothing under it.
        if (isShowing && RunControls.BackPressedUnblocked(world.input)) Cancel();
    }

    public void Buy()
    {
        m_Store?.Answer(true);
        Hide();
    }

    public void Cancel()
    {
        m_Store?.Answer(false);
        Hide();
    }

    void Bind()
    {
        var store = PlatformServices.purchasing as LocalStore;
        if (ReferenceEquals(store, m_Store)) return;
        // Detach the old store before attaching the new one, so attach and detach stay paired.
        // With another kind of service, store is null and the screen stays unbound.
        Unbind();
        m_Store = store;
        m_Store?.AttachScreen();
    }

    void Unbind()
    {
        m_Store?.DetachScreen();
        m_Store = null;
    }

    void Show(Product p)
    {
        m_Shown = p;
        productLabel?.SetTextOrKey(p.metadata?.localizedTitle ?? p.definitionId);
        descriptionLabel?.SetTextOrKey(p.metadata?.localizedDescription ?? "");
        ShowPrice(priceLabel, p.metadata);
        screen?.SetActive(true);
        world.input.OpenModal(this);
    }

    /// <summary>A dollar price in the player's language's way of writing it; any other the store's own text.</summary>
    public static void ShowPrice(Label label, ProductMetadata meta)
    {
        if (label == null) return;
        if (meta != null && meta.isoCurrencyCode == "USD" && meta.localizedPrice > 0) label.SetKey("store.price_usd", TextArg.Money(meta.localizedPrice));
        else label.SetText(meta?.localizedPriceString ?? "---");
    }

    void Hide()
    {
        m_Shown = null;
        screen?.SetActive(false);
        world?.input.CloseModal(this);
    }
}
