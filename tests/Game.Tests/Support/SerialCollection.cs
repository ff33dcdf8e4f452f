namespace HordeRunner.Game.Tests.Support;

/// <summary>Tests that measure the whole process (wall clock, process-wide counts) or use fixed paths run
/// alone, after the parallel ones. Each member says why in one line.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Serial";
}
