using System.Buffers.Binary;

namespace HordeRunner.Engine.Tests.Audio;

/// <summary>A cache folder that somebody (or a crash) has tampered with: every file that is not exactly what
/// this build writes for its recipe is thrown away and the sound rendered again.</summary>
public class AudioCacheTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs apart, so a file left by another run cannot be picked up as a cached
    /// render.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "hr-audio-cache-" + Guid.NewGuid().ToString("N"));
    string cache => Path.Combine(m_Dir, "cache");

    public AudioCacheTests() => Directory.CreateDirectory(m_Dir);
    public void Dispose() { try { Directory.Delete(m_Dir, true); } catch (IOException) { } }

    const string Sound = """
        { "kind": "sound", "name": "blip", "layers": [
          { "wave": "square", "note": "A5", "envelope": { "attack": 0.001, "decay": 0.05, "sustain": 0, "release": 0.01 } } ] }
        """;

    static byte[] Tamper(byte[] good, string how)
    {
        var b = (byte[])good.Clone();
        switch (how)
        {
            // 10 KB that claim a rate of 1 Hz: decoded generally, this asks for gigabytes.
            case "rate-1": BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 1); return b;
            case "huge-chunk": BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), int.MaxValue - 3); return b;
            case "pcm16": BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16); return b;
            case "stereo": BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 2); return b;
            case "short": return b.AsSpan(0, b.Length - 400).ToArray();
            case "longer": return b.Concat(new byte[4000]).ToArray();
            case "nan": BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(44 + 40), float.NaN); return b;
            // A number, but one that would blast the speakers.
            case "huge": BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(44 + 40), 3.4e38f); return b;
            case "loud": BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(44 + 40), -4.5f); return b;
            case "not-wav": return new byte[b.Length];
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("rate-1")]
    [InlineData("huge-chunk")]
    [InlineData("pcm16")]
    [InlineData("stereo")]
    [InlineData("short")]
    [InlineData("longer")]
    [InlineData("nan")]
    [InlineData("huge")]
    [InlineData("loud")]
    [InlineData("not-wav")]
    public void A_cache_file_that_does_not_match_its_recipe_is_rendered_again_and_replaced(string how)
    {
        File.WriteAllText(Path.Combine(m_Dir, "blip.json"), Sound);
        var first = AudioLibrary.Load(m_Dir, cache);
        first.RenderAll();
        var good = first.GetClip("blip").data.ToArray();
        // Single also asserts that one recipe leaves exactly one WAV in the cache.
        var file = Directory.GetFiles(cache, "*.wav").Single();
        var goodBytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, Tamper(goodBytes, how));

        using var log = Log.StartCapture();
        // The counter covers this thread only, so the 8 MB limit below bounds what loading and
        // rendering allocate here, not work done on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = AudioLibrary.Load(m_Dir, cache);
        again.RenderAll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(good, again.GetClip("blip").data.ToArray());
        // Byte equality with the first file proves the damaged one was replaced on disk, not
        // merely bypassed in memory.
        Assert.Equal(goodBytes, File.ReadAllBytes(file));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(Path.GetFileName(file)));
        Assert.True(allocated < 8 * 1024 * 1024, $"{allocated / 1024} KB allocated to load one short sound");
        Assert.Empty(Directory.GetFiles(cache, "*.tmp"));
    }

    [Fact]
    public void Temporary_files_left_by_a_write_that_never_finished_are_removed()
    {
        File.WriteAllText(Path.Combine(m_Dir, "blip.json"), Sound);
        Directory.CreateDirectory(cache);
        var stale = Path.Combine(cache, "blip-0123.wav.999999.tmp");
        File.WriteAllBytes(stale, new byte[100]);
        // The write time is set back three hours after the content is written, since writing would
        // reset it; the fresh file keeps the current time.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-3));
        var fresh = Path.Combine(cache, "other.wav.1.tmp");
        File.WriteAllBytes(fresh, new byte[100]);
        AudioLibrary.Load(m_Dir, cache).RenderAll();
        Assert.False(File.Exists(stale));
        // One another process may still be writing stays.
        Assert.True(File.Exists(fresh));
    }
}
