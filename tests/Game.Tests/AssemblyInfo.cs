// Game tests run side by side: each world keeps its singletons, services and settings in its own registry.
// The few that must run alone are in the "Serial" collection (see SerialCollection).


namespace HordeRunner.Game.Tests
{
    static class TestThreads
    {
        // The runner builds a test's fixture on whichever of its threads comes free, before the test's world
        // exists; those threads may set a world up as the host's main thread does.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void AllowSetUp() => WorldServices.AllowSetUpOnAnyThread();
    }
}
