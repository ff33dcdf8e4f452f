
namespace HordeRunner.Game.Characters;

/// <summary>A playable character, on the root of its template: name, prices, modifiers,
/// sounds, icon and the accessories it can wear.</summary>
public class Character : Component
{
    public string characterName;
    public int cost;
    public int premiumCost;
    public float jumpHeightModifier;
    public float slideLength;
    public string description;
    /// <summary>String-table keys of the name and description a player reads (the name above stays the save file's).</summary>
    public string nameKey;
    public string descriptionKey;
    public int canDestroyType = -1;
    public int animIdleIndex;
    public int id;
    public SceneObject chest;
    public CharacterAccessories[] accessories = Array.Empty<CharacterAccessories>();
    public Animator animator;
    public Sprite icon;
    public AudioClip jumpSound, hitSound, deathSound;

    /// <summary>Shows exactly the accessory at <paramref name="accessory"/>; −1 or an index
    /// outside the list shows none.</summary>
    public void SetupAccesory(int accessory)
    {
        for (int i = 0; i < accessories.Length; i++)
        {
            if (accessories[i] == null) continue;
            accessories[i].sceneObject.SetActive(i == accessory);
        }
    }
}
