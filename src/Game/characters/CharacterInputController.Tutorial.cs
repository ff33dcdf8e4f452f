
namespace HordeRunner.Game.Characters;

/// <summary>The tutorial's side of the controls: while a prompt holds the run, only the move it names
/// is made (another is counted as a wrong move for the prompt to answer), and every taught move made
/// is counted, so a step passes only on the moves it teaches.</summary>
public partial class CharacterInputController
{
    public const int k_LaneMove = 0, k_JumpMove = 1, k_SlideMove = 2;

    /// <summary>Set by the in-run state while its prompt holds the run.</summary>
    public bool tutorialPromptHolding;
    /// <summary>The side the prompt names for a lane step: −1 left, +1 right, 0 either.</summary>
    public int tutorialFreeSide;
    /// <summary>Moves of the current step made in this run, and moves refused while a prompt held it.</summary>
    public int tutorialMovesMade;
    public int tutorialWrongMoves;

    /// <summary>The kind of move the current tutorial step teaches.</summary>
    public int taughtMove => currentTutorialLevel <= 0 ? k_LaneMove : currentTutorialLevel == 1 ? k_JumpMove : k_SlideMove;

    /// <summary>Whether a move of this kind (and side) may go ahead; false only while a prompt holds
    /// the run for another move. Called before the move's own tutorial check, which it must not reach
    /// when refused: that check would let the prompt go.</summary>
    bool Coached(int kind, int side)
    {
        if (!trackManager.isTutorial || !tutorialPromptHolding) return true;
        bool right = kind == taughtMove && (kind != k_LaneMove || tutorialFreeSide == 0 || side == tutorialFreeSide);
        if (!right) tutorialWrongMoves++;
        return right;
    }

    /// <summary>Called by the moves themselves once made, so a replayed run counts them as the played one did.</summary>
    void Taught(int kind)
    {
        if (trackManager.isTutorial && kind == taughtMove) tutorialMovesMade++;
    }

    /// <summary>The answer the slide's tutorial checks give, without writing the validation flag.</summary>
    bool SlideTaughtYet => !trackManager.isTutorial || currentTutorialLevel >= 2;
}
