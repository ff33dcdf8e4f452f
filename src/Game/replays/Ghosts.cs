namespace HordeRunner.Game.Replays;

/// <summary>The ghosts a run races: the best run by distance, and on the daily run the day's best
/// daily run, on the very same track. Their tracks are made on a worker thread while the menu shows
/// (again only when a better run was kept), and each run the player starts gets its ghost beside him,
/// unless the settings turned it off. Worlds that play a replay have none.</summary>
public sealed class Ghosts
{
    /// <summary>One kept replay a ghost is made from, and the ghost made of it.</summary>
    sealed class Source
    {
        volatile GhostTrack m_Ready;
        string m_Seen;
        public GhostTrack ready => m_Ready;
        /// <summary>The runner and accessory of the run kept, known before its ghost is made.</summary>
        public string character { get; private set; }
        public int accessory { get; private set; }
        public Task building { get; private set; } = Task.CompletedTask;
        /// <summary>A ghost is made or on its way.</summary>
        public bool wanted => m_Ready != null || !building.IsCompleted;

        public void Prepare(string path, ReplayContent content, bool collectFirst)
        {
            var file = new FileInfo(path);
            if (!file.Exists) { m_Seen = null; m_Ready = null; return; }
            string seen = file.FullName + "@" + file.LastWriteTimeUtc.Ticks + "/" + file.Length;
            if (seen == m_Seen) return;
            m_Seen = seen;
            var replay = ReplayStore.Load(file.FullName, out var error);
            if (replay == null) { Log.Warning("The replay " + file.Name + " cannot be read for its ghost: " + error + "."); return; }
            character = replay.start.character;
            accessory = replay.start.accessory;
            building = Task.Run(() =>
            {
                // Where nobody watches, what start-up and the run left behind is collected first, so the ghost's
                // world is made in that room instead of in more memory from the system (the headless session's
                // peak working set); in the window the pause could cost a frame of the menu.
                if (collectFirst) GC.Collect();
                // A run of another game version or other content races no more (it would not play the same).
                if (ReplayVerifier.Check(replay, content) is { } refused) { Log.Info("No ghost of " + file.Name + ": " + refused + "."); return; }
                try { m_Ready = GhostTrack.Build(replay, content); }
                catch (Exception e) { Log.Warning("The ghost of " + file.Name + " could not be made: " + e.Message); }
            });
        }
    }

    readonly Source m_Best = new(), m_Daily = new();
    GhostRunner m_Runner;
    Label m_Gap;

    public static Ghosts Of(World world) => world.services.GetOrAdd<Ghosts>();
    /// <summary>The best run's ghost, once made.</summary>
    public GhostTrack ready => m_Best.ready;
    /// <summary>The day's best daily run's ghost, once made.</summary>
    public GhostTrack dailyReady => m_Daily.ready;
    public GhostRunner runner => m_Runner;
    /// <summary>The tracks being made, for tests to wait on.</summary>
    public Task building => Task.WhenAll(m_Best.building, m_Daily.building);

    /// <summary>Starts making the ghosts of the runs kept, where they changed since the last ones made.</summary>
    public void Prepare(World world)
    {
        var store = ReplayStore.Of(world);
        if (store == null || !PlayerSettings.current.ghost || ReplayPlayback.Of(world) != null || world.content == null) return;
        var content = ReplayContent.Of(world);
        bool unwatched = world.backends.unwatched;
        m_Best.Prepare(store.bestDistancePath, content, unwatched);
        m_Daily.Prepare(store.DailyPath(DailyRun.today), content, unwatched);
    }

    /// <summary>A run starts: the ghost follows it when one is ready and wanted.</summary>
    public void RunStarted(World world, TrackManager track, GameState screen)
    {
        var source = RunRules.daily(world) ? m_Daily : m_Best;
        if (!source.wanted || !PlayerSettings.current.ghost || ReplayPlayback.Of(world) != null) { m_Runner?.Stop(); return; }
        if (m_Runner == null || !m_Runner.isAlive)
        {
            var so = world.CreateObject("Ghost", track.transform.parent);
            m_Runner = so.AddComponent<GhostRunner>();
            m_Gap = UiBuild.Label(world, screen.canvas.transform, "GhostGap", new Vec2(0, 230), new Vec2(300, 40), "", 28);
            m_Gap.color = Color.FromHex("#9fd4ff");
            m_Gap.outline = true;
        }
        m_Runner.Follow(() => source.ready, source.character, source.accessory, track, m_Gap);
    }

    public void RunEnded() => m_Runner?.Stop();
}
