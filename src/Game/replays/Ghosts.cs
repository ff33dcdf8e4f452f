namespace HordeRunner.Game.Replays;

/// <summary>The ghost of the best run by distance: its track is made on a worker thread while the
/// menu shows (again only when a better run was kept), and each run the player starts gets it beside
/// him, unless the settings turned it off. Worlds that play a replay have none.</summary>
public sealed class Ghosts
{
    volatile GhostTrack m_Ready;
    string m_Source;
    GhostRunner m_Runner;
    Label m_Gap;

    public static Ghosts Of(World world) => world.services.GetOrAdd<Ghosts>();
    public GhostTrack ready => m_Ready;
    public GhostRunner runner => m_Runner;
    /// <summary>The track being made, for tests to wait on.</summary>
    public Task building { get; private set; } = Task.CompletedTask;

    /// <summary>Starts making the ghost of the best run kept, if it changed since the last one made.</summary>
    public void Prepare(World world)
    {
        var store = ReplayStore.Of(world);
        if (store == null || !PlayerSettings.current.ghost || ReplayPlayback.Of(world) != null || world.content == null) return;
        var file = new FileInfo(store.bestDistancePath);
        if (!file.Exists) return;
        string source = file.FullName + "@" + file.LastWriteTimeUtc.Ticks + "/" + file.Length;
        if (source == m_Source) return;
        m_Source = source;
        var replay = ReplayStore.Load(file.FullName, out var error);
        if (replay == null) { Log.Warning("The best run's replay cannot be read for its ghost: " + error + "."); return; }
        var content = world.content.shared != null ? new ReplayContent(world.content.shared) : new ReplayContent(world.content.root);
        building = Task.Run(() =>
        {
            try { m_Ready = GhostTrack.Build(replay, content); }
            catch (Exception e) { Log.Warning("The best run's ghost could not be made: " + e.Message); }
        });
    }

    /// <summary>A run starts: the ghost follows it when one is ready and wanted.</summary>
    public void RunStarted(World world, TrackManager track, GameState screen)
    {
        var ghost = m_Ready;
        if (ghost == null || !PlayerSettings.current.ghost || ReplayPlayback.Of(world) != null) { m_Runner?.Stop(); return; }
        if (m_Runner == null || !m_Runner.isAlive)
        {
            var so = world.CreateObject("Ghost", track.transform.parent);
            m_Runner = so.AddComponent<GhostRunner>();
            m_Gap = UiBuild.Label(world, screen.canvas.transform, "GhostGap", new Vec2(0, 230), new Vec2(300, 40), "", 28);
            m_Gap.color = Color.FromHex("#9fd4ff");
            m_Gap.outline = true;
        }
        m_Runner.Follow(ghost, track, m_Gap);
    }

    public void RunEnded() => m_Runner?.Stop();
}
