using HordeRunner.Engine;

namespace HordeRunner.Game.Screens;

/// <summary>The string-table keys of what the tutorial's prompt says for the move in front of the runner, in one place: the
/// move named for the obstacle (the lane that is free, not "left or right"), and the line under it
/// after a wrong move.</summary>
public static class TutorialPrompts
{
    // String-table keys.
    public const string MoveLeft = "tutorial.move_left";
    public const string MoveRight = "tutorial.move_right";
    public const string MoveLeftTwice = "tutorial.move_left_twice";
    public const string MoveRightTwice = "tutorial.move_right_twice";
    public const string MoveEitherWay = "tutorial.side";
    public const string Jump = "tutorial.jump";
    public const string Slide = "tutorial.slide";
    public const string SlideIntoZombie = "tutorial.zombie";

    public const string FreeLaneHint = "tutorial.hint_free_lane";
    public const string JumpHint = "tutorial.hint_jump";
    public const string SlideHint = "tutorial.hint_slide";
    public const string ZombieHint = "tutorial.hint_zombie";
    public const string WrongMove = "tutorial.wrong_move";
    public const string AfterHit = "tutorial.after_hit";

    /// <summary>The prompt's key for a step; <paramref name="direction"/> names the free side of a lane
    /// step and how many lanes away it is (−2 two to the left ... +2 two to the right, 0 either way).</summary>
    public static string Move(int level, int direction) => level switch
    {
        0 => direction switch { <= -2 => MoveLeftTwice, -1 => MoveLeft, 1 => MoveRight, >= 2 => MoveRightTwice, _ => MoveEitherWay },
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

    /// <summary>Which way and how far the runner in <paramref name="lane"/> (0..2) must go to reach the
    /// lane an obstacle over two lanes leaves free: −1 or −2 lanes to the left, +1 or +2 to the right, 0
    /// when the runner is already in it or the obstacle covers one lane or all three.</summary>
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
        return free - lane;
    }
}
