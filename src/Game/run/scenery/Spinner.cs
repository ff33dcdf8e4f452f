
namespace HordeRunner.Game.Run.Scenery;

/// <summary>Turns a pickup's model about its up axis so it catches the eye. Every spinner of one
/// speed shares one angle, worked out once a frame from the world's clock, so the hundreds of coins
/// of a run cost one rotation between them and turn together. A world that draws nothing (headless)
/// leaves the models still: the spin is only ever seen.</summary>
public class Spinner : Component
{
    public float degreesPerSecond = 120f;

    Quat m_Rest = Quat.Identity;

    protected override void OnFirstFrame() => m_Rest = transform.localRotation;

    protected override bool wantsFrameTicks => world.backends.renderer is not NullRenderer;

    protected override void FrameTick() => transform.localRotation = m_Rest * Shared(world, degreesPerSecond);

    // A handful of speeds at most: the last few asked for this frame.
    [ThreadStatic] static World t_World;
    [ThreadStatic] static int t_Frame;
    [ThreadStatic] static float[] t_Speeds;
    [ThreadStatic] static Quat[] t_Turns;
    [ThreadStatic] static int t_Count;

    static Quat Shared(World w, float speed)
    {
        if (t_Speeds == null) { t_Speeds = new float[4]; t_Turns = new Quat[4]; }
        int frame = w.time.frameCount;
        if (t_World != w || t_Frame != frame) { t_World = w; t_Frame = frame; t_Count = 0; }
        for (int i = 0; i < t_Count; i++) if (t_Speeds[i] == speed) return t_Turns[i];
        // The angle is taken modulo a turn in double, so it stays exact however long the game runs.
        double degrees = w.time.timeAsDouble * speed % 360.0;
        var q = Quat.CreateFromAxisAngle(MathX.Up, (float)(degrees * (Math.PI / 180.0)));
        int slot = t_Count < t_Speeds.Length ? t_Count++ : t_Speeds.Length - 1;
        t_Speeds[slot] = speed;
        t_Turns[slot] = q;
        return q;
    }
}
