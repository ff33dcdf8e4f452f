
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
    /// <summary>Where the free lane of a lane step lies from the runner: −2, −1 to the left, +1, +2 to
    /// the right, 0 either way; set by the prompt, and brought nearer 0 by each move made towards it.</summary>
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
        bool right = kind == taughtMove && (kind != k_LaneMove || freeSide == 0 || side == Math.Sign(freeSide));
        if (!right) m_WrongMoves++;
        return right;
    }

    /// <summary>Called by the moves themselves once made (a lane move with its <paramref name="direction"/>),
    /// so a replayed run counts them as the played one did.</summary>
    public void Taught(int kind, int direction = 0)
    {
        if (!isTutorial || kind != taughtMove) return;
        m_MovesMade++;
        // A lane nearer the free one: the free lane two away is one away now.
        if (kind == k_LaneMove && freeSide != 0 && Math.Sign(direction) == Math.Sign(freeSide)) freeSide -= Math.Sign(freeSide);
    }

    /// <summary>The runner is still short of the free lane the prompt named.</summary>
    public bool shortOfFreeLane => isTutorial && level == 0 && freeSide != 0;

    /// <summary>The answer the slide's tutorial checks give, without writing the validation flag.</summary>
    public bool slideTaughtYet => !isTutorial || level >= 2;
}
