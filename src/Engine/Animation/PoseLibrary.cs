namespace HordeRunner.Engine;

/// <summary>The procedural poses a state can show.</summary>
public enum ProceduralPose
{
    Rest, Idle, Run, Jump, Slide, Attack, Hit, SideHitLeft, SideHitRight, Death, Start,
    ZombieWalk, ZombieRun, ZombieEat, ZombieAttack, Celebrate,
}

/// <summary>Offsets from the rest pose, as Euler degrees per part. The root rotation and offset
/// move the whole figure around its pivot (hips, or body when there are no hips); the offset is
/// in model heights.</summary>
public struct PoseFrame
{
    public Vec3 rootOffset, root, body, head, armL, armR, legL, legR;

    public static PoseFrame Lerp(in PoseFrame a, in PoseFrame b, float t) => new()
    {
        rootOffset = ExactMath.Lerp(a.rootOffset, b.rootOffset, t),
        root = ExactMath.Lerp(a.root, b.root, t),
        body = ExactMath.Lerp(a.body, b.body, t),
        head = ExactMath.Lerp(a.head, b.head, t),
        armL = ExactMath.Lerp(a.armL, b.armL, t),
        armR = ExactMath.Lerp(a.armR, b.armR, t),
        legL = ExactMath.Lerp(a.legL, b.legL, t),
        legR = ExactMath.Lerp(a.legR, b.legR, t),
    };
}

/// <summary>Pose curves. Angles follow the left-handed frame: a positive x rotation tips the
/// top of a part forward (+z), so a hanging limb swings forward with a negative one.</summary>
public static class PoseLibrary
{
    const float Tau = MathF.PI * 2f;

    static Vec3 Swing(float forwardDeg) => new(-forwardDeg, 0, 0);   // hanging limb forward
    static Vec3 Lean(float forwardDeg) => new(forwardDeg, 0, 0);     // upright part forward
    static float Bump(float t) => MathF.Sin(MathF.PI * MathX.Clamp01(t));
    static float EaseOut(float t) { t = MathX.Clamp01(t); return 1f - (1f - t) * (1f - t); }

