
using System.Collections;

namespace HordeRunner.Game.Screens.Loadout;

/// <summary>The chosen runner (icon, portrait, name) and the accessory selector over the accessories of
/// that runner the profile owns; the choice is worn at once by the model standing in the level.</summary>
public sealed class CharacterPanel : LoadoutPart
{
    [Dependency] readonly PlayerData m_Profile;

    readonly List<int> m_OwnedAccesories = new();
    int m_UsedAccessory = -1;
    TaskHandle m_CharactersTask;

    /// <summary>Shows the chosen runner (a second request replaces a waiting one).</summary>
    public void Show() => screen.Restart(ref m_CharactersTask, PopulateCharacters());

    public void ChangeCharacter(int character)
    {
        m_Profile.usedCharacter = character;
        // Accessory positions belong to the character they were chosen for.
        m_Profile.usedAccessory = -1;
        Show();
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
        string name = screen.ChosenCharacterName();
        var c = CharacterDatabase.GetCharacter(name);
        FillOwnedAccessories(c);
        var icon = screen.charIconDisplay;
        if (c != null && icon != null) icon.sprite = c.icon;
        // Drawn from the runner's own colours over the catalogue's generic icon.
        icon?.GetComponent<CharacterPortrait>()?.Show(c);
        screen.charNameDisplay?.SetKeyOr(c?.nameKey, c != null ? c.characterName : name);
    }

    /// <summary>Offers the chosen character's accessories the profile owns, keeping the one worn if it is among them.</summary>
    void FillOwnedAccessories(Character c)
    {
        var profile = m_Profile;
        m_OwnedAccesories.Clear();
        if (c != null)
            for (int i = 0; i < c.accessories.Length; i++)
            {
                var a = c.accessories[i];
                if (a != null && profile.characterAccessories.Contains(c.characterName + ":" + a.accessoryName)) m_OwnedAccesories.Add(i);
            }
        m_UsedAccessory = m_OwnedAccesories.IndexOf(profile.usedAccessory);
        profile.usedAccessory = m_UsedAccessory == -1 ? -1 : m_OwnedAccesories[m_UsedAccessory];
        ShowAccessory(c);
        track?.characterController?.character?.SetupAccesory(profile.usedAccessory);
    }

    void ShowAccessory(Character c)
    {
        screen.accessorySelect?.SetActive(m_OwnedAccesories.Count > 0);
        var worn = c != null && m_UsedAccessory >= 0 ? c.accessories[m_OwnedAccesories[m_UsedAccessory]] : null;
        var accessoryNameDisplay = screen.accessoryNameDisplay;
        var accessoryIconDisplay = screen.accessoryIconDisplay;
        if (worn != null) accessoryNameDisplay?.SetKeyOr(worn.nameKey, worn.accessoryName);
        else accessoryNameDisplay?.SetKey("menu.accessory_none");
        if (accessoryIconDisplay != null)
        {
            ModelPicture.Clear(accessoryIconDisplay);
            accessoryIconDisplay.enabled = worn != null;
            if (worn != null)
            {
                accessoryIconDisplay.sprite = worn.accessoryIcon;
                ModelPicture.Draw(accessoryIconDisplay, worn.sceneObject, c.characterName + ":" + worn.accessoryName);
            }
        }
    }

    /// <summary>Puts the choice on the model already standing in the level, and keeps it for the next visit.</summary>
    void ApplyAccessory()
    {
        var profile = m_Profile;
        var c = CharacterDatabase.GetCharacter(screen.ChosenCharacterName());
        ShowAccessory(c);
        track?.characterController?.character?.SetupAccesory(profile.usedAccessory);
        profile.Save();
    }
}
