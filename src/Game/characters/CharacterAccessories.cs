
namespace HordeRunner.Game.Characters;

/// <summary>A wearable part of a character model (hat, backpack, mask). The profile records an
/// owned one as characterName + ":" + accessoryName.</summary>
public class CharacterAccessories : Component
{
    public string accessoryName;
    /// <summary>String-table key of the name a player reads.</summary>
    public string nameKey;
    public int cost;
    public int premiumCost;
    public Sprite accessoryIcon;
}
