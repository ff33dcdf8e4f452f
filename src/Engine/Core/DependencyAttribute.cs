namespace HordeRunner.Engine.Core;

/// <summary>Marks a component's field as something it needs from its world: the engine fills it from
/// <see cref="World.services"/> by the field's type when the component is created, before its
/// <c>OnCreate</c>. A service the world cannot give is an error naming the component and its path;
/// an <see cref="optional"/> one is simply left null.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DependencyAttribute : Attribute
{
    public bool optional { get; init; }
}

/// <summary>Marks a component type as one of its world's services: a copy entering the world is registered
/// under its type before any component of its scene is created, so the others can declare it. The first
/// one alive keeps the place (a later copy is the duplicate a kept-across-scenes singleton destroys).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WorldServiceAttribute : Attribute { }
