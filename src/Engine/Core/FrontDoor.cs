using System.Runtime.CompilerServices;

namespace HordeRunner.Engine.Core;

/// <summary>What a static front door (<c>TrackManager.instance</c>, <c>PlayerSettings.current</c>, a static
/// event) reads: the registry of the world running on the calling thread. Front doors are for callers
/// outside the scene graph (the host, tools, tests) and for the static classes whose state each world keeps
/// for itself; a component declares what it needs with <see cref="DependencyAttribute"/> fields instead.
/// A thread with no world fails here with a clear message (see <see cref="WorldServices.current"/>).</summary>
public static class FrontDoor
{
    /// <summary>What the thread's world has registered under <typeparamref name="T"/>, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Get<T>() where T : class => WorldServices.current.Get<T>();

    /// <summary>The registered component while it is alive, else null (a destroyed one still holding its slot).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Live<T>() where T : Component => WorldServices.current.Get<T>() is { isAlive: true } c ? c : null;

    /// <summary>The thread's world's own <typeparamref name="T"/>, made on first use: the state of a static class, one per world.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T State<T>() where T : class, new() => WorldServices.current.GetOrAdd<T>();

    /// <summary>Registers <paramref name="value"/> in the thread's world (the host installing a service or settings).</summary>
    public static void Set<T>(T value) where T : class => WorldServices.current.Set(value);
}
