
namespace HordeRunner.Game.Characters;

/// <summary>The tutorial's side of the controls: while a prompt holds the run, only the move it names
/// is made (another is counted as a wrong move for the prompt to answer), and every taught move made
/// is counted, so a step passes only on the moves it teaches.</summary>
public sealed class TutorialCoach
{
    public const int k_LaneMove = 0, k_JumpMove = 1, k_SlideMove = 2;

    readonly CharacterInputController m_Owner;
    int m_MovesMade;
    int m_WrongMoves;

    public TutorialCoach(CharacterInputController owner) => m_Owner = owner;

    bool isTutorial => m_Owner.trackManager.isTutorial;
    int level => m_Owner.currentTutorialLevel;

    /// <summary>Set by the in-run state while its prompt holds the run.</summary>
    public bool promptHolding { get; set; }
    /// <summary>The side the prompt names for a lane step: −1 left, +1 right, 0 either; set by the prompt.</summary>
    public int freeSide { get; set; }
    /// <summary>Moves of the current step made in this run.</summary>
    public int movesMade => m_MovesMade;
    /// <summary>Moves refused while a prompt held the run.</summary>
    public int wrongMoves => m_WrongMoves;

    /// <summary>The kind of move the current tutorial step teaches.</summary>
    public int taughtMove => level <= 0 ? k_LaneMove : level == 1 ? k_JumpMove : k_SlideMove;

    /// <summary>Whether a move of this kind (and side) may go ahead; false only while a prompt holds
    /// the run for another move. Called before the move's own tutorial check, which it must not reach
    /// when refused: that check would let the prompt go.</summary>
    public bool Coached(int kind, int side)
    {
        if (!isTutorial || !promptHolding) return true;
        bool right = kind == taughtMove && (kind != k_LaneMove || freeSide == 0 || side == freeSide);
        if (!right) m_WrongMoves++;
        return right;
    }

    /// <summary>Called by the moves themselves once made, so a replayed run counts them as the played one did.</summary>
    public void Taught(int kind)
    {
        if (isTutorial && kind == taughtMove) m_MovesMade++;
    }

    /// <summary>The answer the slide's tutorial checks give, without writing the validation flag.</summary>
    public bool slideTaughtYet => !isTutorial || level >= 2;
}
