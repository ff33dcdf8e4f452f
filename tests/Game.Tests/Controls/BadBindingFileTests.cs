using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Controls;

/// <summary>A settings file whose controls name no key (a number, a button past the pad's): the action keeps
/// its default keys, the log says so once, and the shipped game steers as ever.</summary>
public sealed class BadBindingFileTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    TrackManager track => TrackManager.instance;

    void Tap(Key k, int frames = 10)
    {
        m_Host.input.Press(k);
        m_Host.Step(frames);
    }

    [Theory]
    [InlineData("99999")]
    [InlineData("-5")]
    [InlineData("1")]
    [InlineData("Pad:99999")]
    [InlineData("Pad:-1")]
    [InlineData("Count")]
    public void A_binding_that_names_no_key_is_refused_at_load_and_the_runner_still_jumps_and_steers(string entry)
    {
        File.WriteAllText(Path.Combine(m_Host.dataDir, "settings.json"), $$"""{ "controls": { "Jump": ["{{entry}}"], "Left": ["Pad:DpadLeft", "{{entry}}"] } }""");
        // As the host reads it at start.
        PlayerSettings.current = PlayerSettings.Load(m_Host.dataDir);

        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.Step(10);
        m_Host.AcceptTermsIfAsked();
        m_Host.Step(5);
        Tap(Key.Enter);                   // START
        m_Host.StepUntil(() => GameManager.instance != null && track != null && track.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        var loadout = (LoadoutState)GameManager.instance.FindState("Loadout");
        loadout.SkipTutorial();
        m_Host.StepUntil(() => loadout.runButton.IsInteractable(), 5, "the run button");
        m_Host.Step(10);
        Tap(Key.Enter);                   // RUN!
        track.characterController.CheatInvincible(true);
        m_Host.StepUntil(() => track.isMoving, 8, "the countdown to end");

        Tap(Key.Left, 2);
        Assert.Equal(0, track.characterController.currentLane);
        m_Host.input.Press(Key.Up);
        // Up is Jump's default key: the runner leaves the ground within half a second.
        m_Host.StepUntil(() => track.characterController.isJumping, 0.5f, "the jump");

        var lines = m_Host.log.Lines.Where(l => l.Text.StartsWith("Controls:")).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Contains(lines, l => l.Text.StartsWith("Controls: Jump lists \"" + entry + "\", which names no key or button; Jump keeps its default bindings."));
        Assert.Equal(0, m_Host.log.Count(LogLevel.Error));
    }
}