    /// <summary>The pose at <paramref name="phase"/> (0..1 of one pass of the state).</summary>
    public static void Evaluate(ProceduralPose pose, float phase, out PoseFrame f)
    {
        f = default;
        float s = MathF.Sin(Tau * phase);
        switch (pose)
        {
            case ProceduralPose.Idle:
                f.rootOffset.Y = 0.004f * s;
                f.head = Lean(3f * s);
                f.armL = new Vec3(0, 0, -6f - 2f * s);
                f.armR = new Vec3(0, 0, 6f + 2f * s);
                break;
            case ProceduralPose.Run:
                f.root = Lean(12f);
                f.rootOffset.Y = 0.025f * MathF.Abs(s);
                f.legL = Swing(40f * s); f.legR = Swing(-40f * s);
                f.armL = Swing(-45f * s); f.armR = Swing(45f * s);
                f.head = Lean(-6f);
                break;
            case ProceduralPose.Jump:
            {
                float b = Bump(phase);
                f.root = Lean(8f * b);
                f.legL = Swing(60f * b); f.legR = Swing(25f * b);
                f.armL = Swing(140f * b); f.armR = Swing(140f * b);
                break;
            }
            case ProceduralPose.Slide:
            {
                float e = EaseOut(phase / 0.15f);
                f.root = Lean(-60f * e);
                f.rootOffset = new Vec3(0, -0.3f, 0) * e;
                f.legL = Swing(55f * e); f.legR = Swing(65f * e);
                f.armL = Swing(-30f * e); f.armR = Swing(-30f * e);
                f.head = Lean(40f * e);
                break;
            }
            case ProceduralPose.Attack:
            {
                // Wind up, strike with the right leg and arm, recover.
                float k = phase < 0.3f ? -0.3f * (phase / 0.3f)
                        : phase < 0.6f ? MathX.Lerp(-0.3f, 1f, (phase - 0.3f) / 0.3f)
                        : MathX.Lerp(1f, 0f, (phase - 0.6f) / 0.4f);
                f.root = new Vec3(-15f * k, 25f * k, 0);
                f.legR = Swing(100f * k); f.legL = Swing(-20f * k);
                f.armR = Swing(90f * k); f.armL = Swing(-40f * k);
                break;
            }
            case ProceduralPose.Hit:
            {
                float h = Bump(phase / 0.7f);
                f.root = Lean(-25f * h);
                f.rootOffset = new Vec3(0, 0, -0.08f) * h;
                f.head = Lean(-20f * h);
                f.armL = Swing(60f * h); f.armR = Swing(50f * h);
                f.legL = Swing(20f * h);
                break;
            }
            case ProceduralPose.SideHitLeft:
            case ProceduralPose.SideHitRight:
            {
                // Lean towards the named side; a positive z roll tips the top to the left.
                float h = Bump(phase) * (pose == ProceduralPose.SideHitLeft ? 1f : -1f);
                f.root = new Vec3(0, 0, 20f * h);
                f.head = new Vec3(0, 0, 10f * h);
                f.armL = new Vec3(0, 0, -25f * MathF.Abs(h));
                f.armR = new Vec3(0, 0, 25f * MathF.Abs(h));
                break;
            }
            case ProceduralPose.Death:
            {
                float e = EaseOut(phase / 0.7f);
                f.root = Lean(-88f * e);
                f.rootOffset = new Vec3(0, -0.4f, -0.15f) * e;
                f.armL = Swing(70f * e); f.armR = Swing(60f * e);
                f.legL = Swing(20f * e); f.legR = Swing(10f * e);
                f.head = Lean(10f * e);
                break;
            }
            case ProceduralPose.Start:
                f.root = Lean(15f);
                f.rootOffset.Y = -0.06f + 0.01f * s;
                f.legL = Swing(25f); f.legR = Swing(-10f);
                f.armL = Swing(-20f); f.armR = Swing(30f);
                break;
            case ProceduralPose.ZombieWalk:
                f.root = new Vec3(8f, 0, 6f * s);
                f.head = new Vec3(10f, 0, 15f);
                f.armL = Swing(85f + 5f * s); f.armR = Swing(85f - 5f * s);
                f.legL = Swing(20f * s); f.legR = Swing(-20f * s);
                break;
            case ProceduralPose.ZombieRun:
                f.root = Lean(20f);
                f.rootOffset.Y = 0.02f * MathF.Abs(s);
                f.armL = Swing(80f + 10f * s); f.armR = Swing(80f - 10f * s);
                f.legL = Swing(40f * s); f.legR = Swing(-40f * s);
                break;
            case ProceduralPose.ZombieEat:
                f.root = Lean(40f);
                f.rootOffset.Y = -0.3f;
                f.legL = Swing(70f); f.legR = Swing(60f);
                f.head = Lean(20f + 15f * MathF.Sin(Tau * 2f * phase));
                f.armL = Swing(70f + 10f * s); f.armR = Swing(70f - 10f * s);
                break;
            case ProceduralPose.ZombieAttack:
            {
                float a = Bump(phase);
                f.root = Lean(25f * a);
                f.rootOffset = new Vec3(0, 0, 0.12f) * a;
                f.armL = Swing(85f + 50f * a - 90f * phase); f.armR = Swing(85f + 50f * a - 90f * phase);
                f.head = Lean(10f * a);
                break;
            }
            case ProceduralPose.Celebrate:
                f.rootOffset.Y = 0.06f * MathF.Abs(s);
                f.armL = new Vec3(-160f, 0, -15f * s); f.armR = new Vec3(-160f, 0, 15f * s);
                f.head = Lean(-10f);
                f.legL = Swing(10f * MathF.Abs(s));
                break;
        }
    }
}
