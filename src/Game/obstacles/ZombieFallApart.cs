
namespace HordeRunner.Game.Obstacles;

/// <summary>On a zombie's ragdoll: once shown, the body is knocked off its feet by the throw the
/// ragdoll's parts were given, flips over, comes apart (head and limbs work loose, spinning) and
/// lands on the ground, where it stays. Purely visual and without the physics step: the parts' bodies
/// are kinematic and only carry the throw, so the run never depends on how the pieces fall. Each time
/// the ragdoll is shown again (a copy used once more) the fall starts afresh from the pose given.</summary>
public sealed class ZombieFallApart : Component
{
    [Dependency(optional = true)] readonly TrackManager m_Track;
    /// <summary>Share of the throw's upward speed used for the hop, and of its speed along the ground.</summary>
    public float upScale = 0.45f, forwardScale = 0.5f;
    /// <summary>Speed at which the body is knocked aside, away from the runner, so it lands beside the
    /// lane in sight rather than behind the runner's back.</summary>
    public float sideways = 2.5f;
    /// <summary>Slowing of the body sliding on the ground, in units per second squared.</summary>
    public float friction = 14f;
    /// <summary>How far the head and limbs come loose, in units.</summary>
    public float apart = 0.3f;
    /// <summary>Seconds after which the pieces lie still.</summary>
    public float settleTime = 1.6f;

    const int k_MaxParts = 8;
    const float k_Gravity = 9.81f;
    const float k_HalfPi = MathF.PI * 0.5f;
    static readonly string[] s_Core = { "Hips", "Body" };

    // Sized when the copy is made, so a kill allocates nothing.
    readonly Transform[] m_Parts = new Transform[k_MaxParts];
    readonly Vec3[] m_Offset = new Vec3[k_MaxParts], m_Loose = new Vec3[k_MaxParts], m_SpinAxis = new Vec3[k_MaxParts];
    readonly Vec3[] m_BoxMin = new Vec3[k_MaxParts], m_BoxMax = new Vec3[k_MaxParts];
    readonly Quat[] m_Rotation = new Quat[k_MaxParts];
    readonly float[] m_Spin = new float[k_MaxParts];
    readonly bool[] m_IsCore = new bool[k_MaxParts];
    int m_Count;
    Vec3 m_Hips, m_Velocity, m_Axis;
    float m_Ground, m_Angle, m_AngularSpeed, m_Time;
    bool m_Settled;

    public bool settled => m_Settled;
    public float elapsed => m_Time;

    protected override void OnEnable() => Begin();

    /// <summary>Takes the pose and the throw the ragdoll was just given and starts the fall.</summary>
    public void Begin()
    {
        var skeleton = transform.childCount > 0 ? transform.GetChild(0) : null;
        m_Count = 0;
        Vec3 torsoThrow = Vec3.Zero, legThrow = Vec3.Zero;
        int pivot = -1;
        for (int i = 0; skeleton != null && i < skeleton.childCount && m_Count < k_MaxParts; i++)
        {
            var part = skeleton.GetChild(i);
            var rb = part.sceneObject.GetComponent<Rigidbody>();
            if (rb == null) continue;
            string name = part.sceneObject.name;
            int n = m_Count++;
            m_Parts[n] = part;
            m_IsCore[n] = Array.IndexOf(s_Core, name) >= 0;
            if (name == "Hips" || pivot < 0) pivot = n;
            if (name.Contains("leg", StringComparison.OrdinalIgnoreCase)) legThrow = rb.velocity;
            else if (m_IsCore[n]) torsoThrow = rb.velocity;
            var mesh = part.sceneObject.GetComponent<MeshRenderer>()?.mesh;
            m_BoxMin[n] = mesh != null ? mesh.boundsMin : Vec3.Zero;
            m_BoxMax[n] = mesh != null ? mesh.boundsMax : Vec3.Zero;
        }
        m_Time = 0f;
        m_Settled = m_Count == 0;
        if (m_Count == 0) return;

        m_Hips = m_Parts[pivot].position;
        m_Ground = transform.position.Y;
        // Knocked along the run: the legs go out from under it, so it flips onto its back.
        var along = new Vec3(torsoThrow.X, 0f, torsoThrow.Z);
        var forward = along.LengthSquared() > 1e-4f ? Vec3.Normalize(along) : MathX.Forward;
        var right = Vec3.Normalize(Vec3.Cross(MathX.Up, forward));
        m_Velocity = along * forwardScale + MathX.Up * (torsoThrow.Y * upScale) + right * (sideways * AwaySide(right));
        m_Axis = Vec3.Normalize(Vec3.Cross(-MathX.Up, forward));
        m_Angle = 0f;
        m_AngularSpeed = MathX.Clamp((legThrow - torsoThrow).Length() * 0.3f, 2f, 9f);
        for (int i = 0; i < m_Count; i++)
        {
            var p = m_Parts[i];
            m_Offset[i] = p.position - m_Hips;
            m_Rotation[i] = p.rotation;
            if (m_IsCore[i]) { m_Loose[i] = Vec3.Zero; m_Spin[i] = 0f; continue; }
            // Head and limbs work loose outwards from the hips, each with a turn of its own.
            var outwards = m_Offset[i].LengthSquared() > 1e-6f ? Vec3.Normalize(m_Offset[i]) : MathX.Up;
            m_Loose[i] = outwards * apart + forward * (apart * 0.5f);
            var side = Vec3.Cross(outwards, forward);
            m_SpinAxis[i] = side.LengthSquared() > 1e-4f ? Vec3.Normalize(side) : m_Axis;
            m_Spin[i] = (i % 2 == 0 ? 1f : -1f) * (0.6f + 0.15f * i);
        }
        Pose();
    }

