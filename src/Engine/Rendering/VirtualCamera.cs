namespace HordeRunner.Engine.Rendering;

/// <summary>A follow rig: keeps <see cref="followOffset"/> from the <see cref="Follow"/> target with
/// per-axis damping, aims at <see cref="LookAt"/>, and shakes by <see cref="noiseAmplitude"/>.
/// The live rig drives the main <see cref="Camera"/>.</summary>
public sealed class VirtualCamera : Component
{
    public SceneObject Follow;
    public SceneObject LookAt;
    public Vec3 followOffset = new(0f, 2.6f, -4.2f);
    /// <summary>Seconds to close about two thirds of the gap on each world axis; 0 is rigid.</summary>
    public Vec3 damping = new(0.25f, 0.35f, 0f);
    public Vec3 lookAtOffset = new(0f, 1f, 4f);
    public int priority = 10;
    /// <summary>Shake strength (amplitude gain); 0 holds the camera still.</summary>
    public float noiseAmplitude;
    public float noiseFrequency = 1f;
    /// <summary>Shake per unit of amplitude: position in units and rotation in degrees.</summary>
    public Vec3 noisePosition = new(0.05f, 0.05f, 0.02f);
    public Vec3 noiseRotation = new(0.5f, 0.5f, 0.8f);
    /// <summary>A target that jumps farther than this in one frame (the world shifting back to the
    /// origin) is followed at once instead of damped.</summary>
    public float warpDistance = 30f;
    /// <summary>A nudge on top of the follow, in the rig's own axes (units), and a nod in degrees
    /// (positive looks down); a kick sets them and eases them back to zero.</summary>
    public Vec3 kickOffset;
    public float kickPitch;

    RenderScene m_Scene;
    Vec3 m_LastTarget;
    bool m_HasTarget;
    float m_NoiseTime;

    protected internal override void OnEnable()
    {
        m_Scene = RenderScene.For(world);
        if (!m_Scene.virtualCameras.Contains(this)) m_Scene.virtualCameras.Add(this);
        m_HasTarget = false;
        Snap();
    }

    protected internal override void OnDisable() => m_Scene?.virtualCameras.Remove(this);

    protected internal override void FrameTick() => Advance(Time.deltaTime);

    /// <summary>Places the rig at its target without damping.</summary>
    public void Snap()
    {
        if (Follow == null) return;
        transform.position = Follow.transform.position + followOffset;
        m_LastTarget = Follow.transform.position;
        m_HasTarget = true;
        Aim();
    }

    /// <summary>One step of following and aiming over <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        m_NoiseTime += dt * noiseFrequency;
        if (Follow != null)
        {
            Vec3 target = Follow.transform.position;
            Vec3 pos = transform.position;
            if (!m_HasTarget) { m_LastTarget = target; m_HasTarget = true; }
            Vec3 jump = target - m_LastTarget;
            if (jump.LengthSquared() > warpDistance * warpDistance) pos += jump;
            m_LastTarget = target;
            Vec3 desired = target + followOffset;
            pos = new Vec3(Damp(pos.X, desired.X, damping.X, dt), Damp(pos.Y, desired.Y, damping.Y, dt), Damp(pos.Z, desired.Z, damping.Z, dt));
            transform.position = pos;
        }
        Aim();
    }

    void Aim()
    {
        if (LookAt == null) return;
        Vec3 dir = LookAt.transform.position + lookAtOffset - transform.position;
        if (dir.LengthSquared() > 1e-8f) transform.rotation = MathX.LookRotation(dir);
    }

    static float Damp(float current, float target, float time, float dt)
    {
        if (time <= 0f || dt <= 0f) return time <= 0f ? target : current;
        return target + (current - target) * MathF.Exp(-dt / time);
    }

    /// <summary>The rig's placement with the kick and the shake added; without them it is the transform itself.</summary>
    public void GetShakenPlacement(out Vec3 position, out Quat rotation)
    {
        position = transform.position;
        rotation = transform.rotation;
        if (kickPitch != 0f || kickOffset != Vec3.Zero)
        {
            position += MathX.Rotate(rotation, kickOffset);
            rotation *= MathX.Euler(kickPitch, 0f, 0f);
        }
        if (noiseAmplitude == 0f) return;
        float t = m_NoiseTime, a = noiseAmplitude;
        var local = new Vec3(Wave(t, 0) * noisePosition.X, Wave(t, 1) * noisePosition.Y, Wave(t, 2) * noisePosition.Z) * a;
        position += MathX.Rotate(rotation, local);
        rotation *= MathX.Euler(Wave(t, 3) * noiseRotation.X * a, Wave(t, 4) * noiseRotation.Y * a, Wave(t, 5) * noiseRotation.Z * a);
    }

    /// <summary>Smooth pseudo-random wiggle in −1..1: two sines at unrelated rates per channel.</summary>
    static float Wave(float t, int channel)
    {
        float f = 9.1f + channel * 3.7f;
        return 0.6f * MathF.Sin(t * f + channel * 1.3f) + 0.4f * MathF.Sin(t * f * 2.31f + channel * 2.9f);
    }
}
