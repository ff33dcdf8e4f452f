namespace HordeRunner.Engine;

/// <summary>Collision world. Bodies, colliders, queries and contacts live here.</summary>
public sealed partial class PhysicsWorld
{
    readonly World m_World;
    internal PhysicsWorld(World world) => m_World = world;

    internal void OnComponentEnabled(Component c) { }
    internal void OnComponentDisabled(Component c) { }

    /// <summary>One fixed step: integrate bodies, resolve contacts, report trigger contacts.</summary>
    internal void Simulate(float dt) { }
}
