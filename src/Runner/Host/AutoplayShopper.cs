
namespace HordeRunner.Runner.Host;

/// <summary>The bot in the shop: buys each affordable power-up once per visit (then upgrades), then looks at
/// the themes and the accessories the same way, and leaves. It presses what a player sees, scrolling a list
/// with the wheel when an affordable row is out of view.</summary>
public sealed class AutoplayShopper
{
    readonly World m_World;
    readonly ScriptedInput m_Input;
    readonly AutoplayButtons m_Buttons;
    readonly HashSet<Component> m_Tried = new();
    int m_Stage, m_Scrolls;

    static readonly (string tab, Type list)[] k_Stages =
    {
        ("OpenItemList", typeof(ShopItemList)), ("OpenThemeList", typeof(ShopThemeList)), ("OpenAccessoriesList", typeof(ShopAccessoriesList)),
    };

    public AutoplayShopper(World world, ScriptedInput input, AutoplayButtons buttons)
    {
        m_World = world;
        m_Input = input;
        m_Buttons = buttons;
    }

    /// <summary>A new visit starts on the power-up tab with nothing tried yet.</summary>
    public void Reset()
    {
        m_Tried.Clear();
        m_Stage = m_Scrolls = 0;
    }

    /// <summary>The button to press now, or null (nothing to press this frame, perhaps after a turn of the wheel).</summary>
    public Button Next()
    {
        var shop = m_World.FindFirst<ShopUI>();
        if (shop == null) return null;
        if (m_Stage >= k_Stages.Length) return m_Buttons.FindPressable(nameof(TopMenuController), nameof(TopMenuController.Previous));
        var (tab, listType) = k_Stages[m_Stage];
        if (shop.openList == null || shop.openList.GetType() != listType) return m_Buttons.FindPressable(nameof(ShopUI), tab);
        // Rows arrive a frame or more after the tab opens; give them a moment before judging the tab empty.
        if (!shop.openList.hasRefreshEntries) return null;

        foreach (var (owner, button, affordable) in Rows(shop.openList))
        {
            // The bot reads the prices as a player does and presses only what it can pay for.
            if (m_Tried.Contains(owner) || button == null || !affordable || !button.IsInteractable()) continue;
            if (m_Buttons.IsPressable(button))
            {
                m_Tried.Add(owner);
                m_Scrolls = 0;
                return button;
            }
            // A row the wheel cannot bring into view is given up on.
            if (++m_Scrolls > 40) { m_Tried.Add(owner); m_Scrolls = 0; continue; }
            Scroll(button);
            return null;
        }
        m_Stage++;
        return null;
    }

    // Buy rows first, then upgrade rows, in the order they stand.
    static IEnumerable<(Component owner, Button button, bool affordable)> Rows(ShopList list)
    {
        var items = new List<ShopItemListItem>();
        list.sceneObject.GetComponentsInChildren(items, false);
        foreach (var r in items.OrderBy(r => r.GetComponent<UIRect>().screenRect.y))
            if (r.buyButton != null && !r.sceneObject.isDestroyed) yield return (r, r.buyButton, r.affordable);
        var ups = new List<ShopUpgradeListItem>();
        list.sceneObject.GetComponentsInChildren(ups, false);
        foreach (var r in ups) if (!r.sceneObject.isDestroyed) yield return (r, r.buyButton, r.affordable);
    }

    void Scroll(Button target)
    {
        ScrollRect view = null;
        for (var o = target.sceneObject; o != null && view == null; o = o.parent) view = o.GetComponent<ScrollRect>();
        if (view == null) return;
        var area = view.GetComponent<UIRect>().screenRect;
        m_Input.PointerMove(area.center);
        m_Input.Scroll(target.GetComponent<UIRect>().screenRect.center.Y > area.center.Y ? -1 : 1);
    }
}
