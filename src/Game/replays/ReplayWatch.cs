namespace HordeRunner.Game.Replays;

/// <summary>A WATCH button's wish to see a replay: kept in the world's registry until the host takes it
/// and shows the replay in a world of its own, then comes back to this one as it was.</summary>
public sealed class ReplayWatch
{
    RunReplay m_Asked;

    /// <summary>Asks to watch <paramref name="replay"/>; false (with a message) when there is none to watch.</summary>
    public static bool Ask(World world, RunReplay replay)
    {
        if (replay == null)
        {
            Log.Info("No replay to watch.");
            return false;
        }
        world.services.GetOrAdd<ReplayWatch>().m_Asked = replay;
        return true;
    }

    /// <summary>The replay asked for since the last call, or null.</summary>
    public static RunReplay Take(World world)
    {
        var watch = world.services.Get<ReplayWatch>();
        if (watch?.m_Asked == null) return null;
        var asked = watch.m_Asked;
        watch.m_Asked = null;
        return asked;
    }

    public static bool asked => World.Current?.services.Get<ReplayWatch>()?.m_Asked != null;
}
