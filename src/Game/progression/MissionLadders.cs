
namespace HordeRunner.Game.Progression;

/// <summary>How far up its ladder of targets each mission kind has climbed, in the world's registry
/// (the kinds' static <c>Level</c> fields read it).</summary>
internal sealed class MissionLadders
{
    public int singleRun, pickup, barrierJump, sliding, multiplier;

    public static MissionLadders current => FrontDoor.State<MissionLadders>();
}
