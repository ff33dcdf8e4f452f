
namespace HordeRunner.Game.Screens;

public partial class LoadoutState
{
    /// <summary>The accessory selector: shown while the chosen character has owned accessories.</summary>
    public SceneObject accessorySelect;
    public Label accessoryNameDisplay;
    public Image accessoryIconDisplay;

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
        accessorySelect?.SetActive(m_OwnedAccesories.Count > 0);
        var worn = c != null && m_UsedAccessory >= 0 ? c.accessories[m_OwnedAccesories[m_UsedAccessory]] : null;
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
        var c = CharacterDatabase.GetCharacter(ChosenCharacterName());
        ShowAccessory(c);
        track?.characterController?.character?.SetupAccesory(profile.usedAccessory);
        profile.Save();
    }
}
