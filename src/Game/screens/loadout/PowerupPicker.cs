namespace HordeRunner.Game.Screens.Loadout;

/// <summary>The selector of one owned power-up to take into the next run: it steps over the owned types
/// and "none", and the run takes the chosen one from the profile's stock as it starts.</summary>
public sealed class PowerupPicker : LoadoutPart
{
    [Dependency] readonly PlayerData m_Profile;

    const int k_PowerupPositions = (int)Consumable.ConsumableType.EXTRALIFE + 1;

    Consumable.ConsumableType m_PowerupToUse = Consumable.ConsumableType.NONE;
    int m_UsedPowerupIndex;

    public Consumable.ConsumableType powerupToUse => m_PowerupToUse;

    /// <summary>The menu is shown again: a choice the profile no longer holds is dropped.</summary>
    public void DropIfNotHeld()
    {
        if (m_PowerupToUse != Consumable.ConsumableType.NONE
            && (!m_Profile.consumables.TryGetValue(m_PowerupToUse, out int held) || held == 0))
            UnequipPowerup();
    }

    /// <summary>The run starts: the chosen power-up leaves the stock for the runner's inventory.</summary>
    public void HandOver(CharacterInputController character)
    {
        if (m_PowerupToUse == Consumable.ConsumableType.NONE) return;
        m_Profile.Consume(m_PowerupToUse);
        var template = ConsumableDatabase.GetConsumbale(m_PowerupToUse);
        if (template == null || character == null) return;
        var copy = world.Instantiate(template.sceneObject, Vec3.Zero, Quat.Identity);
        copy.SetActive(false);
        character.inventory = copy.GetComponent<Consumable>();
    }

    public void PopulatePowerup()
    {
        var powerupIcon = screen.powerupIcon;
        powerupIcon?.sceneObject.SetActive(true);
        var profile = m_Profile;
        if (profile.consumables.Count == 0)
        {
            screen.powerupSelect?.SetActive(false);
            return;
        }
        screen.powerupSelect?.SetActive(true);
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
            screen.powerupCount?.SetNumber(count);
        }
        else
        {
            if (powerupIcon != null) powerupIcon.enabled = false;
            screen.powerupCount?.SetKey("menu.powerup_empty");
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

    public void UnequipPowerup()
    {
        m_PowerupToUse = Consumable.ConsumableType.NONE;
        m_UsedPowerupIndex = 0;
    }

    /// <summary>The power-up the next run takes in from the profile's stock (a replay's choice).</summary>
    public void TakeIntoRun(Consumable.ConsumableType type)
    {
        m_PowerupToUse = type;
        m_UsedPowerupIndex = (int)type;
    }
}
