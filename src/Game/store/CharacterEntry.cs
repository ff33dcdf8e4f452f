
namespace HordeRunner.Game.Store;

/// <summary>A tile of the character grid: the picture, its background and the in-use marker.</summary>
public class CharacterEntry : Component
{
    public Image icon;
    public Image bg;
    public SceneObject active;
    public Button button;
    /// <summary>The runner's own colours, so the tile shows who it is (the icon is its fallback).</summary>
    public CharacterPortrait portrait;
    public Label nameLabel;
    /// <summary>The character this tile stands for (set when the grid fills it).</summary>
    public Character character;
}
