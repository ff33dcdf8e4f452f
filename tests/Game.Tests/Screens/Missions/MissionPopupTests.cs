
namespace HordeRunner.Game.Tests.Screens.Missions;

/// <summary>The missions popup of the menu: rows made through the asset loader, claiming, failures.</summary>
public sealed class MissionPopupTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public void Dispose() => m_Menu.Dispose();

    MissionUI Popup => m_Menu.loadout.missionPopup;

    /// <summary>
    /// Counts active children only, so an inactive object under missionPlace is not taken for a
    /// row. The list is a snapshot: call it again after a rebuild, since an older list still holds
    /// the former rows.
    /// </summary>
    List<SceneObject> Rows()
    {
        var place = Popup.missionPlace;
        var rows = new List<SceneObject>();
        for (int i = 0; i < place.childCount; i++)
            if (place.GetChild(i).sceneObject.activeSelf) rows.Add(place.GetChild(i).sceneObject);
        return rows;
    }

    int m_CopiesBefore;

    void OpenAndFill()
    {
        m_Menu.SkipTutorial();
        // Must be read before the click, which starts the making of rows; tests compare later
        // counts with it.
        m_CopiesBefore = m_Menu.host.world.assets.liveCopies;
        m_Menu.Click("RightPanel/Missions");
        Assert.True(Popup.sceneObject.activeSelf);
        // A warning also ends the wait, because a template that fails to load keeps the third row
        // from ever coming.
        m_Menu.host.StepUntil(() => Rows().Count == 3 || m_Menu.host.log.Lines.Any(l => l.Level == LogLevel.Warning), 2, "the rows");
    }

    /// <summary>
    /// Two missions leave one free place (2 + 1), three leave none (3 + 0). The loop only adds
    /// missions, so the profile must not start with more than the case asks for.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void Each_held_mission_gets_a_row_and_free_places_get_the_advert_offer(int missions, int addRows)
    {
        while (m_Menu.profile.missions.Count < missions) m_Menu.profile.AddMission();
        OpenAndFill();
        var rows = Rows();
        Assert.Equal(3, rows.Count);
        Assert.Equal(missions, rows.Count(r => r.GetComponent<MissionEntry>() != null));
        Assert.Equal(addRows, rows.Count(r => r.GetComponent<MissionEntry>() == null));
        // Mission rows come first and in profile order, so index i means the same mission on both
        // sides.
        for (int i = 0; i < missions; i++)
            Assert.Equal(m_Menu.profile.missions[i].GetMissionTitle(), rows[i].GetComponent<MissionEntry>().titleText.text);
        Assert.Equal(m_CopiesBefore + 3, m_Menu.host.world.assets.liveCopies);
    }

    /// <summary>
    /// Progress is cut to a whole number, not rounded: 12.7 of 20 reads "12 / 20".
    /// </summary>
    [Theory]
    [InlineData(12.7f, 20f, "12 / 20")]
    [InlineData(0f, 500f, "0 / 500")]
    public void An_unfinished_mission_shows_its_progress_and_cannot_be_claimed(float progress, float max, string text)
    {
        var m = m_Menu.profile.missions[0];
        m.progress = progress;
        m.max = max;
        OpenAndFill();
        var row = Rows()[0].GetComponent<MissionEntry>();
        Assert.Equal(text, row.progressText.text);
        Assert.True(row.progressText.sceneObject.activeSelf);
        Assert.False(row.claimButton.interactable);
        Assert.False(row.addIcon.activeSelf);
        Assert.Same(row.defaultSprite, row.background.sprite);
        Assert.Equal(m.reward + "x", row.rewardText.text);
    }

    [Fact]
    public void Claiming_pays_the_reward_refills_the_list_and_rebuilds_the_popup()
    {
        var done = m_Menu.profile.missions[0];
        done.progress = done.max;
        int premium = m_Menu.profile.premium;
        // The profile was changed directly, so the menu is refreshed before its alarm is read.
        m_Menu.loadout.RefreshMenu();
        Assert.True(m_Menu.Ui("RightPanel/Missions/Alarm").activeSelf);
        OpenAndFill();
        var first = Rows()[0];
        var row = first.GetComponent<MissionEntry>();
        Assert.True(row.claimButton.interactable);
        Assert.False(row.progressText.sceneObject.activeSelf);
        Assert.Same(row.completedSprite, row.background.sprite);

        m_Menu.host.Click("LoadoutCanvas/MissionPopup/Panel/Rows/" + first.name + "/Claim");
        Assert.Equal(premium + done.reward, m_Menu.profile.premium);
        Assert.DoesNotContain(done, m_Menu.profile.missions);
        Assert.Equal(2, m_Menu.profile.missions.Count);
        Assert.False(m_Menu.Ui("RightPanel/Missions/Alarm").activeSelf);

        // Three rows alone could still be the old ones, so the wait also needs the claimed row to
        // be gone.
        m_Menu.host.StepUntil(() => Rows().Count == 3 && !Rows().Contains(first), 2, "the new rows");
        Assert.True(first.isDestroyed);
        // The third row is the advert offer without a MissionEntry, hence the null check and only
        // two titles.
        var titles = Rows().Select(r => r.GetComponent<MissionEntry>()?.titleText.text).Take(2);
        Assert.Equal(m_Menu.profile.missions.Select(m => m.GetMissionTitle()), titles);
        // Still three above the count from before opening, so the rebuild gave back the copies of
        // the old rows.
        Assert.Equal(m_CopiesBefore + 3, m_Menu.host.world.assets.liveCopies);
    }

    /// <summary>
    /// A failing mission row stops filling at once, leaving 0 rows; a failing advert button comes
    /// after the two missions held, leaving 2.
    /// </summary>
    [Theory]
    [InlineData(true, "Unable to load mission entry missing_row.", 0)]
    [InlineData(false, "Unable to load button missing_row.", 2)]
    public void A_row_template_that_cannot_load_is_reported_and_filling_stops(bool missionRow, string warning, int rowsMade)
    {
        if (missionRow) Popup.missionEntryPrefab = new AssetReference("missing_row");
        else Popup.addMissionButtonPrefab = new AssetReference("missing_row");
        OpenAndFill();
        // Extra steps give a late row time to appear before the count is checked.
        m_Menu.host.Step(3);
        Assert.True(m_Menu.host.log.Has(LogLevel.Warning, warning));
        Assert.Equal(rowsMade, Rows().Count);
    }

    [Fact]
    public void Closing_hides_the_popup_and_the_menu_hides_it_on_entry()
    {
        OpenAndFill();
        m_Menu.host.Click("LoadoutCanvas/MissionPopup/Panel/Close");
        Assert.False(Popup.sceneObject.activeSelf);
        // Opened again so that entering the menu has an open popup to hide.
        m_Menu.loadout.missionPopup.CallOpen();
        m_Menu.Reenter();
        Assert.False(Popup.sceneObject.activeSelf);
    }
}
