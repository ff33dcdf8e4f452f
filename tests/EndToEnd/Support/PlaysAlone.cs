namespace HordeRunner.EndToEnd.Support;

/// <summary>Window tests whose seeded sessions must play as on a quiet machine run after the others,
/// alone. Beside the other window tests, pictures taken at set steps caught other moments of the run
/// (a Night session with no obstacle in any picture) and the window replay sessions ended before their
/// run did.</summary>
[CollectionDefinition(nameof(PlaysAlone), DisableParallelization = true)]
public sealed class PlaysAlone { }