    protected override void FrameTick()
    {
        if (m_Settled) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        m_Time += dt;

        // A felled body: it topples faster the further over it is, and stops flat on its back.
        m_AngularSpeed += 10f * MathF.Sin(m_Angle) * dt;
        m_Angle += m_AngularSpeed * dt;
        if (m_Angle >= k_HalfPi)
        {
            m_Angle = k_HalfPi;
            m_AngularSpeed = m_AngularSpeed > 0.6f ? -0.15f * m_AngularSpeed : 0f;
        }
        m_Velocity.Y -= k_Gravity * dt;
        m_Hips += m_Velocity * dt;
        Pose();
        if (m_Time >= settleTime) m_Settled = true;
    }

    /// <summary>Places every part for the current fall; the body rests on the ground, and so does each loose piece.</summary>
    void Pose()
    {
        var group = Quat.CreateFromAxisAngle(m_Axis, m_Angle);
        float loose = SmoothStep((m_Time - 0.12f) / 0.7f);
        float lowestCore = float.MaxValue;
        for (int i = 0; i < m_Count; i++)
        {
            var p = m_Parts[i];
            var spin = m_Spin[i] != 0f ? Quat.CreateFromAxisAngle(m_SpinAxis[i], m_Spin[i] * loose) : Quat.Identity;
            var rot = Quat.Normalize(spin * group * m_Rotation[i]);
            var pos = m_Hips + MathX.Rotate(group, m_Offset[i] + m_Loose[i] * loose);
            float low = Lowest(i, pos, rot);
            if (m_IsCore[i]) lowestCore = MathF.Min(lowestCore, low);
            else if (low < m_Ground) pos.Y += m_Ground - low;
            p.position = pos;
            p.rotation = rot;
        }
        if (lowestCore >= m_Ground) return;
        // The body touches down: lift it out of the ground, let it bounce a little and slide to a stop.
        float lift = m_Ground - lowestCore;
        m_Hips.Y += lift;
        for (int i = 0; i < m_Count; i++)
            if (m_IsCore[i]) m_Parts[i].position += MathX.Up * lift;
        if (m_Velocity.Y < 0f) m_Velocity.Y = m_Velocity.Y < -1f ? -0.2f * m_Velocity.Y : 0f;
        var along = new Vec3(m_Velocity.X, 0f, m_Velocity.Z);
        float speed = along.Length();
        if (speed > 0f)
        {
            float slowed = MathF.Max(0f, speed - friction * Time.deltaTime);
            along *= slowed / speed;
            m_Velocity = new Vec3(along.X, m_Velocity.Y, along.Z);
        }
    }

    /// <summary>+1 or −1 along <paramref name="right"/>: away from the runner, or by where on the track
    /// the zombie stood when it is straight ahead.</summary>
    float AwaySide(Vec3 right)
    {
        var runner = m_Track?.characterController;
        float off = runner != null ? Vec3.Dot(m_Hips - runner.transform.position, right) : 0f;
        if (MathF.Abs(off) > 0.2f) return off > 0f ? 1f : -1f;
        return ((int)MathF.Floor(m_Hips.Z) & 1) == 0 ? 1f : -1f;
    }

    float Lowest(int i, Vec3 pos, Quat rot)
    {
        Vec3 a = m_BoxMin[i], b = m_BoxMax[i];
        float low = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vec3((c & 1) == 0 ? a.X : b.X, (c & 2) == 0 ? a.Y : b.Y, (c & 4) == 0 ? a.Z : b.Z);
            low = MathF.Min(low, pos.Y + MathX.Rotate(rot, corner).Y);
        }
        return low;
    }

    static float SmoothStep(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
