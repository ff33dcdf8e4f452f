using HordeRunner.Engine;

namespace HordeRunner.Game.Tests.Screens.Loadout;

/// <summary>The menu's runner panel is as tall as what it shows: a new player's holds the runner alone,
/// and it grows when a power-up row is there to choose.</summary>
public sealed class LoadoutPanelTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public void Dispose() => m_Menu.Dispose();

    /// <summary>Gap between the panel's bottom and the lowest of its rows on show, in canvas units.</summary>
    float EmptyBelow()
    {
        var panel = m_Menu.Ui<UIRect>("LeftPanel");
        var t = panel.transform;
        float lowest = Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).sceneObject)
            .Where(c => c.activeSelf && c.GetComponent<UIRect>() != null).Max(c => c.GetComponent<UIRect>().screenRect.yMax);
        return panel.screenRect.yMax - lowest;
    }

    [Fact]
    public void A_new_players_runner_panel_ends_under_the_runner_and_grows_with_a_power_up_row()
    {
        m_Menu.WaitForMenu();
        m_Menu.SkipTutorial();
        m_Menu.host.Step(2);
        Assert.False(m_Menu.Ui("LeftPanel/PowerupSelect").activeSelf);
        float height = m_Menu.Ui<UIRect>("LeftPanel").screenRect.height;
        Assert.InRange(EmptyBelow(), 0f, 30f);

        m_Menu.profile.consumables[Consumable.ConsumableType.COIN_MAG] = 2;
        m_Menu.Reenter();
        m_Menu.host.Step(2);
        Assert.True(m_Menu.Ui("LeftPanel/PowerupSelect").activeSelf);
        Assert.True(m_Menu.Ui<UIRect>("LeftPanel").screenRect.height > height + 50f, "the panel did not grow for the power-up row");
        Assert.InRange(EmptyBelow(), 0f, 30f);
    }
}
