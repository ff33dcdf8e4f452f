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

/// <summary>Marks a type as one of its world's services, which components can declare as a dependency.
/// A component type: a copy entering the world is registered under its type before any component of its
/// scene is created; the first one alive keeps the place (a later copy is the duplicate a kept-across-scenes
/// singleton destroys). A plain class with a constructor taking nothing (a holder of events or state): each
/// world makes its own when it is first needed.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class WorldServiceAttribute : Attribute { }
