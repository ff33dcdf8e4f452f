using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace HordeRunner.Engine.Audio;

/// <summary>Folder of rendered clips kept between runs, keyed by the recipe's text and the engine
/// build, so a changed recipe or synthesiser never plays a stale sound.</summary>
internal sealed class RenderedClipCache
{
    /// <summary>The loudest sample a cache file may hold: 12 dB past full scale. No recipe renders near it (the
    /// shipped sounds peak under 1, the music's stems together under 1.6); a file beyond it was not written by us.</summary>
    public const float MaxCachedSample = 4f;

    static readonly string s_Build = typeof(RenderedClipCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public readonly string folder;

    public RenderedClipCache(string folder) => this.folder = folder;

    /// <summary>Where the clips <paramref name="names"/> of the recipe written as <paramref name="recipeText"/> are kept.</summary>
    string[] PathsOf(string recipeText, string[] names)
    {
        if (recipeText == null) return null;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s_Build + "\n" + recipeText)), 0, 8).ToLowerInvariant();
        return names.Select(n => Path.Combine(folder, n + "-" + hash + ".wav")).ToArray();
    }

    /// <summary>The recipe's clips as an earlier run rendered them, each <paramref name="expected"/> samples
    /// long, or null when any is missing or not what this build writes.</summary>
    public AudioClip[] Read(string recipeText, string[] names, int expected)
    {
        var paths = PathsOf(recipeText, names);
        if (paths == null || paths.Length == 0) return null;
        var clips = new AudioClip[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            if (!File.Exists(paths[i])) return null;
            var name = Path.GetFileNameWithoutExtension(paths[i]);
            var data = ReadCachedWav(paths[i], expected, out string why);
            if (data == null)
            {
                // Not what this build writes for this recipe: throw it away and render the sound again.
                Log.Warning("Audio cache file " + paths[i] + " does not match its recipe (" + why + "); rendering again.");
                TryDelete(paths[i]);
                return null;
            }
            clips[i] = new AudioClip(name[..name.LastIndexOf('-')], data);
        }
        return clips;
    }

    /// <summary>The samples of a cache file exactly as <see cref="Write"/> makes it (mono 32-bit float at the
    /// mixer's rate, <paramref name="samples"/> long, nothing else in it), or null with the reason.</summary>
    static float[] ReadCachedWav(string path, int samples, out string why)
    {
        why = null;
        long expectedLength = 44 + 4L * samples;
        try
        {
            using var fs = DataFile.OpenRead(path);
            if (samples < 0 || fs.Length != expectedLength) { why = $"{fs.Length} bytes where {expectedLength} were expected"; return null; }
            var want = Header(samples);
            Span<byte> header = stackalloc byte[44];
            if (fs.ReadAtLeast(header, 44, throwOnEndOfStream: false) != 44 || !header.SequenceEqual(want)) { why = "its header is not a mono float WAV at " + AudioClip.SampleRate + " Hz"; return null; }
            // Straight into the samples: the whole file held as bytes beside them as well made the start's
            // peak memory several times the music's size.
            var data = new float[samples];
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(data.AsSpan());
            if (fs.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) != bytes.Length || fs.ReadByte() != -1) { why = "the file changed while read"; return null; }
            if (!BitConverter.IsLittleEndian)
            {
                var words = System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(data.AsSpan());
                BinaryPrimitives.ReverseEndianness(words, words);
            }
            for (int i = 0; i < samples; i++)
            {
                float v = data[i];
                if (!float.IsFinite(v)) { why = "it holds a sample that is not a number"; return null; }
                if (Math.Abs(v) > MaxCachedSample) { why = $"it holds a sample of {v}, past ±{MaxCachedSample}"; return null; }
            }
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    public void Write(string recipeText, string[] names, AudioClip[] clips)
    {
        var paths = PathsOf(recipeText, names);
        if (paths == null || paths.Length != clips.Length) return;
        // What the reader would refuse is not written: it would be rendered again on every start anyway.
        foreach (var c in clips)
            foreach (var v in c.data)
                if (!(Math.Abs(v) <= MaxCachedSample)) return;
        string tmp = null;
        try
        {
            Directory.CreateDirectory(folder);
            for (int i = 0; i < clips.Length; i++)
            {
                // Write beside, then move over: a crash never leaves a half file under the real name.
                tmp = paths[i] + "." + Environment.ProcessId + ".tmp";
                WriteWav(tmp, clips[i]);
                File.Move(tmp, paths[i], overwrite: true);
                tmp = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (tmp != null) TryDelete(tmp);
            Log.Debug("Audio cache not written: " + e.Message);
        }
    }

    /// <summary>The clip as a mono float WAV, its samples written as they are held rather than copied into
    /// the file's bytes first.</summary>
    static void WriteWav(string path, AudioClip clip)
    {
        var header = Header(clip.samples);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        fs.Write(header);
        if (BitConverter.IsLittleEndian) fs.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.data));
        else fs.Write(WavFile.Encode(clip, asFloat: true).AsSpan(44));
    }

    /// <summary>The 44 bytes before the samples of a cache file of <paramref name="samples"/> samples.</summary>
    static byte[] Header(int samples)
    {
        var h = WavFile.Encode(new AudioClip("", Array.Empty<float>()), asFloat: true);
        // The header of an empty clip differs from ours only in the two sizes.
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(4), 36 + samples * 4);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(40), samples * 4);
        return h;
    }

    /// <summary>Temporary files of writes that never finished (a process killed, a disk full) older than an hour.</summary>
    public void RemoveStaleTemporaryFiles()
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var f in Directory.GetFiles(folder, "*.tmp"))
                if (File.GetLastWriteTimeUtc(f) < DateTime.UtcNow.AddHours(-1)) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
