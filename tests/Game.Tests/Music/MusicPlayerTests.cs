using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Music;

public sealed class MusicPlayerTests : IDisposable
{
    readonly MusicKit m_Kit = new();
    GameTestHost Host => m_Kit.host;

    public void Dispose() => m_Kit.Dispose();

    static float[] Volumes(MusicPlayer p) => p.stems.Select(s => s.source.volume).ToArray();
    /// <summary>
    /// Counted in samples, so two stems that drift apart by a single sample already compare as
    /// different.
    /// </summary>
    static int[] Positions(MusicPlayer p) => p.stems.Select(s => s.source.timeSamples).ToArray();

    [Fact]
    public void Stems_start_together_and_stay_at_one_position()
    {
        var player = m_Kit.Create("Music", 0f, 0.3f, 0.6f);
        Host.Step(20);
        Assert.All(player.stems, s => Assert.True(s.source.isPlaying, s.source.sceneObject.name + " is not playing"));
        var positions = Positions(player);
        // Without this, stems that never advanced would all sit at 0 and pass the equality check
        // below.
        Assert.True(positions[0] > 0);
        Assert.All(positions, p => Assert.Equal(positions[0], p));
        Assert.All(player.stems, s => Assert.Same(s.clip, s.source.clip));
    }

    [Fact]
    public void After_the_short_start_only_the_always_heard_stems_are_up()
    {
        // Ratios of 0 and -1 both make a stem always heard; 0.3 needs speed and stays silent.
        var player = m_Kit.Create("Music", 0f, -1f, 0.3f);
        Host.Step(1);
        Assert.Equal(new[] { 0f, 0f, 0f }, Volumes(player));
        Host.StepSeconds(0.1f);
        Assert.Equal(new[] { player.maxVolume, player.maxVolume, 0f }, Volumes(player));
    }

    [Theory]
    [InlineData(0f, new[] { true, false, false })]
    [InlineData(0.49f, new[] { true, false, false })]
    [InlineData(0.5f, new[] { true, true, false })]
    [InlineData(0.8f, new[] { true, true, true })]
    [InlineData(1f, new[] { true, true, true })]
    public void Layers_are_heard_from_their_speed_ratio(float ratio, bool[] heard)
    {
        var player = m_Kit.Create("Music", 0f, 0.5f, 0.8f);
        // Lets the start-up raise the always heard stems first, so the loop below measures only
        // the layers.
        Host.StepSeconds(0.2f);
        // A run ticks the player once a frame; two seconds is longer than any fade.
        for (int i = 0; i < 120; i++) { player.UpdateVolumes(ratio); Host.Step(); }
        var expected = heard.Select(h => h ? player.maxVolume : 0f).ToArray();
        Assert.Equal(expected, Volumes(player));
    }

    [Fact]
    public void A_layer_fades_in_at_half_a_unit_per_second_and_out_again_when_the_speed_falls()
    {
        var player = m_Kit.Create("Music", 0f, 0.5f);
        player.maxVolume = 0.5f;
        Host.StepSeconds(0.2f);
        var layer = player.stems[1].source;
        // Thirty steps are half a second: 0.5 s at 0.5 per second gives 0.25.
        for (int i = 0; i < 30; i++) { player.UpdateVolumes(0.6f); Host.Step(); }
        Assert.Equal(0.25f, layer.volume, 3);
        // Another second would carry the layer to 0.75, but maxVolume stops it at 0.5, hence the
        // exact comparison.
        for (int i = 0; i < 60; i++) { player.UpdateVolumes(0.6f); Host.Step(); }
        Assert.Equal(0.5f, layer.volume);
        // Below the layer's ratio of 0.5 it falls at the same rate: 12 steps are 0.2 s, so 0.5
        // drops by 0.1.
        for (int i = 0; i < 12; i++) { player.UpdateVolumes(0.4f); Host.Step(); }
        Assert.Equal(0.4f, layer.volume, 3);
        Assert.Equal(0.5f, player.stems[0].source.volume);
    }

    [Fact]
    public void Each_state_theme_restarts_all_stems_in_sync_but_the_same_theme_does_not()
    {
        var player = m_Kit.Create("Music", 0f, 0.5f);
        var menu = player.GetStem(0);
        var run = MusicKit.Clip("run");
        var over = MusicKit.Clip("over");
        Host.StepSeconds(1f);
        int before = player.stems[0].source.timeSamples;

        // Menu entered again with the menu already playing: nothing restarts.
        Assert.False(player.SwapBaseStem(menu));
        Host.Step();
        Assert.True(player.stems[0].source.timeSamples > before);

        Assert.True(player.SwapBaseStem(run));
        Assert.Same(run, player.GetStem(0));
        // The swap stores the clip and mutes the base stem at once; the audible restart follows
        // over the next steps.
        Assert.Equal(0f, player.stems[0].source.volume);
        Host.Step(2);
        var positions = Positions(player);
        // A second of play lies behind the old position, so a smaller one two steps later proves a
        // restart.
        Assert.True(positions[0] < before);
        Assert.All(positions, p => Assert.Equal(positions[0], p));
        Assert.Same(run, player.stems[0].source.clip);
        Host.StepSeconds(0.1f);
        Assert.Equal(player.maxVolume, player.stems[0].source.volume);

        Assert.True(player.SwapBaseStem(over));
        // No step lies between the two swaps, so a new clip must count as current as soon as the
        // first call returns.
        Assert.False(player.SwapBaseStem(over));
        Host.Step();
        Assert.Same(over, player.stems[0].source.clip);
    }

    [Fact]
    public void Stem_access_outside_the_array_is_refused()
    {
        var player = m_Kit.Create("Music", 0f, 0.5f);
        var clip = MusicKit.Clip("x");
        Assert.Null(player.GetStem(2));
        Assert.Null(player.GetStem(-1));
        // Index 2 is one past the last stem: the call logs an error instead of throwing and stores
        // the clip nowhere.
        player.SetStem(2, clip);
        Assert.True(Host.log.Has(LogLevel.Error, "Trying to set an undefined stem"));
        Assert.DoesNotContain(player.stems, s => s.clip == clip);
        player.SetStem(1, clip);
        Assert.Same(clip, player.GetStem(1));
    }

    [Fact]
    public void A_later_music_player_removes_itself_and_the_first_keeps_playing()
    {
        var first = m_Kit.Create("First", 0f);
        Host.StepSeconds(0.5f);
        int position = first.stems[0].source.timeSamples;
        var second = m_Kit.Create("Second", 0f);
        Host.Step(2);
        Assert.True(second.sceneObject.isDestroyed);
        Assert.Same(first, MusicPlayer.instance);
        Assert.True(first.sceneObject.keepAcrossScenes);
        Assert.True(first.stems[0].source.timeSamples > position);
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void Volume_updates_allocate_nothing()
    {
        var player = m_Kit.Create("Music", 0f, 0.3f, 0.6f);
        Host.StepSeconds(0.2f);
        // The first passes warm the code up (the runtime may allocate while it compiles).
        Sweep(player);
        Sweep(player);
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(player);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The ratio climbs from 0 to 0.999, crossing both layer thresholds (0.3 and 0.6) in each pass,
    /// so the heard and the silent branch of each layer are exercised.
    /// </summary>
    static void Sweep(MusicPlayer player)
    {
        for (int i = 0; i < 1000; i++) player.UpdateVolumes(i / 1000f);
    }
}
