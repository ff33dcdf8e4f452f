using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The run driver. Only the members the missions read exist so far.</summary>
public class TrackManager : Component
{
    static TrackManager s_Instance;
    public static TrackManager instance => s_Instance;

    public CharacterInputController characterController;
    public float worldDistance;
    public int multiplier = 1;

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }
}
