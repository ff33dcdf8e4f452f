/*
 * Checks the sounds in the repository's content/audio folder instead of made-up recipes. The
 * library is found by walking up from the test binaries, then loaded and rendered once on first
 * use, and the tests share that one instance. They measure the samples themselves: peak level,
 * length, loop seams and silence at the end. RecipeTests.AssertSeamless and SynthTests.Rms supply
 * two of those measurements.
 */
namespace HordeRunner.Engine.Tests.Audio;

/// <summary>The game's own sound content: every recipe loads, the effects the game plays exist,
/// the three themes have matching stems, and loops are seamless.</summary>
public class ShippedSoundTests
{
    /// <summary>
    /// Lazy runs the load once even when tests ask for it in parallel, so rendering is paid for a
    /// single time. If loading throws, Lazy keeps the exception and the tests that use it fail with
    /// the same one.
    /// </summary>
    static readonly Lazy<AudioLibrary> s_Lib = new(() =>
    {
        var lib = AudioLibrary.Load(Path.Combine(FindContent(), "audio"));
        lib.RenderAll();
        return lib;
    });

    /// <summary>The shipped sounds, every one rendered.</summary>
    internal static AudioLibrary rendered => s_Lib.Value;

    internal static string FindContent()
    {
        // Climbs from the output folder until a parent holds content/audio. Parent is null at the
        // drive root, which ends the loop and leads to the exception. The result is the content
        // folder itself, so callers add "audio".
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "audio"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/audio");
    }

    [Fact]
    public void Every_recipe_loads_without_errors()
    {
        Assert.Equal(0, s_Lib.Value.fileErrors);
        Assert.Contains("MainMixer", s_Lib.Value.mixerNames);
        var m = s_Lib.Value.GetMixer("MainMixer");
        Assert.Equal("Master/Music", m.FindGroup("Music").path);
        Assert.True(m.SetFloat("MasterSFXVolume", -10f));
    }

    [Theory]
    [InlineData("sfx_coin")] [InlineData("sfx_premium")] [InlineData("sfx_jump")] [InlineData("sfx_slide")]
    [InlineData("sfx_lane")] [InlineData("sfx_hit")] [InlineData("sfx_death")] [InlineData("sfx_zombie_groan_1")]
    [InlineData("sfx_zombie_groan_2")] [InlineData("sfx_zombie_splat")] [InlineData("sfx_powerup")]
    [InlineData("sfx_countdown")] [InlineData("sfx_beep")] [InlineData("sfx_go")] [InlineData("sfx_click")]
    [InlineData("sfx_barricade_smash")] [InlineData("sfx_roulette_tick")] [InlineData("sfx_reward")]
    public void Each_effect_is_audible_and_not_clipped(string name)
    {
        var c = s_Lib.Value.GetClip(name);
        Assert.NotNull(c);
        float peak = 0;
        foreach (var v in c.data) peak = Math.Max(peak, Math.Abs(v));
        // Both ends are inclusive, so a peak of exactly 1 passes. Below 0.2 the effect counts as
        // too quiet, and the length is held between 0.01 and 4 seconds.
        Assert.InRange(peak, 0.2f, 1f);
        Assert.InRange(c.length, 0.01f, 4f);
    }

    [Theory]
    [InlineData("sfx_magnet_loop")]
    [InlineData("sfx_invincible_loop")]
    [InlineData("sfx_multiplier_loop")]
    public void Power_up_loops_are_seamless(string name) => RecipeTests.AssertSeamless(s_Lib.Value.GetClip(name));

    [Theory]
    [InlineData("music_menu")]
    [InlineData("music_run")]
    [InlineData("music_gameover")]
    public void Each_theme_has_a_base_and_two_layers_of_one_length_that_loop(string theme)
    {
        // Stem clips are named theme, underscore, stem, for example "music_run_layer1".
        var stems = new[] { "base", "layer1", "layer2" }.Select(s => s_Lib.Value.GetClip(theme + "_" + s)).ToArray();
        Assert.All(stems, s => Assert.NotNull(s));
        // Equal lengths matter twice: the stems stay in step when looped, and the summing loop
        // below indexes all three by the first one's length.
        Assert.All(stems, s => Assert.Equal(stems[0].samples, s.samples));
        Assert.All(stems, s => Assert.True(SynthTests.Rms(s) > 0.02f, s.name + " is nearly silent"));
        Assert.All(stems, RecipeTests.AssertSeamless);
        // Played together at full level the stems still fit in range.
        float peak = 0;
        // Samples are added with their signs before the absolute value is taken, so opposite
        // swings cancel as they would in a mix. Three stems at 0.5 in the same instant give 1.5,
        // which is still inside the limit of 1.6.
        for (int i = 0; i < stems[0].samples; i++) peak = Math.Max(peak, Math.Abs(stems[0].data[i] + stems[1].data[i] + stems[2].data[i]));
        Assert.InRange(peak, 0.3f, 1.6f);
    }

    [Fact]
    public void The_countdown_ends_its_go_more_than_half_a_second_before_the_clip_ends()
    {
        // The countdown object switches itself off half a second before its delayed clip would end.
        var c = s_Lib.Value.GetClip("sfx_countdown");
        // Half a second is 22050 samples at 44100 per second. The clip must be at least that long,
        // or the index would start below zero.
        int cut = c.samples - AudioClip.SampleRate / 2;
        float after = 0;
        for (int i = cut; i < c.samples; i++) after = Math.Max(after, Math.Abs(c.data[i]));
        Assert.True(after < 0.01f);
    }
}
