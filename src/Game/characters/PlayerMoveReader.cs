
namespace HordeRunner.Game.Characters;

/// <summary>Reads the player's devices during a run: the run's keys and pad buttons, one-finger swipes
/// and the on-screen power-up button, each turned into a move that goes into the run's recording before
/// the runner makes it (a replay makes the same moves from the recording instead).</summary>
public sealed class PlayerMoveReader
{
    const float k_SwipeThreshold = 0.02f;

    readonly CharacterInputController m_Owner;
    Vec2 m_StartingTouch;
    bool m_IsSwiping;
    bool m_InventoryAsked;

    public PlayerMoveReader(CharacterInputController owner) => m_Owner = owner;

    TutorialCoach coach => m_Owner.coach;

    /// <summary>The power-up button: used on the runner's next tick, where a replay uses it too.</summary>
    public void AskForInventory() => m_InventoryAsked = true;

    /// <summary>A request of the power-up button is for this tick only.</summary>
    public void ForgetInventoryAsk() => m_InventoryAsked = false;

    /// <summary>The player's keys and swipes; each move acted on goes into the run's recording.</summary>
    public void Read(InputState input, RunRecorder recorder)
    {
        var map = RunControls.Of(input);
        var c = m_Owner;
        if (map.Pressed(input, RunControls.Left) && coach.Coached(TutorialCoach.k_LaneMove, -1) && c.TutorialMoveCheck(0)) Move(recorder, ReplayEventKind.Left);
        else if (map.Pressed(input, RunControls.Right) && coach.Coached(TutorialCoach.k_LaneMove, 1) && c.TutorialMoveCheck(0)) Move(recorder, ReplayEventKind.Right);
        else if (map.Pressed(input, RunControls.Jump) && coach.Coached(TutorialCoach.k_JumpMove, 0) && c.TutorialMoveCheck(1)) Move(recorder, ReplayEventKind.Jump);
        else if (map.Pressed(input, RunControls.Slide) && coach.Coached(TutorialCoach.k_SlideMove, 0) && (c.TutorialMoveCheck(3) || c.TutorialMoveCheck(2))) Move(recorder, ReplayEventKind.Slide);
        else if (map.Pressed(input, RunControls.Attack)) Move(recorder, ReplayEventKind.Attack);
        else if (map.Pressed(input, RunControls.PowerUp) || m_InventoryAsked) Move(recorder, ReplayEventKind.PowerUp);

        if (input.touchCount == 1) ReadSwipe(input, recorder);
    }

    void Move(RunRecorder recorder, ReplayEventKind kind)
    {
        recorder.Add(kind);
        m_Owner.Make(kind);
    }

    void ReadSwipe(InputState input, RunRecorder recorder)
    {
        var touch = input.GetTouch(0);
        var c = m_Owner;
        if (m_IsSwiping)
        {
            // Normalised by the width on both axes so the threshold is the same distance either way.
            float width = input.screenWidth > 0 ? input.screenWidth : 1f;
            Vec2 diff = (touch.position - m_StartingTouch) / width;
            if (diff.Length() > k_SwipeThreshold)
            {
                if (MathF.Abs(diff.Y) > MathF.Abs(diff.X))
                {
                    // Down slides once sliding is taught; otherwise a vertical swipe is a jump.
                    int kind = diff.Y < 0 && coach.slideTaughtYet ? TutorialCoach.k_SlideMove : TutorialCoach.k_JumpMove;
                    if (!coach.Coached(kind, 0)) { }
                    else if (kind == TutorialCoach.k_SlideMove && (c.TutorialMoveCheck(3) || c.TutorialMoveCheck(2))) Move(recorder, ReplayEventKind.Slide);
                    else if (c.TutorialMoveCheck(1)) Move(recorder, ReplayEventKind.Jump);
                }
                else
                {
                    int side = diff.X < 0 ? -1 : 1;
                    if (coach.Coached(TutorialCoach.k_LaneMove, side) && c.TutorialMoveCheck(0)) Move(recorder, side < 0 ? ReplayEventKind.Left : ReplayEventKind.Right);
                }
                m_IsSwiping = false;
            }
        }

        if (touch.phase == TouchPhase.Began)
        {
            // A press on a button is not the start of a swipe.
            if (!UiEventSystem.IsPointerOverUi)
            {
                m_StartingTouch = touch.position;
                m_IsSwiping = true;
            }
        }
        else if (touch.phase == TouchPhase.Ended)
        {
            m_IsSwiping = false;
        }
    }
}
