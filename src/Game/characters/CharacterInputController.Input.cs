
namespace HordeRunner.Game.Characters;

public partial class CharacterInputController
{
    /// <summary>Once per frame from the track manager: keys, swipes, slide end, drop shadow.</summary>
    public void Tick()
    {
        // The tutorial pauses the run to show a prompt, but the prompt waits for input.
        if (trackManager.isPaused && !trackManager.isTutorial) return;

        var recorder = RunRecorder.Of(world);
        var playback = ReplayPlayback.Of(world);
        if (playback != null) playback.ApplyMoves(this, recorder.frame);
        else ReadPlayer(recorder);
        m_InventoryAsked = false;

        if (m_Sliding && (trackManager.worldDistance - m_SlideStart) / slideLength >= 1f && !UnderABar()) StopSliding();

        PlaceShadow();
    }

    /// <summary>The player's keys and swipes; each move acted on goes into the run's recording.</summary>
    void ReadPlayer(RunRecorder recorder)
    {
        var input = world.input;
        var map = RunControls.Of(input);
        if (map.Pressed(input, RunControls.Left) && Coached(k_LaneMove, -1) && TutorialMoveCheck(0)) Move(recorder, ReplayEventKind.Left);
        else if (map.Pressed(input, RunControls.Right) && Coached(k_LaneMove, 1) && TutorialMoveCheck(0)) Move(recorder, ReplayEventKind.Right);
        else if (map.Pressed(input, RunControls.Jump) && Coached(k_JumpMove, 0) && TutorialMoveCheck(1)) Move(recorder, ReplayEventKind.Jump);
        else if (map.Pressed(input, RunControls.Slide) && Coached(k_SlideMove, 0) && (TutorialMoveCheck(3) || TutorialMoveCheck(2))) Move(recorder, ReplayEventKind.Slide);
        else if (map.Pressed(input, RunControls.Attack)) Move(recorder, ReplayEventKind.Attack);
        else if (map.Pressed(input, RunControls.PowerUp) || m_InventoryAsked) Move(recorder, ReplayEventKind.PowerUp);

        if (input.touchCount == 1) ReadSwipe(input, recorder);
    }

    void Move(RunRecorder recorder, ReplayEventKind kind)
    {
        recorder.Add(kind);
        switch (kind)
        {
            case ReplayEventKind.Left: ChangeLane(-1); break;
            case ReplayEventKind.Right: ChangeLane(1); break;
            case ReplayEventKind.Jump: Jump(); break;
            case ReplayEventKind.Slide: Slide(); break;
            case ReplayEventKind.Attack: MaleAttack(); break;
            case ReplayEventKind.PowerUp: UseInventory(); break;
        }
    }

    bool m_InventoryAsked;

    /// <summary>The power-up button: used on the runner's next tick, where a replay uses it too.</summary>
    public void AskForInventory() => m_InventoryAsked = true;

    readonly Collider[] m_OverheadHits = new Collider[2];

    /// <summary>Whether an obstacle hangs at head height over (or just ahead of) the sliding runner:
    /// standing up under it would be a crash the slide was meant to avoid.</summary>
    bool UnderABar()
    {
        var centre = transform.position + new Vec3(0f, 1.4f, 0f) + transform.forward * 0.2f;
        int n = world.physics.OverlapBox(centre, new Vec3(0.3f, 0.3f, 0.5f), Quat.Identity, m_OverheadHits, 1 << 9, queryTriggers: true);
        for (int i = 0; i < n && i < m_OverheadHits.Length; i++) m_OverheadHits[i] = null;
        return n > 0;
    }

    void ReadSwipe(InputState input, RunRecorder recorder)
    {
        var touch = input.GetTouch(0);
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
                    int kind = diff.Y < 0 && SlideTaughtYet ? k_SlideMove : k_JumpMove;
                    if (!Coached(kind, 0)) { }
                    else if (kind == k_SlideMove && (TutorialMoveCheck(3) || TutorialMoveCheck(2))) Move(recorder, ReplayEventKind.Slide);
                    else if (TutorialMoveCheck(1)) Move(recorder, ReplayEventKind.Jump);
                }
                else
                {
                    int side = diff.X < 0 ? -1 : 1;
                    if (Coached(k_LaneMove, side) && TutorialMoveCheck(0)) Move(recorder, side < 0 ? ReplayEventKind.Left : ReplayEventKind.Right);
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

    void PlaceShadow()
    {
        if (blobShadow == null) return;
        var physics = world.physics;
        Vec3 from = characterCollider.transform.position;
        Vec3 origin = from + MathX.Up;
        if (physics.Raycast(origin, -MathX.Up, out var hit, k_ShadowRaycastDistance, m_ObstacleLayer)
            || physics.Raycast(origin, -MathX.Up, out hit, k_ShadowRaycastDistance, m_GroundLayer))
        {
            blobShadow.transform.position = hit.point + MathX.Up * k_ShadowGroundOffset;
        }
        else
        {
            blobShadow.transform.position = new Vec3(from.X, k_ShadowGroundOffset, from.Z);
        }
    }
}
