using System.Collections;

namespace HordeRunner.Game.Screens;

public partial class GameState
{
    /// <summary>The one target the HUD names, by string-table key: the player's best run, "BEST 154 m",
    /// until it is passed.</summary>
    public const string k_BestRunLabel = "hud.best";
    const string k_BestMetresKey = "hud.best_metres";

    UIRect m_DistanceRect, m_KillRect;
    FadeGroup m_DistanceFade;
    Action m_OnDistanceHidden;

    // Last values shown, so labels are only touched when something changed.
    int m_ShownCoins = int.MinValue, m_ShownScore = int.MinValue, m_ShownMultiplier = int.MinValue;
    int m_ShownCountdown = int.MinValue;
    Consumable m_ShownInventory;
    /// <summary>
    /// Starts as true so that the first tick with nothing held sees a change and hides the panel.
    /// </summary>
    bool m_InventoryShown = true;

    public bool distanceZoneCanUpdate => distanceZoneCanUpdateText;

    void ResolveZones()
    {
        m_DistanceRect = distanceZone?.GetComponent<UIRect>();
        m_DistanceFade = distanceZone?.GetComponent<FadeGroup>();
        m_KillRect = killMessage?.GetComponent<UIRect>();
        m_OnDistanceHidden ??= () => distanceZoneCanUpdateText = true;
    }

    void ForgetHudValues()
    {
        // The sentinel differs from any ordinary count, so the next tick rewrites these labels
        // even if a number is the same as in the last run.
        m_ShownCoins = m_ShownScore = m_ShownMultiplier = m_ShownCountdown = m_ShownLives = int.MinValue;
        m_ShownInventory = null;
        m_InventoryShown = true;
    }

    /// <summary>The heads-up display, once per tick.</summary>
    protected void UpdateUI()
    {
        var tm = trackManager;
        var c = character;

        if (c != null && c.coins != m_ShownCoins && coinText != null)
        {
            m_ShownCoins = c.coins;
            SetLeadZero(coinText, c.coins, 4);
        }
        if (tm.score != m_ShownScore && scoreText != null)
        {
            m_ShownScore = tm.score;
            SetLeadZero(scoreText, tm.score, 5);
        }
        if (tm.multiplier != m_ShownMultiplier && multiplierText != null)
        {
            m_ShownMultiplier = tm.multiplier;
            multiplierText.SetNumber(tm.multiplier, "x");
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
        // Pads up to maxDigit but never cuts: 42 with maxDigit 4 gives n = 2, pad = 2 and "0042",
        // while 12345 stays "12345".
        int pad = Math.Max(0, maxDigit - n);
        Span<char> buf = stackalloc char[16 + 32];
        // The buffer has room for 32 zeros plus the 16 characters of digits, so a larger maxDigit
        // is capped or the slices would throw.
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
                HideDistanceZone(best.distance, distanceLabelText?.key);
        }

        if (m_HasHighScore)
        {
            m_HasHighScore = false;
            StartTask(ShowDistanceZone(m_closestHighScore.distance, k_BestRunLabel));
        }
    }

    void UpdateCountdown(TrackManager tm)
    {
        if (countdownText == null || resumeCountingDown) return;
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
    protected IEnumerator ShowDistanceZone(int value, string labelKey)
    {
        while (!distanceZoneCanUpdateText) yield return null;
        if (labelKey != null) distanceLabelText?.SetKey(labelKey);
        distanceText?.SetKey(k_BestMetresKey, value);
        if (m_DistanceFade == null || m_DistanceRect == null) yield break;
        m_DistanceFade.alpha = 0;
        m_DistanceRect.anchoredPosition = distanceZoneStarPoz + new Vec2(-200, 0);
        m_DistanceFade.TweenAlpha(1, distanceZoneAnimationTime);
        m_DistanceRect.TweenAnchorPos(distanceZoneStarPoz, distanceZoneAnimationTime);
    }

    /// <summary>Slides the distance zone down and fades it; its text is frozen until the fade ends.</summary>
    protected void HideDistanceZone(int value, string labelKey)
    {
        distanceZoneCanUpdateText = false;
        if (labelKey != null) distanceLabelText?.SetKey(labelKey);
        distanceText?.SetKey(k_BestMetresKey, value);
        if (m_DistanceFade == null || m_DistanceRect == null) { distanceZoneCanUpdateText = true; return; }
        m_DistanceRect.TweenAnchorPos(distanceZoneStarPoz + new Vec2(0, -300), distanceZoneAnimationTime);
        m_DistanceFade.TweenAlpha(0, distanceZoneAnimationTime).OnComplete(m_OnDistanceHidden);
    }

    /// <summary>How far above its place the kill message waits: beyond the top of the tallest window's canvas
    /// (a portrait window's canvas is far taller than 720), so no part of it shows while parked.</summary>
    public const float k_KillMessagePark = 1400f;

    /// <summary>A zombie was killed: climbs the combo messages while kills come less than 2 s apart.</summary>
    public void ZombieKill()
    {
        temporaryKilledZombies += 1;
        if (killMessage != null && m_KillRect != null)
        {
            var t = killMessage.transform;
            int count = t.childCount;
            for (int i = 0; i < count; i++) t.GetChild(i).sceneObject.SetActive(false);
            if (count > 0) t.GetChild(Math.Min(temporaryKilledZombies, count) - 1).sceneObject.SetActive(true);

            var hidden = killMessageStarPoz + new Vec2(0, k_KillMessagePark);
            m_KillRect.anchoredPosition = hidden;
            world.tweens.Sequence()
                .Append(m_KillRect.TweenAnchorPos(killMessageStarPoz, distanceZoneAnimationTime))
                .AppendInterval(1f)
                .Append(m_KillRect.TweenAnchorPos(hidden, distanceZoneAnimationTime));
        }
        // The combo counts kills less than two seconds apart; a timer in the tick, so a kill allocates nothing.
        m_ZombieComboLeft = 2f;
    }

    float m_ZombieComboLeft;

    /// <summary>
    /// Tick calls this before its early returns, so a combo also lapses after the run has finished.
    /// The first test makes the count drop to 0 once, not on each later tick.
    /// </summary>
    void TickZombieCombo()
    {
        if (m_ZombieComboLeft <= 0) return;
        m_ZombieComboLeft -= world.time.deltaTime;
        if (m_ZombieComboLeft <= 0) temporaryKilledZombies = 0;
    }

    /// <summary>The on-screen button of the held power-up.</summary>
    public void UseInventory() => character?.AskForInventory();
}
