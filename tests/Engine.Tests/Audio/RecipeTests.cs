
namespace HordeRunner.Engine.Tests.Audio;

public class RecipeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// folder and cases cannot see each other's recipes.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "hr-audio-" + Guid.NewGuid().ToString("N"));

    public RecipeTests() => Directory.CreateDirectory(m_Dir);
    /// <summary>
    /// An IOException during clean-up, such as a file still held open, is swallowed so that it
    /// cannot fail a test whose assertions passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(m_Dir, true); } catch (IOException) { } }

    const string GoodSound = """
        { "kind": "sound", "name": "blip", "layers": [
          { "wave": "square", "note": "A5", "envelope": { "attack": 0.001, "decay": 0.05, "sustain": 0, "release": 0.01 } } ] }
        """;

    /// <summary>
    /// Two bars of four beats with two stems, so the recipe yields two clips, named after the
    /// recipe and the stem. The bass notes add up to 4 beats and the pad chord to 8, so the tracks
    /// need not be equally long.
    /// </summary>
    const string GoodMusic = """
        { "kind": "music", "name": "tune", "tempo": 120, "bars": 2, "stems": ["base", "top"],
          "tracks": [
            { "instrument": "kick", "stem": "base", "steps": "X...x...X...x..." },
            { "instrument": "bass", "stem": "base", "notes": "A1:1 C2:1 E2:1 G2:1" },
            { "instrument": "pad", "stem": "top", "notes": "A3+C4+E4:8" } ] }
        """;

    string Write(string file, string text) { var p = Path.Combine(m_Dir, file); File.WriteAllText(p, text); return p; }

    [Fact]
    public void Good_recipes_load_and_render_by_name()
    {
        Write("blip.json", GoodSound);
        Write("tune.json", GoodMusic);
        var lib = AudioLibrary.Load(m_Dir);
        // The comparison is ordered, so it also fixes the sequence in which names are listed. The
        // music recipe appears under its stem names, not as plain "tune".
        Assert.Equal(new[] { "blip", "tune_base", "tune_top" }, lib.clipNames);
        var blip = lib.GetClip("blip");
        Assert.Equal((int)Math.Round(0.051 * 44100), blip.samples);   // struck voice: attack + decay, no sustain to release
        var baseStem = lib.GetClip("tune_base");
        // One beat at 120 bpm is 60 / 120 * 44100 = 22050 samples, so the clip has 176400. The
        // other stem must match it or the two would drift apart when looped together.
        Assert.Equal(8 * 22050, baseStem.samples);                  // 8 beats at 120 bpm
        Assert.Equal(baseStem.samples, lib.GetClip("tune_top").samples);
        Assert.Same(baseStem, lib.GetClip("tune_base"));            // cached
        Assert.True(SynthTests.Rms(baseStem) > 0.05f);
    }

    /// <summary>
    /// Each row breaks one rule and pairs it with text the logged reason must contain. The broken
    /// recipes that carry a name use "x", which the last assertion looks up. A 3-beat bass line is
    /// refused with "whole number", while the 4-beat line in the next row gets past that check and
    /// fails on the unused stem "top".
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"sound\", \"name\": \"x\", \"layers\": [ { \"wave\": \"sine\", \"frequency\": 440, \"duration\": 0.1 } ]", "")]
    [InlineData("{ \"kind\": \"sound\", \"name\": \"x\", \"layerz\": [] }", "layerz")]
    [InlineData("{ \"kind\": \"sound\", \"name\": \"x\", \"layers\": [ { \"wave\": \"organ\", \"frequency\": 440, \"duration\": 0.1 } ] }", "")]
    [InlineData("{ \"kind\": \"sound\", \"name\": \"x\", \"loop\": true, \"layers\": [ { \"wave\": \"sine\", \"frequency\": 440 } ] }", "length")]
    [InlineData("{ \"kind\": \"sound\", \"name\": \"x\", \"layers\": [ { \"wave\": \"sine\", \"note\": \"Q4\", \"duration\": 0.1 } ] }", "Q4")]
    [InlineData("{ \"kind\": \"tune\", \"name\": \"x\" }", "kind")]
    [InlineData("{ \"kind\": \"music\", \"name\": \"x\", \"stems\": [\"base\"], \"tracks\": [ { \"instrument\": \"banjo\", \"stem\": \"base\", \"notes\": \"A2:4\" } ] }", "banjo")]
    [InlineData("{ \"kind\": \"music\", \"name\": \"x\", \"stems\": [\"base\"], \"tracks\": [ { \"instrument\": \"bass\", \"stem\": \"base\", \"notes\": \"A2:3\" } ] }", "whole number")]
    [InlineData("{ \"kind\": \"music\", \"name\": \"x\", \"stems\": [\"base\", \"top\"], \"tracks\": [ { \"instrument\": \"bass\", \"stem\": \"base\", \"notes\": \"A2:4\" } ] }", "top")]
    [InlineData("{ \"kind\": \"music\", \"name\": \"x\", \"stems\": [\"base\"], \"tracks\": [ { \"instrument\": \"hat\", \"stem\": \"base\", \"steps\": \"x.y.\" } ] }", "'y'")]
    public void A_bad_recipe_is_logged_with_its_file_name_and_the_rest_still_loads(string badText, string reasonPart)
    {
        Write("blip.json", GoodSound);
        var bad = Write("broken.json", badText);
        // Capture has to start before Load, because the errors are written to the log while the
        // folder is being read.
        using var log = Log.StartCapture();
        var lib = AudioLibrary.Load(m_Dir);
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToArray();
        // One bad file must give one error line, not a series of follow-on errors, and fileErrors
        // must agree with the log.
        Assert.Single(errors);
        Assert.Contains(bad, errors[0].Text);
        Assert.Contains(reasonPart, errors[0].Text);
        Assert.Equal(1, lib.fileErrors);
        Assert.NotNull(lib.GetClip("blip"));
        Assert.False(lib.Contains("x"));
    }

    [Fact]
    public void A_second_recipe_with_a_taken_name_is_refused()
    {
        Write("a.json", GoodSound);
        // Both files hold the name "blip". The error is expected to name b.json, so the test
        // relies on a.json being taken first.
        var dup = Write("b.json", GoodSound);
        using var log = Log.StartCapture();
        var lib = AudioLibrary.Load(m_Dir);
        Assert.True(log.Contains(LogLevel.Error, dup));
        Assert.NotNull(lib.GetClip("blip"));
    }

    [Fact]
    public void Looping_effect_meets_itself_at_the_seam()
    {
        // None of the rates fits the half second a whole number of times: 217.3 Hz gives 108.65
        // cycles, 333.3 Hz gives 166.65, the vibrato 1.65 and the tremolo 3.55. Simply cutting the
        // sound at 0.5 s would leave a jump, so Render has to close the loop itself.
        var clip = new SoundRecipe
        {
            name = "hum", length = 0.5f, loop = true,
            layers = new[]
            {
                new SynthLayer { wave = Waveform.Sine, frequency = 217.3f, vibratoRate = 3.3f, vibratoDepth = 0.5f, tremoloRate = 7.1f, tremoloDepth = 0.5f },
                new SynthLayer { wave = Waveform.Saw, frequency = 333.3f, lowPass = 1200f, volume = 0.3f },
            },
        }.Render();
        AssertSeamless(clip);
    }

    [Fact]
    public void Music_stems_loop_seamlessly_because_tails_wrap_to_the_start()
    {
        // A long pad note held across the end: its release must reappear at the start.
        Write("wrap.json", """
            { "kind": "music", "name": "wrap", "tempo": 120, "bars": 1, "stems": ["base"],
              "tracks": [ { "instrument": "pad", "stem": "base", "notes": "r:2 A3:2", "gate": 1 } ] }
            """);
        var clip = AudioLibrary.Load(m_Dir).GetClip("wrap_base");
        // The bar opens with a two-beat rest, so sound in its first 2000 samples, about 45 ms, can
        // only be the pad's release carried round from the end.
        Assert.True(MaxAbs(clip, 0, 2000) > 0.01f);
        AssertSeamless(clip);
    }

    internal static void AssertSeamless(AudioClip c)
    {
        var d = c.data;
        float maxStep = 0;
        // The largest change between neighbouring samples is the yardstick for the seam. With a
        // largest step of 0.2, a seam of up to about 0.202 passes.
        for (int i = 1; i < d.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(d[i] - d[i - 1]));
        float seam = Math.Abs(d[0] - d[^1]);
        Assert.True(seam <= maxStep * 1.01f + 1e-6f, $"{c.name}: seam jump {seam} larger than any step inside ({maxStep})");
        // The seam should also look like an ordinary step: compare with the steps just before it.
        float nearby = 0;
        // A clip with one steep edge would let a large seam through the first check, so this one
        // looks at the last 64 steps alone. It reads d[Length - 65], so the clip needs at least 65
        // samples.
        for (int i = d.Length - 64; i < d.Length; i++) nearby = Math.Max(nearby, Math.Abs(d[i] - d[i - 1]));
        Assert.True(seam <= nearby * 2f + 1e-4f, $"{c.name}: seam jump {seam} against nearby steps {nearby}");
    }

    /// <summary>
    /// Covers from up to but not including to; both must lie within the clip.
    /// </summary>
    static float MaxAbs(AudioClip c, int from, int to)
    {
        float m = 0;
        for (int i = from; i < to; i++) m = Math.Max(m, Math.Abs(c.data[i]));
        return m;
    }

    [Fact]
    public void Rendered_clips_come_back_identical_from_the_cache()
    {
        Write("tune.json", GoodMusic);
        var cache = Path.Combine(m_Dir, "cache");
        var first = AudioLibrary.Load(m_Dir, cache);
        first.RenderAll();
        // One cache file per rendered clip: the recipe has two stems.
        Assert.Equal(2, Directory.GetFiles(cache).Length);
        var second = AudioLibrary.Load(m_Dir, cache);
        Assert.Equal(first.GetClip("tune_top").data.ToArray(), second.GetClip("tune_top").data.ToArray());

        // Changing the recipe makes a new entry rather than reusing the old sound.
        Write("tune.json", GoodMusic.Replace("\"tempo\": 120", "\"tempo\": 100"));
        var third = AudioLibrary.Load(m_Dir, cache);
        // At 100 bpm a beat is 60 / 100 * 44100 = 26460 samples. Had the 120 bpm entry been
        // reused, the clip would still have 8 * 22050.
        Assert.Equal(8 * 26460, third.GetClip("tune_base").samples);
    }

    [Fact]
    public void Wav_files_load_as_mono_at_the_mixer_rate()
    {
        var clip = new AudioClip("w", new[] { 0f, 0.5f, -0.5f, 1f });
        File.WriteAllBytes(Path.Combine(m_Dir, "w.wav"), WavFile.Encode(clip));
        var back = AudioLibrary.Load(m_Dir).GetClip("w");
        Assert.Equal(4, back.samples);
        // Three decimals leave room for the rounding that storing samples in a WAV file may bring.
        Assert.Equal(0.5f, back.data[1], 3);
        Assert.Equal(-0.5f, back.data[2], 3);
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(new byte[] { 1, 2, 3 }, "junk"));
    }
}
