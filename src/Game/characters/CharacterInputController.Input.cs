
namespace HordeRunner.Game.Characters;

public partial class CharacterInputController
{
    /// <summary>Once per frame from the track manager: keys, swipes, slide end, drop shadow.</summary>
    public void Tick()
    {
        // The tutorial pauses the run to show a prompt, but the prompt waits for input.
        if (trackManager.isPaused && !trackManager.isTutorial) return;

        var input = world.input;
        var map = RunControls.Of(input);
        if (map.Pressed(input, RunControls.Left) && TutorialMoveCheck(0)) ChangeLane(-1);
        else if (map.Pressed(input, RunControls.Right) && TutorialMoveCheck(0)) ChangeLane(1);
        else if (map.Pressed(input, RunControls.Jump) && TutorialMoveCheck(1)) Jump();
        else if (map.Pressed(input, RunControls.Slide) && (TutorialMoveCheck(3) || TutorialMoveCheck(2))) Slide();
        else if (map.Pressed(input, RunControls.Attack)) MaleAttack();
        else if (map.Pressed(input, RunControls.PowerUp)) UseInventory();

        if (input.touchCount == 1) ReadSwipe(input);

        if (m_Sliding && (trackManager.worldDistance - m_SlideStart) / slideLength >= 1f) StopSliding();

        PlaceShadow();
    }

    void ReadSwipe(InputState input)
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
                    if ((TutorialMoveCheck(3) || TutorialMoveCheck(2)) && diff.Y < 0) Slide();
                    else if (TutorialMoveCheck(1)) Jump();
                }
                else if (TutorialMoveCheck(0))
                {
                    ChangeLane(diff.X < 0 ? -1 : 1);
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
