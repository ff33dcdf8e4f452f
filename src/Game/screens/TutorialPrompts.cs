using HordeRunner.Engine;

namespace HordeRunner.Game.Screens;

/// <summary>What the tutorial's prompt says for the move in front of the runner, in one place: the
/// move named for the obstacle (the lane that is free, not "left or right"), and the line under it
/// after a wrong move.</summary>
public static class TutorialPrompts
{
    public const string MoveLeft = "MOVE LEFT  (←)";
    public const string MoveRight = "MOVE RIGHT  (→)";
    public const string MoveEitherWay = "SWIPE LEFT OR RIGHT  (← →)";
    public const string Jump = "SWIPE UP TO JUMP  (↑)";
    public const string Slide = "SWIPE DOWN TO SLIDE  (↓)";
    public const string SlideIntoZombie = "SLIDE INTO THE ZOMBIE!  (↓)";

    public const string FreeLaneHint = "The green arrows mark the free lane";
    public const string JumpHint = "Jump over the barricade";
    public const string SlideHint = "Slide under the bar";
    public const string ZombieHint = "A slide takes a zombie down";
    public const string WrongMove = "Not that one! Try again";
    public const string AfterHit = "Ouch! That one does not count. Again";

    /// <summary>The prompt of a step; <paramref name="direction"/> −1 or +1 names the free side of a lane step.</summary>
    public static string Move(int level, int direction) => level switch
    {
        0 => direction < 0 ? MoveLeft : direction > 0 ? MoveRight : MoveEitherWay,
        1 => Jump,
        2 => Slide,
        _ => SlideIntoZombie,
    };

    public static string Hint(int level) => level switch
    {
        0 => FreeLaneHint,
        1 => JumpHint,
        2 => SlideHint,
        _ => ZombieHint,
    };

    /// <summary>Which way the runner in <paramref name="lane"/> (0..2) must go to reach the lane an
    /// obstacle over two lanes leaves free: −1 left, +1 right, 0 when the runner is already in it or
    /// the obstacle covers one lane or all three.</summary>
    public static int FreeSide(Bounds obstacle, Vec3 runner, Vec3 right, int lane, float laneOffset)
    {
        if (laneOffset <= 0f) return 0;
        float centreOfTrack = Vec3.Dot(runner, right) - (lane - 1) * laneOffset;
        float left = (Vec3.Dot(obstacle.min, right) - centreOfTrack) / laneOffset;
        float rightEdge = (Vec3.Dot(obstacle.max, right) - centreOfTrack) / laneOffset;
        if (left > rightEdge) (left, rightEdge) = (rightEdge, left);
        int free = -1, covered = 0;
        for (int l = 0; l < 3; l++)
        {
            float x = l - 1;
            if (x > left && x < rightEdge) covered++;
            else free = l;
        }
        if (covered != 2 || free == lane) return 0;
        return free < lane ? -1 : 1;
    }
}
