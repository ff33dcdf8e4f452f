using System.Collections;

namespace HordeRunner.Game.Store;

/// <summary>The shop screen: four tabs (power-ups, premium, themes, accessories), one open at a time,
/// with a marker sliding under the chosen tab button. Rows re-check whenever the profile is saved.</summary>
public class ShopUI : Component
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;
    [Dependency] readonly ProfileSaves m_Saves;
    public const string ITEMS_TAB = "items_tab";
    public const string PREMIUM_TAB = "premium_tab";
    public const string THEMES_TAB = "themes_tab";
    public const string ACCESSORIES_TAB = "accessories_tab";

    /// <summary>The tab to open when the screen has loaded; emptied once used.</summary>
    public static string FORCE_TAB { get => FrontDoor.State<ForcedTab>().name; set => FrontDoor.State<ForcedTab>().name = value; }
    sealed class ForcedTab { public string name = ""; }

    static readonly Color k_Selected = new(1f, 1f, 1f, 1f);
    static readonly Color k_Unselected = new(171 / 255f, 171 / 255f, 171 / 255f, 1f);

    public ConsumableDatabase consumableDatabase;
    public ShopItemList itemList;
    public ShopAccessoriesList accessoriesList;
    public ShopThemeList themeList;
    public ShopPremiumList premiumList;
    public UIRect detail;
    /// <summary>Tab buttons in order: power-ups, premium, themes, accessories.</summary>
    public Button[] buttons = Array.Empty<Button>();

    protected ShopList m_OpenList;
    /// <summary>
    /// Index into buttons of the tab last chosen; the Open methods pass 0 to 3, so their numbers
    /// must match the order of that array.
    /// </summary>
    int m_Tab;
    /// <summary>
    /// The very delegate that was subscribed is kept so that OnDestroyed can remove it. It is null
    /// if the screen goes away before its first frame, and then there is nothing to remove.
    /// </summary>
    Action m_OnSaved;

    public ShopList openList => m_OpenList;
    public int currentTab => m_Tab;

    protected override void OnFirstFrame()
    {
        // Read from disk only when missing: opened over the run summary, the live profile holds state not yet saved.
        consumableDatabase?.Load();
        TaskHandler.StartStaticTask(CharacterDatabase.LoadDatabase());
        TaskHandler.StartStaticTask(ThemeDatabase.LoadDatabase());
        accessoriesList?.Close();
        themeList?.Close();
        premiumList?.Close();
        var p = m_Profile;
        var services = m_GameServices;
        if (services != null)
            services.SendStats("shop_open", new[]
            {
                AnalyticsParam.Text("username", services.userName ?? ""),
                AnalyticsParam.Int("coins", p.coins),
                AnalyticsParam.Int("premium", p.premium),
                AnalyticsParam.Text(AnalyticsNames.ParameterLevelName, "default"),
                AnalyticsParam.Text(AnalyticsNames.ParameterCharacter, CharacterInUse(p)),
            });
        EngineAnalytics.service.StoreOpened(ShopPurchase.Soft);
        m_OnSaved = Refresh;
        m_Saves.saved += m_OnSaved;
        StartTask(OpenSpecificTabWhenLoaded());
    }

    protected override void OnDestroyed()
    {
        if (m_OnSaved != null) m_Saves.saved -= m_OnSaved;
        m_OnSaved = null;
    }

    /// <summary>
    /// An index outside the character list gives an empty name, so the analytics call never fails
    /// on it.
    /// </summary>
    internal static string CharacterInUse(PlayerData p) =>
        p.usedCharacter >= 0 && p.usedCharacter < p.characters.Count ? p.characters[p.usedCharacter] : "";

    IEnumerator OpenSpecificTabWhenLoaded()
    {
        while (!CharacterDatabase.loaded) yield return null;
        switch (FORCE_TAB)
        {
            case PREMIUM_TAB: OpenPremiumList(); break;
            case THEMES_TAB: OpenThemeList(); break;
            case ACCESSORIES_TAB: OpenAccessoriesList(); break;
            default: OpenItemList(); break;
        }
        FORCE_TAB = "";
        m_SceneController?.SetSceneInitializeProgress(1);
    }

    public void OpenItemList() => OpenList(itemList, 0);
    public void OpenPremiumList() => OpenList(premiumList, 1);
    public void OpenThemeList() => OpenList(themeList, 2);
    public void OpenAccessoriesList() => OpenList(accessoriesList, 3);

    // Every tab moves the marker, so it always sits under the list on show.
    void OpenList(ShopList list, int tab)
    {
        // Close comes first because choosing the tab already open passes the same list twice: the
        // reverse order would hide it again and drop the checks and rows just requested.
        m_OpenList?.Close();
        list?.Open();
        m_OpenList = list;
        // The old m_Tab is passed as an argument before ChangeTab overwrites it, so the previous
        // label is known.
        ChangeTab(tab, m_Tab);
    }

    public void ChangeTab(int id, int prevId)
    {
        m_Tab = id;
        // The tab number is already stored at this point; with no button for it, only the marker
        // and label animation is skipped.
        if (id < 0 || id >= buttons.Length || buttons[id] == null) return;
        var target = buttons[id].GetComponent<UIRect>();
        if (detail != null && target != null) detail.TweenAnchorPosX(target.anchoredPosition.X, 0.4f);
        for (int i = 0; i < buttons.Length; i++)
        {
            var label = buttons[i]?.sceneObject.GetComponentInChildren<Label>(true);
            if (label == null) continue;
            // Going from tab 0 to tab 2 brightens label 2 and dims label 0, while 1 and 3 are left
            // alone if already dim. The colour test also catches a label still part-way through an
            // earlier fade when tabs are switched quickly.
            if (i == id) label.TweenColor(k_Selected, 0.4f);
            else if (i == prevId || label.color != k_Unselected) label.TweenColor(k_Unselected, 0.4f);
        }
    }

    public void Refresh() => m_OpenList?.Refresh();
}
