using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>A playable character model with its name and wearable accessories.</summary>
public class Character : Component
{
    public string characterName;
    public int cost;
    public int premiumCost;
    public float jumpHeightModifier = 1f;
    public float slideLength;
    public string description;
    public int canDestroyType = -1;
    public int animIdleIndex;
    public int id;
    public SceneObject chest;
    public CharacterAccessories[] accessories = Array.Empty<CharacterAccessories>();

    /// <summary>Shows exactly the accessory at <paramref name="accessory"/>; any other index hides them all.</summary>
    public void SetupAccesory(int accessory)
    {
        for (int i = 0; i < accessories.Length; i++)
            accessories[i]?.sceneObject.SetActive(i == accessory);
    }
}

/// <summary>One wearable accessory object under a character model.</summary>
public class CharacterAccessories : Component
{
    public string accessoryName;
    public int cost;
    public int premiumCost;
}
