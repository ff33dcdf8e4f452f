namespace HordeRunner.Engine.Physics;

public enum ForceMode
{
    /// <summary>Continuous force (mass-scaled), applied over the next step.</summary>
    Force,
    /// <summary>Continuous acceleration (mass ignored), applied over the next step.</summary>
    Acceleration,
    /// <summary>Instant velocity change of force ÷ mass.</summary>
    Impulse,
    /// <summary>Instant velocity change, mass ignored.</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
}

/// <summary>A physics body. Non-kinematic bodies fall under world gravity (when
/// <see cref="useGravity"/>), move by their velocity each fixed step and are pushed out of solid
/// colliders. Bodies never rotate from contacts, so the rotation constraints are always met.
/// Colliders on this object and below it (down to another body) belong to the body.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public Vec3 velocity;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public RigidbodyConstraints constraints;

    internal Vec3 m_Acceleration;
    internal bool m_HasMove;
    internal Vec3 m_MoveTarget;
    internal bool m_Registered;
    internal int m_Slot = -1;
    internal readonly List<Collider> m_Colliders = new();

    /// <summary>The body's world position (its transform's); setting it moves the body at once.</summary>
    public Vec3 position { get => transform.position; set => transform.position = value; }

    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        float m = mass > 0 ? mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: m_Acceleration += force / m; break;
            case ForceMode.Acceleration: m_Acceleration += force; break;
            case ForceMode.Impulse: velocity += force / m; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> at the next physics step (kinematic or not).</summary>
    public void MovePosition(Vec3 target) { m_MoveTarget = target; m_HasMove = true; }

    internal Vec3 ApplyPositionConstraints(Vec3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }
}
