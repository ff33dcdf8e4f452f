using static HordeRunner.Engine.Animations.PoseMath;

namespace HordeRunner.Game.Characters;

/// <summary>The runner's poses, by the names the character's animation states use.</summary>
internal static class CharacterPoses
{
    internal static void Register()
    {
        PoseLibrary.Register("Idle", Idle);
        PoseLibrary.Register("Run", Run);
        PoseLibrary.Register("Jump", Jump);
        PoseLibrary.Register("Slide", Slide);
        PoseLibrary.Register("Attack", Attack);
        PoseLibrary.Register("Hit", Hit);
        PoseLibrary.Register("SideHitLeft", SideHitLeft);
        PoseLibrary.Register("SideHitRight", SideHitRight);
        PoseLibrary.Register("Death", Death);
        PoseLibrary.Register("Start", Start);
        PoseLibrary.Register("Celebrate", Celebrate);
    }

    static void Idle(float phase, ref PoseFrame f)
    {
        float s = MathF.Sin(Tau * phase);
        f.rootOffset.Y = 0.004f * s;
        f.head = Lean(3f * s);
        f.armL = new Vec3(0, 0, -6f - 2f * s);
        f.armR = new Vec3(0, 0, 6f + 2f * s);
    }

    static void Run(float phase, ref PoseFrame f)
    {
        // Two bounces a stride (each foot strike), the chest turning against the hips, the
        // forward swing of a leg longer than the back swing.
        float s = MathF.Sin(Tau * phase), c = MathF.Cos(Tau * phase);
        f.root = new Vec3(12f + 2f * MathF.Abs(s), 7f * s, 2f * c);
        f.rootOffset.Y = 0.03f * MathF.Abs(s) - 0.008f;
        f.body = new Vec3(0, -9f * s, 0);
        f.legL = Swing(42f * s + 8f); f.legR = Swing(-42f * s + 8f);
        f.armL = Swing(-48f * s + 6f) + new Vec3(0, 0, -6f); f.armR = Swing(48f * s + 6f) + new Vec3(0, 0, 6f);
        f.head = new Vec3(-8f + 2f * MathF.Abs(s), 5f * s, 0);
    }

    static void Jump(float phase, ref PoseFrame f)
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
    }

    static void Slide(float phase, ref PoseFrame f)
    {
        float e = EaseOut(phase / 0.15f);
        f.root = Lean(-60f * e);
        f.rootOffset = new Vec3(0, -0.3f, 0) * e;
        f.legL = Swing(55f * e); f.legR = Swing(65f * e);
        f.armL = Swing(-30f * e); f.armR = Swing(-30f * e);
        f.head = Lean(40f * e);
    }

    static void Attack(float phase, ref PoseFrame f)
    {
        // Wind up, strike with the right leg and arm, recover.
        float k = phase < 0.3f ? -0.3f * (phase / 0.3f)
                : phase < 0.6f ? MathX.Lerp(-0.3f, 1f, (phase - 0.3f) / 0.3f)
                : MathX.Lerp(1f, 0f, (phase - 0.6f) / 0.4f);
        f.root = new Vec3(-15f * k, 25f * k, 0);
        f.legR = Swing(100f * k); f.legL = Swing(-20f * k);
        f.armR = Swing(90f * k); f.armL = Swing(-40f * k);
    }

    static void Hit(float phase, ref PoseFrame f)
    {
        float h = Bump(phase / 0.7f);
        f.root = Lean(-25f * h);
        f.rootOffset = new Vec3(0, 0, -0.08f) * h;
        f.head = Lean(-20f * h);
        f.armL = Swing(60f * h); f.armR = Swing(50f * h);
        f.legL = Swing(20f * h);
    }

    static void SideHitLeft(float phase, ref PoseFrame f) => SideHit(1f, phase, ref f);
    static void SideHitRight(float phase, ref PoseFrame f) => SideHit(-1f, phase, ref f);

    static void SideHit(float side, float phase, ref PoseFrame f)
    {
        // A stumble towards the named side: the top tips over (a positive z roll tips it to
        // the left), the head whips, a leg steps out to catch the fall, the arms fling out.
        float h = Bump(phase), jolt = Bump(phase * 2.5f);
        f.root = new Vec3(-6f * jolt, 8f * side * h, 20f * side * h);
        f.head = new Vec3(-12f * jolt, 0, 14f * side * jolt);
        f.armL = new Vec3(-20f * h, 0, -25f * h - 30f * jolt * MathF.Max(0f, -side));
        f.armR = new Vec3(-20f * h, 0, 25f * h + 30f * jolt * MathF.Max(0f, side));
        f.legL = new Vec3(-15f * h, 0, side > 0 ? -45f * h : -10f * h);
        f.legR = new Vec3(10f * h, 0, side < 0 ? 45f * h : 10f * h);
    }

    static void Death(float phase, ref PoseFrame f)
    {
        float e = EaseOut(phase / 0.7f);
        f.root = Lean(-88f * e);
        f.rootOffset = new Vec3(0, -0.4f, -0.15f) * e;
        f.armL = Swing(70f * e); f.armR = Swing(60f * e);
        f.legL = Swing(20f * e); f.legR = Swing(10f * e);
        f.head = Lean(10f * e);
    }

    static void Start(float phase, ref PoseFrame f)
    {
        float s = MathF.Sin(Tau * phase);
        f.root = Lean(15f);
        f.rootOffset.Y = -0.06f + 0.01f * s;
        f.legL = Swing(25f); f.legR = Swing(-10f);
        f.armL = Swing(-20f); f.armR = Swing(30f);
    }

    static void Celebrate(float phase, ref PoseFrame f)
    {
        float s = MathF.Sin(Tau * phase);
        f.rootOffset.Y = 0.06f * MathF.Abs(s);
        f.armL = new Vec3(-160f, 0, -15f * s); f.armR = new Vec3(-160f, 0, 15f * s);
        f.head = Lean(-10f);
        f.legL = Swing(10f * MathF.Abs(s));
    }
}
