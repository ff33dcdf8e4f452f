namespace HordeRunner.Engine.Animations;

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
            {
                // Two bounces a stride (each foot strike), the chest turning against the hips, the
                // forward swing of a leg longer than the back swing.
                float c = MathF.Cos(Tau * phase);
                f.root = new Vec3(12f + 2f * MathF.Abs(s), 7f * s, 2f * c);
                f.rootOffset.Y = 0.03f * MathF.Abs(s) - 0.008f;
                f.body = new Vec3(0, -9f * s, 0);
                f.legL = Swing(42f * s + 8f); f.legR = Swing(-42f * s + 8f);
                f.armL = Swing(-48f * s + 6f) + new Vec3(0, 0, -6f); f.armR = Swing(48f * s + 6f) + new Vec3(0, 0, 6f);
                f.head = new Vec3(-8f + 2f * MathF.Abs(s), 5f * s, 0);
                break;
            }
            case ProceduralPose.Jump:
            {
                // Take-off (crouch and push), tuck at the top, legs reaching down for the landing.
                if (phase < 0.15f)
                {
                    float t = phase / 0.15f, push = Bump(t);
                    f.root = Lean(14f * push);
                    f.rootOffset.Y = -0.05f * push;
                    f.legL = Swing(-25f * t); f.legR = Swing(30f * t);
                    f.armL = Swing(60f * t); f.armR = Swing(90f * t);
                }
                else if (phase < 0.7f)
                {
                    float t = (phase - 0.15f) / 0.55f, tuck = Bump(t);
                    f.root = Lean(10f * tuck);
                    f.legL = Swing(MathX.Lerp(-25f, 75f, EaseOut(t * 2f)) * (0.4f + 0.6f * tuck));
                    f.legR = Swing(MathX.Lerp(30f, 55f, EaseOut(t * 2f)) * (0.4f + 0.6f * tuck));
                    f.armL = Swing(MathX.Lerp(60f, 150f, tuck)); f.armR = Swing(MathX.Lerp(90f, 140f, tuck));
                    f.head = Lean(-6f * tuck);
                }
                else
                {
                    float t = (phase - 0.7f) / 0.3f;
                    f.root = Lean(MathX.Lerp(0f, 12f, t));
                    f.rootOffset.Y = -0.04f * t * t;
                    f.legL = Swing(MathX.Lerp(30f, 15f, t)); f.legR = Swing(MathX.Lerp(22f, -10f, t));
                    f.armL = Swing(40f) + new Vec3(0, 0, -55f * (1f - t)); f.armR = Swing(40f) + new Vec3(0, 0, 55f * (1f - t));
                }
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
                // A stumble towards the named side: the top tips over (a positive z roll tips it to
                // the left), the head whips, a leg steps out to catch the fall, the arms fling out.
                float side = pose == ProceduralPose.SideHitLeft ? 1f : -1f;
                float h = Bump(phase), jolt = Bump(phase * 2.5f);
                f.root = new Vec3(-6f * jolt, 8f * side * h, 20f * side * h);
                f.head = new Vec3(-12f * jolt, 0, 14f * side * jolt);
                f.armL = new Vec3(-20f * h, 0, -25f * h - 30f * jolt * MathF.Max(0f, -side));
                f.armR = new Vec3(-20f * h, 0, 25f * h + 30f * jolt * MathF.Max(0f, side));
                f.legL = new Vec3(-15f * h, 0, side > 0 ? -45f * h : -10f * h);
                f.legR = new Vec3(10f * h, 0, side < 0 ? 45f * h : 10f * h);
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
            {
                // A shamble: one leg steps, the other drags; the body rocks over the good leg and
                // the head lolls; the arms reach out unevenly.
                float c = MathF.Cos(Tau * phase), drag = MathF.Max(0f, s);
                f.root = new Vec3(10f + 3f * drag, 6f * c, 7f * s);
                f.rootOffset.Y = -0.015f * drag;
                f.head = new Vec3(12f + 4f * c, 8f * s, 16f + 6f * MathF.Sin(Tau * 0.5f * phase));
                f.armL = Swing(88f + 6f * s) + new Vec3(0, 0, 4f); f.armR = Swing(78f - 8f * s) + new Vec3(0, 0, -10f);
                f.legL = Swing(24f * s); f.legR = Swing(-9f * s - 6f);
                break;
            }
            case ProceduralPose.ZombieRun:
            {
                // A lurch: a long stride on the good leg and a short one on the bad, the body rolling
                // and bouncing over the good one, one arm reaching and the other swinging loose.
                float c = MathF.Cos(Tau * phase), good = MathF.Max(0f, s);
                f.root = new Vec3(22f + 4f * good, 8f * s, 6f * c);
                f.rootOffset.Y = 0.025f * good + 0.01f * MathF.Max(0f, -s);
                f.head = new Vec3(10f + 6f * MathF.Abs(s), -6f * s, 12f + 5f * c);
                f.armL = Swing(85f + 12f * s) + new Vec3(0, 0, 6f); f.armR = Swing(55f - 20f * s) + new Vec3(0, 0, -14f);
                f.legL = Swing(46f * s + 4f); f.legR = Swing(-30f * s - 4f);
                break;
            }
            case ProceduralPose.ZombieEat:
                f.root = Lean(40f);
                f.rootOffset.Y = -0.3f;
                f.legL = Swing(70f); f.legR = Swing(60f);
                f.head = Lean(20f + 15f * MathF.Sin(Tau * 2f * phase));
                f.armL = Swing(70f + 10f * s); f.armR = Swing(70f - 10f * s);
                break;
            case ProceduralPose.ZombieAttack:
            {
                // A lunge: a short lean back, then the whole body throws itself forward, arms grabbing.
                float back = phase < 0.25f ? Bump(phase / 0.25f) : 0f;
                float a = phase < 0.25f ? 0f : Bump((phase - 0.25f) / 0.75f);
                f.root = Lean(35f * a - 10f * back);
                f.rootOffset = new Vec3(0, -0.03f * a, 0.25f * a - 0.04f * back);
                f.armL = Swing(85f + 60f * a - 30f * back - 90f * phase); f.armR = Swing(85f + 50f * a - 30f * back - 90f * phase);
                f.head = Lean(15f * a);
                f.legL = Swing(-25f * a); f.legR = Swing(30f * a);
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
