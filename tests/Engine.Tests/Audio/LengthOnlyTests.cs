/*
 * Compares clips that hold only a length with fully decoded or rendered ones. The first test loads
 * the shipped audio both ways and compares names and sample counts. The second takes WAV images
 * built by Wav, reads each with WavFile.Load and WavFile.LoadLength, and demands the same length
 * or the same refusal. It then loads the directory through AudioLibrary to check that the library
 * agrees with the direct reads.
 */
using System.Buffers.Binary;
using System.Text;

namespace HordeRunner.Engine.Tests.Audio;

/// <summary>A process nobody hears (headless) keeps clips that know only their lengths: they must be as
/// long as the real sounds, and voices must move through them exactly as through the real ones.</summary>
public class LengthOnlyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each WAV image gets a directory of its
    /// own and w.wav is the only sound the library finds there.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("hr-length-only-").FullName;
    public void Dispose() { try { Directory.Delete(m_Dir, true); } catch (IOException) { } }

    [Fact]
    public void Every_shipped_sound_is_as_long_as_when_rendered_and_nothing_is_rendered_or_cached()
    {
        var cache = Path.Combine(m_Dir, "cache");
        var lengths = AudioLibrary.Load(Path.Combine(ShippedSoundTests.FindContent(), "audio"), cache, lengthsOnly: true);
        var rendered = ShippedSoundTests.rendered;
        Assert.Equal(0, lengths.fileErrors);
        Assert.Equal(rendered.clipNames, lengths.clipNames);
        Assert.Equal(rendered.mixerNames.Order(), lengths.mixerNames.Order());
        // Called on purpose: even an explicit request to render must leave the clips without
        // samples and the cache folder uncreated.
        lengths.RenderAll();
        foreach (var name in rendered.clipNames)
        {
            var clip = lengths.GetClip(name);
            Assert.False(clip.hasSamples, name);
            Assert.True(rendered.GetClip(name).samples == clip.samples, $"{name}: {clip.samples} samples, rendered {rendered.GetClip(name).samples}");
        }
        Assert.False(Directory.Exists(cache));
    }

    /// <summary>A WAV image: a fmt chunk (16 bytes, or 40 for the extensible form), optional chunks before
    /// and after the data, and a data chunk that may claim more bytes than the file holds.</summary>
    static byte[] Wav(int format, int channels, int rate, int bits, int dataBytes, bool extensible = false,
        int oddChunkBefore = -1, int claimExtra = 0, bool fmtAfterData = false)
    {
        var o = new MemoryStream();
        void Tag(string t) => o.Write(Encoding.ASCII.GetBytes(t));
        // Sizes are written little-endian whatever the machine, as RIFF requires.
        void I32(int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); o.Write(b); }
        void I16(int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); o.Write(b); }
        void Fmt()
        {
            Tag("fmt "); I32(extensible ? 40 : 16);
            I16(extensible ? 0xFFFE : format); I16(channels); I32(rate); I32(rate * channels * bits / 8); I16(channels * bits / 8); I16(bits);
            // The extension adds 2 + 2 + 4 bytes and a 16-byte subformat, 24 in all, which brings
            // the chunk from 16 to the declared 40. The real format tag moves into the first two
            // bytes of the subformat.
            if (extensible) { I16(22); I16(bits); I32(0); I16(format); o.Write(new byte[14]); }
        }
        // The RIFF size is left at 0, so a reader that relied on it would find no chunks.
        Tag("RIFF"); I32(0); Tag("WAVE");
        if (!fmtAfterData) Fmt();
        // A chunk of odd size is followed by a pad byte its size field does not count: 5 is
        // declared, 6 are written. A reader that misses the pad looks for the next tag one byte
        // early.
        if (oddChunkBefore >= 0) { Tag("LIST"); I32(oddChunkBefore); o.Write(new byte[oddChunkBefore + (oddChunkBefore & 1)]); }
        Tag("data"); I32(dataBytes + claimExtra);
        var data = new byte[dataBytes];
        for (int i = 0; i < data.Length; i++) data[i] = (byte)(i * 37);
        // Arbitrary bytes could form NaN or huge floats, so float data is overwritten with values
        // from 0 to 0.6.
        if (format == 3) for (int i = 0; i + 4 <= data.Length; i += 4) BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i), (i % 7) / 10f);
        o.Write(data);
        // No pad when the size is overstated, because the file is then meant to end inside the
        // data chunk.
        if (claimExtra == 0 && (dataBytes & 1) == 1) o.WriteByte(0);
        if (fmtAfterData && claimExtra == 0) Fmt();
        return o.ToArray();
    }

    /// <summary>
    /// Each entry pairs a label for failure messages with an image. Data sizes mostly give whole
    /// frames: 4004 bytes of 16-bit stereo are 1001 frames, and 24 * 100 bytes of six-channel float
    /// are 100. Rates other than 44100 make both readers agree on the converted length, not just on
    /// the frame count.
    /// </summary>
    public static TheoryData<string, byte[]> Files => new()
    {
        { "mono 16-bit at the mixer rate", Wav(1, 1, 44100, 16, 2000) },
        { "stereo 16-bit at 22050 Hz", Wav(1, 2, 22050, 16, 4004) },
        { "mono 8-bit at 8000 Hz, odd length", Wav(1, 1, 8000, 8, 301) },
        { "stereo 24-bit at 48000 Hz", Wav(1, 2, 48000, 24, 6000) },
        { "mono 32-bit integer", Wav(1, 1, 44100, 32, 4000) },
        { "mono float, the cache's own form", Wav(3, 1, 44100, 32, 4000) },
        { "six-channel float, extensible", Wav(3, 6, 96000, 32, 24 * 100, extensible: true) },
        { "an odd-sized chunk before the data", Wav(1, 1, 44100, 16, 800, oddChunkBefore: 5) },
        { "the fmt chunk after the data", Wav(1, 2, 32000, 16, 1200, fmtAfterData: true) },
        { "a data chunk cut short", Wav(1, 1, 44100, 16, 1000, claimExtra: 5000) },
        { "no samples at all", Wav(1, 1, 11025, 16, 0) },
        { "an unsupported format", Wav(2, 1, 44100, 4, 100) },
        { "no fmt chunk", Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEdata\u0004\0\0\0abcd") },
        { "not a WAV file", Encoding.ASCII.GetBytes("hello, this is text") },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_wav_file_read_for_its_length_alone_is_as_long_as_when_decoded_or_refused_for_the_same_reason(string what, byte[] image)
    {
        var path = Path.Combine(m_Dir, "w.wav");
        File.WriteAllBytes(path, image);
        string decoded, measured;
        // Success and refusal both become text, so one comparison below covers length, outcome and
        // exception message. Other exception types escape and fail the test.
        try { decoded = WavFile.Load(path).samples + " samples"; } catch (InvalidDataException e) { decoded = "refused: " + e.Message; }
        try
        {
            var clip = WavFile.LoadLength(path);
            // Samples are tolerated only on an empty clip, where there is nothing to hold.
            Assert.False(clip.hasSamples && clip.samples > 0, what);
            Assert.Equal("w", clip.name);
            measured = clip.samples + " samples";
        }
        catch (InvalidDataException e) { measured = "refused: " + e.Message; }
        Assert.True(decoded == measured, $"{what}: decoded {decoded}, measured {measured}");
        // The library of a silent process reads it the same way.
        var lib = AudioLibrary.Load(m_Dir, lengthsOnly: true);
        // The library does not throw for a refused file but counts it, so a bad image gives
        // exactly one error.
        Assert.Equal(decoded.StartsWith("refused") ? 1 : 0, lib.fileErrors);
        if (lib.fileErrors == 0) Assert.Equal(decoded, lib.GetClip("w").samples + " samples");
    }
}
