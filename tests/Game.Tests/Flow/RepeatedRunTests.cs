using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>The shipped game played run after run, by RUN AGAIN and by the menu: every run must
/// start on a freshly laid track with the runner on its ground, and end on an obstacle.</summary>
public sealed class RepeatedRunTests : IDisposable
{
    // Left alone in the centre lane the runner meets an obstacle long before this.
    const float k_MaxRunDistance = 1500f;
    /// <summary>
    /// Simulated seconds counted by PlayOneRun once the runner moves; passing either this or the
    /// distance limit fails the run.
    /// </summary>
    const float k_MaxRunSeconds = 200f;

    readonly GameTestHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    TrackManager track => TrackManager.instance;

    /// <summary>
    /// Also dismisses the tutorial offer, so the caller can click Run straight away.
    /// </summary>
    void ToMenu()
    {
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.AcceptTermsIfAsked();
        m_Host.Click("TitleCanvas/Start");
        WaitForMenu("the first menu");
        m_Host.Click("LoadoutCanvas/TutorialBlocker/Card/Skip");
    }

    /// <summary>
    /// The managers existing does not show that the menu is back after a run, so the top state must
    /// be the menu's and the curtain must be down as well.
    /// </summary>
    void WaitForMenu(string what) =>
        m_Host.StepUntil(() => GameManager.instance != null && track != null && GameManager.instance.topState is LoadoutState && track.initialized
            && !SceneController.instance.loaderCanvas.activeSelf, 15, what);

