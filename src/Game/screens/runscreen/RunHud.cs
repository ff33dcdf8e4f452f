using System.Collections;

namespace HordeRunner.Game.Screens.RunScreen;

/// <summary>The heads-up display: coins, score, multiplier, lives, the start countdown, the held
/// power-up and the distance target (the player's best run, slid in and out). Labels are touched only
/// when what they show changed.</summary>
public sealed class RunHud : RunScreenPart
{
    [Dependency] readonly PlayerData m_Profile;

    const string k_BestMetresKey = "hud.best_metres";

    UIRect m_DistanceRect;
    FadeGroup m_DistanceFade;
    Action m_OnDistanceHidden;
    Vec2 distanceZoneStarPoz;
    bool distanceZoneCanUpdateText = true;
    HighscoreEntry m_closestHighScore;
    bool m_HasHighScore;

    // Last values shown, so labels are only touched when something changed.
    int m_ShownCoins = int.MinValue, m_ShownScore = int.MinValue, m_ShownMultiplier = int.MinValue;
    int m_ShownCountdown = int.MinValue, m_ShownLives = int.MinValue;
    Consumable m_ShownInventory;
    bool m_InventoryShown = true;

    public bool distanceZoneCanUpdate => distanceZoneCanUpdateText;
    public HighscoreEntry closestHighScore => m_closestHighScore;

    /// <summary>The screen is entered: the distance zone's place is remembered and it starts hidden.</summary>
    public void Enter()
    {
        m_DistanceRect = screen.distanceZone?.GetComponent<UIRect>();
        m_DistanceFade = screen.distanceZone?.GetComponent<FadeGroup>();
        m_OnDistanceHidden ??= () => distanceZoneCanUpdateText = true;
        distanceZoneStarPoz = m_DistanceRect != null ? m_DistanceRect.anchoredPosition : Vec2.Zero;
        if (m_DistanceFade != null) m_DistanceFade.alpha = 0;
        distanceZoneCanUpdateText = true;
    }

    public void Exit()
    {
        if (m_DistanceRect != null) m_DistanceRect.anchoredPosition = distanceZoneStarPoz;
    }

    public void ForgetShownValues()
    {
        m_ShownCoins = m_ShownScore = m_ShownMultiplier = m_ShownCountdown = m_ShownLives = int.MinValue;
        m_ShownInventory = null;
        m_InventoryShown = true;
    }

    /// <summary>A fresh run (not a revive) looks for its target again.</summary>
    public void ResetTarget() => m_closestHighScore = new HighscoreEntry(null, 0, 0);

    /// <summary>Shows the lives left (the HUD's hit flash marks a life lost).</summary>
    public void ShowLives(CharacterInputController c)
    {
        int lives = c.currentLife;
        if (lives == m_ShownLives) return;
        m_ShownLives = lives;
        screen.livesText?.SetNumber(Math.Max(lives, 0), "x");
    }

    /// <summary>The heads-up display, once per tick.</summary>
    public void UpdateUI()
    {
        var tm = trackManager;
        var c = character;

        if (c != null && c.coins != m_ShownCoins && screen.coinText != null)
        {
            m_ShownCoins = c.coins;
            SetLeadZero(screen.coinText, c.coins, 4);
        }
        if (tm.score != m_ShownScore && screen.scoreText != null)
        {
            m_ShownScore = tm.score;
            SetLeadZero(screen.scoreText, tm.score, 5);
        }
        if (tm.multiplier != m_ShownMultiplier && screen.multiplierText != null)
        {
            m_ShownMultiplier = tm.multiplier;
            screen.multiplierText.SetNumber(tm.multiplier, "x");
        }

        UpdateDistanceTarget(tm);
        UpdateCountdown(tm);
        UpdateInventory(c);
    }

    /// <summary>Same text as <see cref="PlayerData.GetValueWithLeadZero"/>, formatted without a new string.</summary>
    public static void SetLeadZero(Label label, int value, int maxDigit)
    {
        Span<char> digits = stackalloc char[16];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        int pad = Math.Max(0, maxDigit - n);
        Span<char> buf = stackalloc char[16 + 32];
        if (pad > 32) pad = 32;
        buf.Slice(0, pad).Fill('0');
        digits.Slice(0, n).CopyTo(buf.Slice(pad));
        label.SetText(buf.Slice(0, pad + n));
    }

