namespace HordeRunner.Engine.Physics;

/// <summary>One ray hit: the collider, the world point, the surface normal there and the distance along the ray.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vec3 point;
    public Vec3 normal;
    public float distance;

    public Transform transform => collider?.transform;
    public SceneObject sceneObject => collider?.sceneObject;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
}