    [Theory]
    [InlineData("run again")]
    [InlineData("menu")]
    public void Three_runs_in_a_row_each_start_on_a_fresh_track_and_end_on_an_obstacle(string way)
    {
        ToMenu();
        AssertMenuShowsLevel("the first menu");
        m_Host.Click("LoadoutCanvas/Run");
        // Both ways out of game over end with a new run starting, which is what PlayOneRun
        // expects; the third run is the last and is left on its summary.
        for (int run = 1; run <= 3; run++)
        {
            PlayOneRun(run);
            if (run == 3) break;
            if (way == "run again")
            {
                m_Host.Click("GameOverCanvas/Again");
                // The curtain hides the rebuild; the new run starts behind it.
                m_Host.StepUntil(() => GameManager.instance.topState is GameState, 15, $"run {run + 1} to begin");
            }
            else
            {
                m_Host.Click("GameOverCanvas/Menu");
                WaitForMenu($"the menu after run {run}");
                AssertMenuShowsLevel($"the menu after run {run}");
                m_Host.Click("LoadoutCanvas/Run");
            }
        }
        Assert.DoesNotContain(m_Host.log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void With_the_shipped_remote_configuration_a_new_player_gets_no_banner_and_interstitials_ten_minutes_apart_from_the_third_run_on()
    {
        var shipped = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.contentPath, "services", "remote-config.json")));
        foreach (var p in shipped.RootElement.EnumerateObject())
            m_Host.remote.values[p.Name] = p.Value.ValueKind == System.Text.Json.JsonValueKind.Number ? p.Value.GetInt32() : p.Value.GetBoolean();
        var start = new DateTime(2026, 1, 1, 12, 0, 0);
        var previousClock = AdMediationController.clock;
        AdMediationController.clock = () => start.AddSeconds(m_Host.world.time.unscaledTime);
        try
        {
            ToMenu();
            m_Host.remote.Complete();
            // A banner is there to be shown: the defaults choose not to.
            m_Host.ads.RaiseBannerLoaded();
            var loads = new List<(float at, int run)>();
            m_Host.Click("LoadoutCanvas/Run");
            for (int run = 1; m_Host.world.time.unscaledTime < 1300; run++)
            {
                PlayOneRun(run);
                Assert.True(m_Host.ads.Count("displayBanner") == 0, $"a banner in run {run}");
                int before = m_Host.ads.Count("loadInterstitial");
                m_Host.Click("GameOverCanvas/Menu");
                if (m_Host.ads.Count("loadInterstitial") > before) loads.Add((m_Host.world.time.unscaledTime, run));
                WaitForMenu($"the menu after run {run}");
                m_Host.Click("LoadoutCanvas/Run");
            }
            Assert.NotEmpty(loads);
            Assert.True(loads[0].at > 600 && loads[0].run >= 3, $"first interstitial after {loads[0].at:0} s, after run {loads[0].run}");
            for (int i = 1; i < loads.Count; i++)
                Assert.True(loads[i].at - loads[i - 1].at > 600, $"interstitials at {loads[i - 1].at:0} s and {loads[i].at:0} s");
        }
        finally { AdMediationController.clock = previousClock; }
    }

    /// <summary>
    /// Expects the game state on top, with the countdown still to finish, and returns with the
    /// game-over state on top.
    /// </summary>
    void PlayOneRun(int run)
    {
        Assert.IsType<GameState>(GameManager.instance.topState);
        m_Host.StepUntil(() => track.isMoving, 15, $"run {run}'s countdown to end");
        // Distance and score must both have been reset; a value carried over from the last run
        // would show here.
        Assert.True(track.worldDistance < 1f, $"run {run} starts at {track.worldDistance} m, not at the start");
        Assert.Equal(0, track.score);
        m_Host.StepSeconds(2f);
        AssertTrackUnderRunner($"run {run} after 2 s");

        var character = track.characterController;
        float seconds = 0;
        // Stops on the last life lost or when the game state is left, whichever a one-second step
        // reveals first.
        while (character.currentLife > 0 && GameManager.instance.topState is GameState)
        {
            m_Host.StepSeconds(1f);
            seconds += 1f;
            // Headless nothing draws, so the camera is placed here as the window places it every frame.
            Camera.GetMain(m_Host.world).UpdatePlacement(5f);
            Assert.True(seconds < k_MaxRunSeconds && track.worldDistance < k_MaxRunDistance,
                $"run {run} never ended: {track.worldDistance} m after {seconds} s");
            // Repeats the track check every tenth second, and only while the track moves.
            if (track.isMoving && (int)seconds % 10 == 0) AssertTrackUnderRunner($"run {run} at {track.worldDistance:0} m");
        }
        // A death must have recorded its obstacle, so a run that ended in some other way does not
        // count.
        Assert.NotNull(character.characterCollider.deathData.obstacleType);
        m_Host.StepUntil(() => GameManager.instance.topState is GameOverState, 20, $"the summary of run {run}");
    }

    /// <summary>What a player sees during a run: laid segments ahead with obstacles on them, and the
    /// runner standing on the ground of the segment it is in.</summary>
    void AssertTrackUnderRunner(string when)
    {
        var segments = track.segments;
        Assert.True(segments.Count >= 5, $"{when}: {segments.Count} segments laid");
        int obstacles = 0;
        foreach (var s in segments)
        {
            // Checked before the segment's contents are read, so a leftover from the last run is
            // reported by name of fault and moment.
            Assert.False(s.sceneObject.isDestroyed, $"{when}: a destroyed segment is still on the track");
            Assert.True(s.sceneObject.activeInHierarchy, $"{when}: segment {s.sceneObject.name} is hidden");
            obstacles += s.objectRoot.GetComponentsInChildren<Obstacle>().Count;
        }
        // The obstacles are summed over all segments, so single segments may be bare.
        Assert.True(obstacles > 0, $"{when}: no obstacle on the {segments.Count} segments ahead");

        var body = track.characterController.transform.position;
        Assert.True(body.Y > -0.5f && body.Y < 3f, $"{when}: the runner is at height {body.Y}");
        // The ray starts 1 above the runner and reaches 5 down, so it finds ground up to 4 below
        // his position, and it tests the Ground layer only.
        Assert.True(m_Host.world.physics.Raycast(body + new Vec3(0, 1f, 0), new Vec3(0, -1, 0), 5f, 1 << LayerMask.NameToLayer("Ground"), false),
            $"{when}: no ground under the runner at {body}");
        var model = track.characterController.character;
        Assert.NotNull(model);
        Assert.True(model.sceneObject.activeInHierarchy, $"{when}: the runner's model is hidden");
    }

    /// <summary>The menu shows the level's first segment and the runner standing on it.</summary>
    void AssertMenuShowsLevel(string when)
    {
        // Exactly one: a second segment in the list would mean track from a run is still laid.
        Assert.Single(track.segments);
        var segment = track.segments[0];
        Assert.True(segment.sceneObject.activeInHierarchy && !segment.sceneObject.isDestroyed, $"{when}: the backdrop segment is missing");
        var model = track.characterController.character;
        Assert.NotNull(model);
        Assert.True(model.sceneObject.activeInHierarchy, $"{when}: the runner is not shown");
        var body = track.characterController.transform.position;
        Assert.True(m_Host.world.physics.Raycast(body + new Vec3(0, 1f, 0), new Vec3(0, -1, 0), 5f, 1 << LayerMask.NameToLayer("Ground"), false),
            $"{when}: the runner at {body} stands on no ground");
        // Nothing else of the last run is left lying about.
        Assert.Empty(track.pastSegments);

        // The camera stands by the runner and looks down the street he is about to run (a long step ends
        // any blend between rigs); he himself is shown on the menu's runner panel.
        var camera = Camera.GetMain(m_Host.world);
        camera.UpdatePlacement(5f);
        // Aims 1 above the model's origin, not at its feet.
        var toRunner = model.transform.position + new Vec3(0, 1, 0) - camera.transform.position;
        Assert.True(toRunner.Length() < 12f, $"{when}: the camera is {toRunner.Length():0} units from the runner");
        // A point 10 ahead of the runner must lie within 30 degrees of the camera's forward
        // direction, which means a cosine above about 0.87.
        var toStreet = body + new Vec3(0, 0, 10) - camera.transform.position;
        float cos = Vec3.Dot(Vec3.Normalize(toStreet), camera.transform.forward);
        Assert.True(cos > MathF.Cos(30 * MathX.Deg2Rad), $"{when}: the street ahead is off the camera's view (cos {cos:0.00})");
        var preview = m_Host.world.FindFirst<LoadoutPreview>();
        // The panel's model may not be there yet when the menu appears, so it is awaited before
        // being inspected.
        m_Host.StepUntil(() => preview.model != null, 3, when + ": the runner on the panel");
        Assert.True(preview.previewCamera.enabled && preview.model.activeInHierarchy, $"{when}: the runner panel shows no runner");
    }
}
