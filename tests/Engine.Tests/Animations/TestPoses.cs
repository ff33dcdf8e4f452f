using System.Runtime.CompilerServices;
using static HordeRunner.Engine.Animations.PoseMath;

namespace HordeRunner.Engine.Tests.Animations;

/// <summary>Poses these tests register the way a game registers its own, before any test runs.</summary>
public static class TestPoses
{
    public static ProceduralPose Reach { get; private set; }

#pragma warning disable CA2255 // poses exist before the first controller names one
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll()
    {
        // Both arms straight out ahead.
        Reach = PoseLibrary.Register("Reach", static (float phase, ref PoseFrame f) => { f.armL = Swing(80f); f.armR = Swing(80f); });
        PoseLibrary.Register("Walk", static (float phase, ref PoseFrame f) =>
        {
            float s = MathF.Sin(Tau * phase);
            f.legL = Swing(30f * s); f.legR = Swing(-30f * s);
        });
        PoseLibrary.Register("Idle", static (float phase, ref PoseFrame f) => f.head = Lean(3f * MathF.Sin(Tau * phase)));
        PoseLibrary.Register("Run", static (float phase, ref PoseFrame f) => f.root = Lean(12f));
        PoseLibrary.Register("Slide", static (float phase, ref PoseFrame f) => f.rootOffset.Y = -0.3f);
        PoseLibrary.Register("Hit", static (float phase, ref PoseFrame f) => f.root = Lean(-25f * Bump(phase)));
    }
}
