
namespace HordeRunner.Game.Characters;

/// <summary>The runner's animation parameters and states, by the names its state machine uses.</summary>
static class CharacterAnimParams
{
    public static readonly int Moving = Animator.StringToHash("Moving");
    public static readonly int Jumping = Animator.StringToHash("Jumping");
    public static readonly int JumpSpeed = Animator.StringToHash("JumpSpeed");
    public static readonly int Sliding = Animator.StringToHash("Sliding");
    public static readonly int SlideSpeed = Animator.StringToHash("SlideSpeed");
    public static readonly int AttackSpeed = Animator.StringToHash("AttackSpeed");
    public static readonly int HitFromHead = Animator.StringToHash("HitFromHead");
    public static readonly int LaneSwitch = Animator.StringToHash("LaneSwitch");
    public static readonly int Hit = Animator.StringToHash("Hit");
    public static readonly int HitSide = Animator.StringToHash("HitSide");
    public static readonly int MirrorHitSide = Animator.StringToHash("MirrorHitSide");
    public static readonly int Dead = Animator.StringToHash("Dead");
    public static readonly int RunStart = Animator.StringToHash("runStart");
}
