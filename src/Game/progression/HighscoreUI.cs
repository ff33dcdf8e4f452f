
namespace HordeRunner.Game.Progression;

/// <summary>One row of the high-score list.</summary>
public class HighscoreUI : Component
{
    public Label number;
    public Label playerName;
    /// <summary>Name entry for the player's own row; the list never asks for a name.</summary>
    public SceneObject inputName;
    public Label score;
}
