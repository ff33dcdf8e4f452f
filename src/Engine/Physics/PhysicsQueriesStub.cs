namespace HordeRunner.Engine;

// Placeholder until the physics queries land; lets game code that asks for overlaps compile.
public sealed partial class PhysicsWorld
{
    public int OverlapBox(Vec3 center, Vec3 halfExtents, Quat rotation, Collider[] results, int layerMask) => 0;
}
