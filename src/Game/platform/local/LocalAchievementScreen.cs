using System.Globalization;

namespace HordeRunner.Game.Platform.Local;

/// <summary>The achievement screen of the local game services: the distance and coin achievements in
/// two columns, each with its name, what it asks, a progress bar and an unlocked or locked look.</summary>
public sealed class LocalAchievementScreen : LocalGameServicesScreen
{
    public SceneObject rowTemplate;
    public SceneObject distanceColumn, coinColumn;
    public float rowHeight = 70;
    public string[] distanceNames = Array.Empty<string>();
    public string[] coinNames = Array.Empty<string>();
    public Label summary;
    public Color unlockedText = Color.FromHex("#f4f1e8");
    public Color lockedText = Color.FromHex("#8a93a3");
    public Color unlockedIcon = Color.FromHex("#f2b631");
    public Color lockedIcon = Color.FromHex("#4a5568");
    public Color unlockedRow = Color.FromHex("#24405ee6");
    public Color lockedRow = Color.FromHex("#151c28e6");
    public Color unlockedBar = Color.FromHex("#4cbf5a");
    public Color lockedBar = Color.FromHex("#3c7fd9");

    readonly List<SceneObject> m_DistanceRows = new();
    readonly List<SceneObject> m_CoinRows = new();

    public IReadOnlyList<SceneObject> distanceRows => m_DistanceRows;
    public IReadOnlyList<SceneObject> coinRows => m_CoinRows;
    public int unlockedCount { get; private set; }

    protected override string screenKind => "achievements";

    protected override void Fill(string defaultLeaderboard)
    {
        var f = front;
        unlockedCount = 0;
        if (f == null || rowTemplate == null) return;
        int n = GoogleServicesManager.AchievementThresholds.Length;
        if (distanceColumn != null) FillColumn(distanceColumn, m_DistanceRows, f.distanceAchievementIds, distanceNames, n, "achievements.run", SpriteShape.Star);
        if (coinColumn != null) FillColumn(coinColumn, m_CoinRows, f.coinAchievementIds, coinNames, n, "achievements.collect", GameIcons.Coin);
        summary?.SetKey("achievements.summary", unlockedCount, n * 2);
    }

    void FillColumn(SceneObject column, List<SceneObject> rows, string[] ids, string[] names, int n, string goalKey, SpriteShape icon)
    {
        int count = Math.Min(n, ids.Length);
        EnsureRows(world, rowTemplate, column, rows, count, rowHeight);
        var stored = services?.achievements;
        for (int i = 0; i < count; i++)
        {
            AchievementState st = null;
            stored?.TryGetValue(ids[i], out st);
            double percent = st?.percent ?? 0;
            bool unlocked = st != null && (st.unlockedAt != null || percent >= 100);
            if (unlocked) unlockedCount++;
            var row = rows[i];
            int threshold = GoogleServicesManager.AchievementThresholds[i];
            // The names are keys; a row without one is named by its goal.
            bool named = i < names.Length && !string.IsNullOrEmpty(names[i]);
            SetKey(row, "Name", named ? names[i] : goalKey, unlocked ? unlockedText : lockedText, TextArg.Grouped(threshold));
            SetKey(row, "Description", goalKey, unlocked ? unlockedText : lockedText, TextArg.Grouped(threshold));
            SetKey(row, "State", unlocked ? "achievements.unlocked" : "achievements.percent", unlocked ? unlockedBar : lockedText, (int)percent);
            SetColor(row, "", unlocked ? unlockedRow : lockedRow);
            SetColor(row, "Icon", unlocked ? unlockedIcon : lockedIcon);
            var iconImage = row.Find("Icon")?.GetComponent<Image>();
            if (iconImage != null) iconImage.sprite = Sprite.Icon(icon);
            var bar = row.Find("BarBack/BarFill")?.GetComponent<Image>();
            if (bar != null)
            {
                bar.fillAmount = unlocked ? 1f : (float)Math.Clamp(percent / 100.0, 0, 1);
                bar.color = unlocked ? unlockedBar : lockedBar;
            }
        }
    }

    static void SetColor(SceneObject row, string child, Color c)
    {
        // An empty child name means the row itself; a missing child or image is passed over.
        var o = child.Length == 0 ? row : row.Find(child);
        var img = o?.GetComponent<Image>();
        if (img != null) img.color = c;
    }

    /// <summary>Whether a shown row has the unlocked look.</summary>
    public bool LooksUnlocked(SceneObject row) => row.Find("State")?.GetComponent<Label>()?.text == "Unlocked";
}
