using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The player character's controller. Only the run counters and movement flags exist so far.</summary>
public class CharacterInputController : Component
{
    public int coins;
    public int premium;
    public bool isSliding;
    /// <summary>True while the character is off the ground.</summary>
    public bool isJumping;
}
