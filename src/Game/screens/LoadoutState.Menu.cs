using System.Collections;

namespace HordeRunner.Game.Screens;

public partial class LoadoutState
{
    const int k_PowerupPositions = (int)Consumable.ConsumableType.EXTRALIFE + 1;

    TaskHandle m_CharactersTask, m_ThemeTask;

    public void Refresh()
    {
        RefreshMenu();
        PopulatePowerup();
        Restart(ref m_CharactersTask, PopulateCharacters());
        Restart(ref m_ThemeTask, PopulateTheme());
    }

    // A second request while one is waiting replaces it, so two never build the level at once.
    void Restart(ref TaskHandle handle, IEnumerator routine)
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
    public void RefreshMenu()
    {
        var profile = m_Profile;
        int next = profile.GetNextRankDistanceForRank(profile.rank);
        levelText?.SetNumber(profile.rank + 1, "x");
        levelProgressText?.SetNumbers(profile.totalDistance, "/", next);
        if (levelProgress != null) levelProgress.fillAmount = next > 0 ? MathX.Clamp((float)profile.totalDistance / next, 0f, 1f) : 0f;
        missionBtnAlarm?.SetActive(profile.AnyMissionComplete());
        RefreshBalances();
    }

    void RefreshBalances()
    {
        var profile = m_Profile;
        if (profile == null) return;
        coinText?.SetKey("common.number", profile.coins);
        premiumText?.SetKey("common.number", profile.premium);
    }

    public void OpenSettings() => m_SceneController?.OpenSettingsPopup();

    public void PopulatePowerup()
    {
        powerupIcon?.sceneObject.SetActive(true);
        var profile = m_Profile;
        if (profile.consumables.Count == 0)
        {
            powerupSelect?.SetActive(false);
            return;
        }
        powerupSelect?.SetActive(true);
        var entry = ConsumableDatabase.GetConsumbale(m_PowerupToUse);
        if (entry != null)
        {
            if (powerupIcon != null)
            {
                powerupIcon.sprite = entry.icon;
                powerupIcon.color = entry.color;
                powerupIcon.enabled = true;
            }
            profile.consumables.TryGetValue(m_PowerupToUse, out int count);
            powerupCount?.SetNumber(count);
        }
        else
        {
            if (powerupIcon != null) powerupIcon.enabled = false;
            powerupCount?.SetKey("menu.powerup_empty");
        }
    }

    /// <summary>Steps the power-up choice over the owned types and "none", wrapping at both ends.</summary>
    public void ChangeConsumable(int dir)
    {
        var profile = m_Profile;
        int i = m_UsedPowerupIndex;
        // A zero step would never arrive anywhere new; treat it as staying put.
        if (dir != 0)
        {
            do
            {
                i += dir;
                if (i >= k_PowerupPositions) i = 0;
                else if (i < 0) i = k_PowerupPositions - 1;
            }
            while (i != 0 && !(profile.consumables.TryGetValue((Consumable.ConsumableType)i, out int n) && n > 0));
        }
        m_UsedPowerupIndex = i;
        m_PowerupToUse = (Consumable.ConsumableType)i;
        PopulatePowerup();
    }

    public void ClearAll()
    {
        m_PowerupToUse = Consumable.ConsumableType.NONE;
        m_UsedPowerupIndex = 0;
        Refresh();
    }

    public void UnequipPowerup()
    {
        m_PowerupToUse = Consumable.ConsumableType.NONE;
        m_UsedPowerupIndex = 0;
    }

    public void ChangeTheme(int dir)
    {
        var profile = m_Profile;
        int count = profile.themes.Count;
        if (count == 0) return;
        profile.usedTheme += dir;
        if (profile.usedTheme >= count) profile.usedTheme = 0;
        else if (profile.usedTheme < 0) profile.usedTheme = count - 1;
        Restart(ref m_ThemeTask, PopulateTheme());
    }

    public void ChangeCharacter(int character)
    {
        m_Profile.usedCharacter = character;
        // Accessory positions belong to the character they were chosen for.
        m_Profile.usedAccessory = -1;
        Restart(ref m_CharactersTask, PopulateCharacters());
    }

    public void ChangeAccessory(int dir)
    {
        m_UsedAccessory += dir;
        if (m_UsedAccessory >= m_OwnedAccesories.Count) m_UsedAccessory = -1;
        else if (m_UsedAccessory < -1) m_UsedAccessory = m_OwnedAccesories.Count - 1;
        m_Profile.usedAccessory = m_UsedAccessory == -1 ? -1 : m_OwnedAccesories[m_UsedAccessory];
        ApplyAccessory();
    }

    public IEnumerator PopulateCharacters()
    {
        while (!CharacterDatabase.loaded) yield return null;
        string name = ChosenCharacterName();
        var c = CharacterDatabase.GetCharacter(name);
        FillOwnedAccessories(c);
        if (c != null && charIconDisplay != null) charIconDisplay.sprite = c.icon;
        // Drawn from the runner's own colours over the catalogue's generic icon.
        charIconDisplay?.GetComponent<CharacterPortrait>()?.Show(c);
        charNameDisplay?.SetKeyOr(c?.nameKey, c != null ? c.characterName : name);
    }

    public IEnumerator PopulateTheme()
    {
        var profile = m_Profile;
        ThemeData t = null;
        while (t == null)
        {
            int used = profile.usedTheme;
            t = used >= 0 && used < profile.themes.Count ? ThemeDatabase.GetThemeData(profile.themes[used]) : null;
            if (t == null && ThemeDatabase.loaded && CharacterDatabase.loaded)
            {
                // The catalogues are in and the profile's choice is not among them: choose one that is.
                ProfileRepair.FixNames(profile, n => CharacterDatabase.GetCharacter(n) != null, n => ThemeDatabase.GetThemeData(n) != null);
                t = ThemeDatabase.GetThemeData(profile.themes[profile.usedTheme]);
                if (t == null)
                {
                    world.Fail($"no track theme can be loaded (not even \"{ProfileRepair.DefaultTheme}\")");
                    yield break;
                }
            }
            yield return null;
        }
        themeNameDisplay?.SetKeyOr(t.nameKey, t.themeName);
        if (themeIconDisplay != null && t.themeIcon != null) themeIconDisplay.sprite = t.themeIcon;
        ThemePicture.Draw(themeIconDisplay, t);

        var tm = track;
        if (tm != null) tm.StartTask(tm.LoadLevel());
        // Without a track there is nothing to build: the menu is ready at once.
        else m_SceneController?.SetSceneInitializeProgress(1);
    }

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
