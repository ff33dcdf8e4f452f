using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Widgets;

/// <summary>The power-up icon's draining bar and the version label's hidden tutorial shortcut.</summary>
public sealed class WidgetTests : IDisposable
{
    /// <summary>A power-up whose running time the test moves by hand.</summary>
    sealed class TimedPowerup : Consumable
    {
        public override ConsumableType GetConsumableType() => ConsumableType.SCORE_MULTIPLAYER;
        /// <summary>
        /// Adds to the elapsed time directly, so the bar depends on the seconds given here and not
        /// on the number of frames stepped.
        /// </summary>
        public void Run(float seconds) => m_SinceStart += seconds;
    }

    readonly GameTestHost m_Host = new();

    public void Dispose()
    {
        m_Host.Dispose();
    }

    (PowerupIcon icon, TimedPowerup powerup) IconFor(float duration)
    {
        var powerup = m_Host.world.CreateObject("Multiplier").AddComponent<TimedPowerup>();
        powerup.duration = duration;
        powerup.icon = Sprite.Icon(SpriteShape.Star);
        var copy = m_Host.world.Instantiate(m_Host.world.content.LoadTemplate("powerupIcon"));
        var icon = copy.GetComponent<PowerupIcon>();
        // Linked before the copy is switched on, so the icon is not activated by this helper
        // without a power-up to read.
        icon.linkedConsumable = powerup;
        copy.SetActive(true);
        return (icon, powerup);
    }

    /// <summary>
    /// Fill is 1 - elapsed / duration, held at 0 once time is up: 6 s of 8 leaves 0.25, and 12 s of
    /// 10 still gives 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f)]
    [InlineData(10f, 2.5f, 0.75f)]
    [InlineData(8f, 6f, 0.25f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(10f, 12f, 0f)]
    public void The_bar_drains_over_the_power_ups_duration(float duration, float elapsed, float fill)
    {
        var (icon, powerup) = IconFor(duration);
        m_Host.Step();
        Assert.Same(powerup.icon, icon.icon.sprite);
        Assert.Equal(FillMethod.Radial360, icon.slider.fillMethod);
        powerup.Run(elapsed);
        m_Host.Step();
        Assert.Equal(fill, icon.slider.fillAmount, 4);
    }

    [Fact]
    public void A_second_pickup_refills_the_bar()
    {
        var (icon, powerup) = IconFor(10f);
        m_Host.Step();
        powerup.Run(9f);
        m_Host.Step();
        Assert.Equal(0.1f, icon.slider.fillAmount, 4);
        powerup.ResetTime();
        m_Host.Step();
        Assert.Equal(1f, icon.slider.fillAmount);
    }

    [Fact]
    public void Frames_with_a_draining_icon_allocate_nothing()
    {
        var (_, powerup) = IconFor(10f);
        // Warm-up frames keep one-time allocations out of the measurement.
        m_Host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 50 steps of 0.1 s use 5 of the 10 seconds, so the bar is still draining in each measured
        // frame. The counter covers this thread alone, so tests running in parallel do not disturb
        // it.
        for (int i = 0; i < 50; i++) { powerup.Run(0.1f); m_Host.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    void BootToTitle()
    {
        m_Host.world.scenes.LoadSceneNow("Boot");
        // The instance is tested for null before its loader canvas is read, since the condition
        // also runs on frames before the controller exists.
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null
            && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title screen");
        m_Host.AcceptTermsIfAsked();
    }

    /// <summary>
    /// A save file that does not exist yet counts as not done. Reading the file, not the live
    /// instance, shows that the flag was really saved.
    /// </summary>
    static bool TutorialDoneOnDisk(string dataDir) =>
        File.Exists(Path.Combine(dataDir, "save.bin")) && PlayerData.ReadFile(Path.Combine(dataDir, "save.bin"), out _).tutorialDone;

    [Fact]
    public void The_title_shows_the_version_and_only_the_fourth_tap_marks_the_tutorial_done()
    {
        BootToTitle();
        var label = m_Host.world.Find("TitleCanvas").Find("Version").GetComponent<Label>();
        Assert.Equal("Version: " + GoogleServicesManager.installedVersion, label.text);
        for (int tap = 1; tap <= 3; tap++)
        {
            m_Host.Click("TitleCanvas/Version");
            // Memory and disk are both checked after each tap, so a flag set or saved too early is
            // caught at the tap that did it.
            Assert.False(PlayerData.instance.tutorialDone, "tap " + tap);
            Assert.False(TutorialDoneOnDisk(m_Host.dataDir), "tap " + tap);
        }
        m_Host.Click("TitleCanvas/Version");
        Assert.True(PlayerData.instance.tutorialDone);
        // The save must be on disk within the two frames a click takes.
        Assert.True(TutorialDoneOnDisk(m_Host.dataDir));
        Assert.Equal(4, m_Host.world.Find("TitleCanvas").Find("Version").GetComponent<VersionInfo>().tutorial);
    }
}
