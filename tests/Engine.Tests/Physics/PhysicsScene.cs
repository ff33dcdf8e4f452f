
namespace HordeRunner.Engine.Tests.Physics;

/// <summary>Builds small physics scenes for the tests.</summary>
internal sealed class PhysicsScene
{
    public readonly World world = new();
    public PhysicsWorld physics => world.physics;

    public BoxCollider Box(string name, Vec3 position, Vec3 size, int layer = 0, bool trigger = false, Quat? rotation = null, Transform parent = null)
    {
        var so = world.CreateObject(name, parent);
        so.layer = layer;
        // A world position, even under a parent: a box placed at z 130 below a segment at z 100
        // sits 30 from the segment.
        so.transform.position = position;
        if (rotation.HasValue) so.transform.rotation = rotation.Value;
        var c = new BoxCollider { size = size, isTrigger = trigger };
        so.AddComponent(c);
        return c;
    }

    public SphereCollider Sphere(string name, Vec3 position, float radius, int layer = 0, bool trigger = false, Transform parent = null)
    {
        var so = world.CreateObject(name, parent);
        so.layer = layer;
        so.transform.position = position;
        var c = new SphereCollider { radius = radius, isTrigger = trigger };
        so.AddComponent(c);
        return c;
    }

    /// <summary>
    /// The height includes both caps and direction 1 is the y axis: height 4 centred at y 2.5
    /// reaches down to y 0.5.
    /// </summary>
    public CapsuleCollider Capsule(string name, Vec3 position, float radius, float height, int direction = 1, int layer = 0, bool trigger = false)
    {
        var so = world.CreateObject(name);
        so.layer = layer;
        so.transform.position = position;
        var c = new CapsuleCollider { radius = radius, height = height, direction = direction, isTrigger = trigger };
        so.AddComponent(c);
        return c;
    }

    /// <summary>A body with a box collider whose bottom face is at the object's position.</summary>
    public Rigidbody BoxBody(string name, Vec3 position, Vec3 size, bool kinematic = false)
    {
        var so = world.CreateObject(name);
        so.transform.position = position;
        var rb = so.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        // Raising the centre by half the height puts the bottom face at local y 0, so a body
        // resting on ground at y 0 reports y 0.
        so.AddComponent(new BoxCollider { size = size, center = new Vec3(0, size.Y / 2, 0) });
        return rb;
    }

    /// <summary>One frame of exactly one fixed step.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) world.Step(world.time.fixedDeltaTime);
    }
}