    void UpdateDistanceTarget(TrackManager tm)
    {
        int d = (int)tm.worldDistance;
        int r = m_closestHighScore.distance - d;
        var profile = m_Profile;
        // A board of runs to count down through changed its name and number under the player; one
        // target, the best run, reads at a glance and means the same all run.
        if (profile != null && m_closestHighScore.distance >= 0 && r <= 0)
        {
            var best = profile.GetBestHighScoreByDistance();
            bool wasShown = m_closestHighScore.distance > 0;
            m_closestHighScore = best.distance > d ? best : new HighscoreEntry(null, 0, -1);
            m_HasHighScore = m_closestHighScore.distance > 0;
            if (!m_HasHighScore && wasShown)
                HideDistanceZone(best.distance, screen.distanceLabelText?.key);
        }

        if (m_HasHighScore)
        {
            m_HasHighScore = false;
            StartTask(ShowDistanceZone(m_closestHighScore.distance, GameState.k_BestRunLabel));
        }
    }

    void UpdateCountdown(TrackManager tm)
    {
        var countdownText = screen.countdownText;
        if (countdownText == null || screen.resumeCountingDown) return;
        float t = tm.timeToStart;
        var so = countdownText.sceneObject;
        if (t >= 0)
        {
            if (!so.activeSelf) so.SetActive(true);
            int shown = (int)MathF.Ceiling(t);
            if (shown != m_ShownCountdown)
            {
                m_ShownCountdown = shown;
                countdownText.SetNumber(shown);
            }
            float s = MathF.Floor(t) - t + 1f;
            so.transform.localScale = new Vec3(s, s, s);
        }
        else
        {
            so.transform.localScale = Vec3.Zero;
        }
    }

    void UpdateInventory(CharacterInputController c)
    {
        var inventoryIcon = screen.inventoryIcon;
        if (inventoryIcon == null) return;
        var held = c != null ? c.inventory : null;
        var parent = inventoryIcon.sceneObject.parent;
        bool show = held != null;
        if (show != m_InventoryShown)
        {
            m_InventoryShown = show;
            parent?.SetActive(show);
        }
        if (show && held != m_ShownInventory)
        {
            m_ShownInventory = held;
            inventoryIcon.sprite = held.icon;
            inventoryIcon.color = held.color;
        }
    }

    /// <summary>Slides the distance zone in from the left once it is free to change its text.</summary>
    public IEnumerator ShowDistanceZone(int value, string labelKey)
    {
        while (!distanceZoneCanUpdateText) yield return null;
        if (labelKey != null) screen.distanceLabelText?.SetKey(labelKey);
        screen.distanceText?.SetKey(k_BestMetresKey, value);
        if (m_DistanceFade == null || m_DistanceRect == null) yield break;
        float time = screen.distanceZoneAnimationTime;
        m_DistanceFade.alpha = 0;
        m_DistanceRect.anchoredPosition = distanceZoneStarPoz + new Vec2(-200, 0);
        m_DistanceFade.TweenAlpha(1, time);
        m_DistanceRect.TweenAnchorPos(distanceZoneStarPoz, time);
    }

    /// <summary>Slides the distance zone down and fades it; its text is frozen until the fade ends.</summary>
    public void HideDistanceZone(int value, string labelKey)
    {
        distanceZoneCanUpdateText = false;
        if (labelKey != null) screen.distanceLabelText?.SetKey(labelKey);
        screen.distanceText?.SetKey(k_BestMetresKey, value);
        if (m_DistanceFade == null || m_DistanceRect == null) { distanceZoneCanUpdateText = true; return; }
        float time = screen.distanceZoneAnimationTime;
        m_DistanceRect.TweenAnchorPos(distanceZoneStarPoz + new Vec2(0, -300), time);
        m_DistanceFade.TweenAlpha(0, time).OnComplete(m_OnDistanceHidden);
    }
}
