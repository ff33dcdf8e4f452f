
namespace HordeRunner.Game.Platform.Local;

/// <summary>The full-screen player of the local ad network: a made-up advert with moving shapes, the
/// countdown and a close button. It follows the network's current advert; everything runs on
/// unscaled time because adverts also play while the game is paused.</summary>
public sealed class LocalAdScreen : Component
{
    /// <summary>The full-screen advert, shown while one plays.</summary>
    public SceneObject screen;
    public Image background;
    public Label title, tagline, placementLabel, countdown;
    public Image countdownPill;
    /// <summary>Horizontal fill showing how much of the advert was watched.</summary>
    public Image progress;
    /// <summary>Shown at once for rewarded videos, after the countdown for interstitials.</summary>
    public SceneObject closeButton;
    /// <summary>Decorations that bob, spin and pulse.</summary>
    public UIRect[] shapes = Array.Empty<UIRect>();

    // String-table keys, one picked per advert.
    public string[] titles = { "ad.title1" };
    public string[] taglines = { "ad.tagline1" };
    public Color[] backgrounds = { Color.FromHex("#1d3b6a") };
    /// <summary>The corner line a viewer reads; the network's placement names are internal and never shown.</summary>
    public string rewardedCaption = "ad.rewarded_caption";
    public string interstitialCaption = "ad.interstitial_caption";
    public Color waitingPillColor = Color.FromHex("#1b2433e6");
    public Color earnedPillColor = Color.FromHex("#4cbf5a");

    LocalAdNetwork m_Network;
    LocalAdShow m_Shown;
    int m_Shows;
    float m_Clock;
    Vec2[] m_BasePositions = Array.Empty<Vec2>();

    /// <summary>The advert on screen, null when hidden.</summary>
    public LocalAdShow shownAd => m_Shown;
    public bool isShowing => screen != null && screen.activeSelf;

    protected override void OnCreate()
    {
        m_BasePositions = new Vec2[shapes.Length];
        for (int i = 0; i < shapes.Length; i++) m_BasePositions[i] = shapes[i] != null ? shapes[i].anchoredPosition : Vec2.Zero;
    }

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
        var ad = m_Network?.currentAd;
        if (!ReferenceEquals(ad, m_Shown))
        {
            if (ad == null) Hide();
            else Show(ad);
        }
        if (m_Shown != null) Refresh(m_Shown, Time.unscaledDeltaTime);
        // Back works the close button once it shows; until then it reaches nothing under the advert.
        if (m_Shown != null && closeButton != null && closeButton.activeSelf && RunControls.BackPressedUnblocked(world.input)) Close();
    }

    /// <summary>The close button: a rewarded video closed before its countdown ends earns nothing.</summary>
    public void Close()
    {
        m_Network?.CloseAd();
        Hide();
    }

    /// <summary>The "learn more" button.</summary>
    public void Click() => m_Network?.ClickAd();

    // The installed network may change (tests, a host swapping services); follow it.
    void Bind()
    {
        var net = PlatformServices.ads as LocalAdNetwork;
        if (ReferenceEquals(net, m_Network)) return;
        Unbind();
        m_Network = net;
        m_Network?.AttachScreen();
    }

    void Unbind()
    {
        m_Network?.DetachScreen();
        m_Network = null;
    }

    void Show(LocalAdShow ad)
    {
        m_Shown = ad;
        m_Clock = 0;
        int pick = m_Shows++;
        if (titles.Length > 0) title?.SetKey(titles[pick % titles.Length]);
        if (taglines.Length > 0) tagline?.SetKey(taglines[pick % taglines.Length]);
        if (background != null && backgrounds.Length > 0) background.color = backgrounds[pick % backgrounds.Length];
        placementLabel?.SetKey(ad.rewardedVideo ? rewardedCaption : interstitialCaption);
        screen?.SetActive(true);
        world.input.OpenModal(this);
        Refresh(ad, 0);
    }

    void Hide()
    {
        m_Shown = null;
        screen?.SetActive(false);
        world?.input.CloseModal(this);
    }

    void Refresh(LocalAdShow ad, float dt)
    {
        m_Clock += dt;
        closeButton?.SetActive(ad.rewardedVideo || ad.watched);
        if (countdown != null)
        {
            long left = (long)MathF.Ceiling(ad.remaining);
            if (!ad.watched) countdown.SetKey(ad.rewardedVideo ? "ad.reward_in" : "ad.skip_in", left);
            else countdown.SetKey(ad.rewardedVideo ? "ad.reward_earned" : "ad.thanks");
        }
        if (countdownPill != null) countdownPill.color = ad.watched && ad.rewardedVideo ? earnedPillColor : waitingPillColor;
        if (progress != null) progress.fillAmount = ad.length > 0 ? MathX.Clamp01(1f - ad.remaining / ad.length) : 1f;
        Animate();
    }

    void Animate()
    {
        for (int i = 0; i < shapes.Length && i < m_BasePositions.Length; i++)
        {
            var r = shapes[i];
            if (r == null) continue;
            float phase = m_Clock * (1.2f + 0.35f * i) + i * 1.7f;
            r.anchoredPosition = m_BasePositions[i] + new Vec2(MathF.Cos(phase) * 14f, MathF.Sin(phase * 1.3f) * 22f);
            float pulse = 1f + 0.08f * MathF.Sin(phase * 2f);
            r.transform.localScale = new Vec3(pulse, pulse, 1f);
            float spin = (i % 2 == 0 ? 1f : -1f) * m_Clock * (20f + 10f * i);
            r.transform.localRotation = Quat.CreateFromAxisAngle(Vec3.UnitZ, spin * (MathF.PI / 180f));
        }
    }
}
