
namespace HordeRunner.Runner.Host;

/// <summary>One finished run as the report lists it.</summary>
public sealed class RunRecord
{
    public float distance;
    public int score, coins, premium, killedZombie, multiplierMax, powerups;
    public bool revived;
    public string obstacleType;
}

/// <summary>One payment in the shop: the item, "coins" or "premium", and the price.</summary>
public sealed record PurchaseRecord(string item, string currency, int price);

/// <summary>Watches the game frame by frame and writes down each run when it ends: distance, score,
/// pickups, kills, the highest multiplier, power-ups started, whether it was revived and what killed it.</summary>
public sealed class RunReport
{
    readonly List<RunRecord> m_Runs = new();
    readonly Consumable[] m_SeenActive = new Consumable[8];
    int m_SeenCount;
    bool m_InRun;
    int m_MultiplierMax, m_Powerups;

    readonly List<PurchaseRecord> m_Purchases = new();

    public IReadOnlyList<RunRecord> runs => m_Runs;
    /// <summary>Every price paid in the shop during the session, in order.</summary>
    public IReadOnlyList<PurchaseRecord> purchases => m_Purchases;

    readonly string m_LogPrefix;

    /// <param name="player">Who plays, as the log lines begin: "autoplay" for the bot, "session" for a person.</param>
    public RunReport(string player)
    {
        m_LogPrefix = player + ": ";
        ShopPurchase.OnPaid += (item, currency, price) => m_Purchases.Add(new PurchaseRecord(item, currency, price));
    }

    /// <summary>Distance of the run still going when the session ended, or null between runs.</summary>
    public float? runInProgressDistance => m_InRun && TrackManager.instance != null ? TrackManager.instance.worldDistance : null;
    /// <summary>Score and coins of that run, or null between runs.</summary>
    public int? runInProgressScore => m_InRun && TrackManager.instance != null ? TrackManager.instance.score : null;
    public int? runInProgressCoins => m_InRun && TrackManager.instance?.characterController != null ? TrackManager.instance.characterController.coins : null;

    /// <summary>After each frame: notices runs starting and ending and counts what happens in them.</summary>
    public void AfterFrame()
    {
        var track = TrackManager.instance;
        var top = GameManager.instance?.topState;
        bool inRun = top is GameState && track != null && track.isLoaded;
        if (inRun && !m_InRun) StartRun();
        if (inRun)
        {
            m_InRun = true;
            if (track.isMoving && track.multiplier > m_MultiplierMax) m_MultiplierMax = track.multiplier;
            CountPowerups(track.characterController);
        }
        else if (m_InRun) EndRun(track);
    }

    void StartRun()
    {
        m_MultiplierMax = 0;
        m_Powerups = 0;
        m_SeenCount = 0;
    }

    /// <summary>A power-up counts once when it first shows up among the character's active ones.</summary>
    void CountPowerups(CharacterInputController c)
    {
        if (c == null) return;
        var active = c.consumables;
        int n = Math.Min(active.Count, m_SeenActive.Length);
        for (int i = 0; i < n; i++)
        {
            bool seen = false;
            for (int j = 0; j < m_SeenCount; j++) if (ReferenceEquals(m_SeenActive[j], active[i])) { seen = true; break; }
            if (!seen) m_Powerups++;
        }
        m_SeenCount = n;
        for (int i = 0; i < n; i++) m_SeenActive[i] = active[i];
        for (int i = n; i < m_SeenActive.Length; i++) m_SeenActive[i] = null;
    }

    void EndRun(TrackManager track)
    {
        m_InRun = false;
        if (track == null) return;
        var c = track.characterController;
        var death = c?.characterCollider != null ? c.characterCollider.deathData : default;
        var record = new RunRecord
        {
            distance = track.worldDistance,
            score = track.score,
            coins = c?.coins ?? 0,
            premium = c?.premium ?? 0,
            killedZombie = c?.killedZombie ?? 0,
            multiplierMax = m_MultiplierMax,
            powerups = m_Powerups,
            revived = track.isRerun,
            obstacleType = c != null && c.currentLife <= 0 ? death.obstacleType ?? "" : "",
        };
        m_Runs.Add(record);
        // A run left alive (the tutorial's FINISH, a quit) names no killer.
        bool dead = c != null && c.currentLife <= 0;
        string end = !dead ? "not killed" : "killed by " + (record.obstacleType.Length > 0 ? record.obstacleType : "unknown");
        Log.Info($"{m_LogPrefix}run {m_Runs.Count} ended at {record.distance:0} m, score {record.score}, coins {record.coins}, {end}");
    }
}
