using static HordeRunner.Engine.Animations.PoseMath;

namespace HordeRunner.Game.Obstacles;

/// <summary>The zombies' poses, by the names their animation states use.</summary>
internal static class ZombiePoses
{
    internal static void Register()
    {
        PoseLibrary.Register("ZombieWalk", Walk);
        PoseLibrary.Register("ZombieRun", Run);
        PoseLibrary.Register("ZombieEat", Eat);
        PoseLibrary.Register("ZombieAttack", Attack);
    }

    static void Walk(float phase, ref PoseFrame f)
    {
        // A shamble: one leg steps, the other drags; the body rocks over the good leg and
        // the head lolls; the arms reach out unevenly.
        float s = MathF.Sin(Tau * phase), c = MathF.Cos(Tau * phase), drag = MathF.Max(0f, s);
        f.root = new Vec3(10f + 3f * drag, 6f * c, 7f * s);
        f.rootOffset.Y = -0.015f * drag;
        f.head = new Vec3(12f + 4f * c, 8f * s, 16f + 6f * MathF.Sin(Tau * 0.5f * phase));
        f.armL = Swing(88f + 6f * s) + new Vec3(0, 0, 4f); f.armR = Swing(78f - 8f * s) + new Vec3(0, 0, -10f);
        f.legL = Swing(24f * s); f.legR = Swing(-9f * s - 6f);
    }

    static void Run(float phase, ref PoseFrame f)
    {
        // A lurch: a long stride on the good leg and a short one on the bad, the body rolling
        // and bouncing over the good one, one arm reaching and the other swinging loose.
        float s = MathF.Sin(Tau * phase), c = MathF.Cos(Tau * phase), good = MathF.Max(0f, s);
        f.root = new Vec3(22f + 4f * good, 8f * s, 6f * c);
        f.rootOffset.Y = 0.025f * good + 0.01f * MathF.Max(0f, -s);
        f.head = new Vec3(10f + 6f * MathF.Abs(s), -6f * s, 12f + 5f * c);
        f.armL = Swing(85f + 12f * s) + new Vec3(0, 0, 6f); f.armR = Swing(55f - 20f * s) + new Vec3(0, 0, -14f);
        f.legL = Swing(46f * s + 4f); f.legR = Swing(-30f * s - 4f);
    }

    static void Eat(float phase, ref PoseFrame f)
    {
        float s = MathF.Sin(Tau * phase);
        f.root = Lean(40f);
        f.rootOffset.Y = -0.3f;
        f.legL = Swing(70f); f.legR = Swing(60f);
        f.head = Lean(20f + 15f * MathF.Sin(Tau * 2f * phase));
        f.armL = Swing(70f + 10f * s); f.armR = Swing(70f - 10f * s);
    }

    static void Attack(float phase, ref PoseFrame f)
    {
        // A lunge: a short lean back, then the whole body throws itself forward, arms grabbing.
        float back = phase < 0.25f ? Bump(phase / 0.25f) : 0f;
        float a = phase < 0.25f ? 0f : Bump((phase - 0.25f) / 0.75f);
        f.root = Lean(35f * a - 10f * back);
        f.rootOffset = new Vec3(0, -0.03f * a, 0.25f * a - 0.04f * back);
        f.armL = Swing(85f + 60f * a - 30f * back - 90f * phase); f.armR = Swing(85f + 50f * a - 30f * back - 90f * phase);
        f.head = Lean(15f * a);
        f.legL = Swing(-25f * a); f.legR = Swing(30f * a);
    }
}
