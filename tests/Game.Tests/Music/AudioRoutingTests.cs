using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Music;

/// <summary>Routing emitters to mixer groups, the countdown sound, and the music player as the
/// shipped scenes carry it.</summary>
public sealed class AudioRoutingTests : IDisposable
{
    readonly MusicKit m_Kit = new();
    GameTestHost Host => m_Kit.host;

    public void Dispose() => m_Kit.Dispose();

    /// <summary>
    /// The object is inactive while the component is added, so the group name is set before it
    /// first wakes. Callers read the source without stepping a frame, so the routing has to happen
    /// within SetActive(true).
    /// </summary>
    AudioSource Routed(string group)
    {
        var so = Host.world.CreateObject("Sound");
        var source = so.AddComponent<AudioSource>();
        so.SetActive(false);
        so.AddComponent<AssignOutputChannel>().mixerGroup = group;
        so.SetActive(true);
        return source;
    }

    [Theory]
    [InlineData("Music", "Master/Music")]
    [InlineData("SFX", "Master/SFX")]
    [InlineData("Master", "Master")]
    public void An_emitter_goes_to_the_group_of_that_exact_name(string group, string path)
    {
        m_Kit.Create("Music", 0f);
        Assert.Equal(path, Routed(group).outputAudioMixerGroup?.path);
    }

    [Fact]
    public void A_name_that_only_partly_matches_leaves_the_routing_alone_quietly()
    {
        m_Kit.Create("Music", 0f);
        // "Mus" is only the start of "Music": it must neither route nor log an error, whereas a
        // name that matches nothing, as in the next test, is logged.
        Assert.Null(Routed("Mus").outputAudioMixerGroup);
        Assert.Equal(0, Host.log.Count(LogLevel.Error));
    }

    [Fact]
    public void An_unknown_group_is_reported_by_name()
    {
        m_Kit.Create("Music", 0f);
        Assert.Null(Routed("Voices").outputAudioMixerGroup);
        Assert.True(Host.log.Has(LogLevel.Error, "Could not find any group called Voices"));
    }

    [Fact]
    public void Without_an_emitter_it_says_so_and_removes_itself()
    {
        m_Kit.Create("Music", 0f);
        var so = Host.world.CreateObject("Silent");
        so.AddComponent<AssignOutputChannel>().mixerGroup = "Music";
        // The removal is checked only after a frame has run. Exactly one error is allowed, and its
        // context must be the object, so that the log leads to the culprit.
        Host.Step();
        Assert.Null(so.GetComponent<AssignOutputChannel>());
        var line = Assert.Single(Host.log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("That object don't have any audio source, can't change it's output", line.Text);
        Assert.Same(so, line.Context);
    }

    [Fact]
    public void Without_a_music_player_the_routing_is_unchanged()
    {
        // The instance is static, so this first proves that no player is left from elsewhere,
        // which would make the next check meaningless.
        Assert.Null(MusicPlayer.instance);
        Assert.Null(Routed("Music").outputAudioMixerGroup);
    }

    [Fact]
    public void The_countdown_plays_after_half_a_second_and_switches_off_after_its_clip_length()
    {
        var so = Host.world.CreateObject("Countdown");
        // Kept inactive until the source has its clip, so the countdown starts with its 1.2 s
        // length known.
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        source.clip = new AudioClip("beeps", new float[(int)(1.2f * AudioClip.SampleRate)]);
        so.AddComponent<CountdownSound>();
        so.SetActive(true);
        Host.StepSeconds(0.45f);
        Assert.True(source.isPlaying);
        // At 0.45 s the delayed start already counts as playing, though no sample has been heard.
        // At 0.55 s samples advance, at 1.15 s the object is still on, and at 1.25 s it is off:
        // the 1.2 s run from switching on, not from the first sound.
        Assert.Equal(0, source.timeSamples);
        Host.StepSeconds(0.1f);
        Assert.True(source.timeSamples > 0);
        Host.StepSeconds(0.6f);
        Assert.True(so.activeSelf);
        Host.StepSeconds(0.1f);
        Assert.False(so.activeSelf);

        // Each time it is switched on it counts again.
        so.SetActive(true);
        // Time left over from the first round would switch the object off before 1.1 s; a full new
        // count ends between 1.1 and 1.25 s.
        Host.StepSeconds(1.1f);
        Assert.True(so.activeSelf);
        Host.StepSeconds(0.15f);
        Assert.False(so.activeSelf);
    }

    [Fact]
    public void The_title_and_game_scenes_share_one_music_player_playing_the_menu_theme_on_the_music_group()
    {
        Host.world.scenes.LoadSceneNow("Start");
        Host.StepSeconds(0.5f);
        var player = MusicPlayer.instance;
        Assert.NotNull(player);
        Assert.Equal("music_menu_base", player.GetStem(0).name);
        foreach (var stem in player.stems)
        {
            Assert.Equal("Master/Music", stem.source.outputAudioMixerGroup?.path);
            Assert.True(stem.source.isPlaying && stem.source.loop);
            // The stems are layers of one piece, so they must stand at the same sample as the
            // first.
            Assert.Equal(player.stems[0].source.timeSamples, stem.source.timeSamples);
        }
        // The layers that follow the speed belong to the run's piece, so they line up with its base.
        Assert.Equal(AudioLibrary.shared.GetClip("music_run_base").samples, player.stems[1].clip.samples);
        Assert.Equal(player.stems[1].clip.samples, player.stems[2].clip.samples);
        Assert.Equal(player.maxVolume, player.stems[0].source.volume);

        Host.world.scenes.LoadSceneNow("Main");
        Host.Step(2);
        Assert.Same(player, MusicPlayer.instance);
        // Inactive objects are counted too, so a second player that was merely switched off would
        // also fail.
        Assert.Single(Host.world.FindAll<MusicPlayer>(includeInactive: true));
        Assert.True(player.stems[0].source.isPlaying);
    }
}
