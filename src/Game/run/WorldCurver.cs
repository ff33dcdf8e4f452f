
namespace HordeRunner.Game.Run;

/// <summary>Feeds the track shader its bend: a steady downward curve and a sideways one that sweeps
/// from one side to the other over 50 seconds of running.</summary>
public class WorldCurver : Component
{
    [Dependency(optional = true)] readonly TrackManager m_Track;
    public static WorldCurver Instance => FrontDoor.Get<WorldCurver>();

    public float curveStrength;
    public float curveHorizontalStrength;
    protected int m_CurveStrengthID;
    protected int m_CurveHorizontalStrengthID;
    public float minimum = -1f;
    public float maximum = 1f;
    public float t;

    protected override void OnCreate() => world.services.Set(this);

    protected override void OnDestroyed()
    {
        world.services.Clear(this);
    }

    protected override void OnEnable()
    {
        minimum = -curveHorizontalStrength;
        maximum = curveHorizontalStrength;
        m_CurveStrengthID = Shader.PropertyToID("_CurveStrength");
        m_CurveHorizontalStrengthID = Shader.PropertyToID("_CurveHorizontalStrength");
        RenderScene.For(world).globals.Set(m_CurveStrengthID, curveStrength);
    }

    protected override void FrameTick()
    {
        float h = MathX.Lerp(minimum, maximum, t);
        var track = m_Track;
        if (track != null && track.gameStarted) t += world.time.deltaTime * 0.02f;
        if (t > 1)
        {
            (minimum, maximum) = (maximum, minimum);
            t = 0;
        }
        var globals = RenderScene.For(world).globals;
        globals.Set(m_CurveStrengthID, curveStrength);
        // Reduced motion keeps the steady downward bend and drops the side-to-side sweep.
        globals.Set(m_CurveHorizontalStrengthID, Accessibility.reducedMotion ? 0f : h);
    }

    protected override void OnDisable() => RenderScene.For(world).globals.Set(m_CurveStrengthID, 0);
}
