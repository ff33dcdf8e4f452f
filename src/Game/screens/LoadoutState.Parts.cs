using System.Collections;
using HordeRunner.Game.Screens.Loadout;

namespace HordeRunner.Game.Screens;

/// <summary>The menu's panels, made with the menu, the menu's buttons that are theirs, and the tasks
/// the panels run on the menu's screen.</summary>
public partial class LoadoutState
{
    RankPanel m_Rank;
    CharacterPanel m_Character;
    ThemePanel m_Theme;
    PowerupPicker m_Powerup;

    internal RankPanel rank => m_Rank ?? AddParts().m_Rank;
    internal CharacterPanel character => m_Character ?? AddParts().m_Character;
    internal ThemePanel theme => m_Theme ?? AddParts().m_Theme;
    internal PowerupPicker powerup => m_Powerup ?? AddParts().m_Powerup;

    protected override void OnCreate() => AddParts();

    LoadoutState AddParts()
    {
        if (m_Rank != null) return this;
        m_Rank = Part<RankPanel>();
        m_Character = Part<CharacterPanel>();
        m_Theme = Part<ThemePanel>();
        m_Powerup = Part<PowerupPicker>();
        return this;
    }

    T Part<T>() where T : LoadoutPart, new()
    {
        var part = new T();
        part.Attach(this);
        sceneObject.AddComponent(part);
        return part;
    }

    public void Refresh()
    {
        RefreshMenu();
        PopulatePowerup();
        character.Show();
        theme.Show();
    }

    // A second request while one is waiting replaces it, so two never build the level at once.
    internal void Restart(ref TaskHandle handle, IEnumerator routine)
    {
        handle?.Stop();
        handle = RunOnMenu(routine);
    }

    // The manager keeps its state objects switched off, so the menu's tasks belong to the menu's
    // own screen and end when it is hidden.
    TaskHandle RunOnMenu(IEnumerator routine)
    {
        if (sceneObject.activeInHierarchy) return StartTask(routine);
        var screen = inventoryCanvas != null && inventoryCanvas.activeInHierarchy ? inventoryCanvas.GetComponent<UIRect>() : null;
        return screen != null ? screen.StartTask(routine) : world.tasks.StartUnowned(routine);
    }

    /// <summary>Rank badge, distance towards the next rank and the mission-alert marker.</summary>
    public void RefreshMenu() => rank.RefreshMenu();

    // The runner and the accessory.
    public void ChangeCharacter(int character) => this.character.ChangeCharacter(character);
    public void ChangeAccessory(int dir) => character.ChangeAccessory(dir);
    public IEnumerator PopulateCharacters() => character.PopulateCharacters();

    // The theme.
    public void ChangeTheme(int dir) => theme.ChangeTheme(dir);
    public IEnumerator PopulateTheme() => theme.PopulateTheme();

    // The power-up.
    public Consumable.ConsumableType powerupToUse => powerup.powerupToUse;
    public void PopulatePowerup() => powerup.PopulatePowerup();
    /// <summary>Steps the power-up choice over the owned types and "none", wrapping at both ends.</summary>
    public void ChangeConsumable(int dir) => powerup.ChangeConsumable(dir);
    public void UnequipPowerup() => powerup.UnequipPowerup();
    /// <summary>The power-up the next run takes in from the profile's stock (a replay's choice).</summary>
    public void TakeIntoRun(Consumable.ConsumableType type) => powerup.TakeIntoRun(type);

    public void ClearAll()
    {
        UnequipPowerup();
        Refresh();
    }

    // The shops, settings, boards and achievements.
    public void OpenSettings() => m_SceneController?.OpenSettingsPopup();
    public void GoToStore() => m_SceneController?.Load(SceneController.Scenes.Shop);
    public void GoToStoreCharacter() => m_SceneController?.Load(SceneController.Scenes.Characters);
    public void GPCClicked() => m_GameServices?.GPCButtonClicked();

    /// <summary>Opens the local high-score list only: the online board stacked on top of it hid it. The
    /// list's ONLINE button opens the online board.</summary>
    public void Openleaderboard()
    {
        if (leaderboard == null)
        {
            m_GameServices?.OpenHighScoreLeaderboard();
            return;
        }
        leaderboard.displayPlayer = false;
        leaderboard.forcePlayerDisplay = false;
        leaderboard.Open();
    }

    public void Openachievement() => m_GameServices?.OpenAchievement();
}
