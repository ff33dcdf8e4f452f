
namespace HordeRunner.Game.Replays;

/// <summary>Where a run's seeds come from: a replay being played, the seed set on the track (the
/// bot, tests, the daily run), or the clock.</summary>
public static class RunSeeds
{
    /// <summary>The seed of the level laid behind the menu; kept for the next run's recording.</summary>
    public static int ForLevel(World world, int trackSeed)
    {
        int seed = ReplayPlayback.Of(world) is { } p ? p.replay.start.levelSeed : Pick(trackSeed);
        RunRecorder.Of(world).levelSeed = seed;
        return seed;
    }

    /// <summary>The seed of the run's own track.</summary>
    public static int ForRun(World world, int trackSeed) =>
        ReplayPlayback.Of(world) is { } p ? p.replay.start.seed : Pick(trackSeed);

    static int Pick(int trackSeed) => trackSeed != -1 ? trackSeed : unchecked((int)DateTime.Now.Ticks);
}
