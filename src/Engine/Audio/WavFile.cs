using System.Buffers.Binary;

namespace HordeRunner.Engine.Audio;

/// <summary>Reads RIFF WAVE files (PCM 8/16/24/32-bit or 32-bit float, any channel count) into mono
/// clips at the mixer's rate, and writes 16-bit mono files (handy to listen to generated clips).</summary>
public static class WavFile
{
    public static AudioClip Load(string path, string name = null)
        => Decode(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));

    /// <summary>Decodes a WAV image; throws <see cref="InvalidDataException"/> with a plain reason when it is not one.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> b, string name)
    {
        // The RIFF size field at byte 4 is not consulted; the walk is bounded by the real length
        // of the data.
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;
        int p = 12;
        while (p + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(p + 4));
            if (size < 0) throw new InvalidDataException("bad chunk size");
            int body = p + 8;
            // A chunk cut short by the end of the file keeps what is there: a size of 1000 with
            // 600 bytes left gives 600.
            int avail = Math.Min(size, b.Length - body);
            if (Tag(b, p, "fmt "))
            {
                if (avail < 16) throw new InvalidDataException("short fmt chunk");
                // Offsets within the fmt body: format 0, channels 2, rate 4, bits 14. The byte
                // rate and block size between them are not read.
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14));
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24));
            }
            else if (Tag(b, p, "data")) { pcm = b.Slice(body, avail); haveData = true; }
            // RIFF chunks are padded to an even length, so a chunk of 5 bytes moves the walk on by
            // 6.
            p = body + size + (size & 1);
        }
        // Checked after the whole walk, so fmt and data may come in either order, and before the
        // divisions below, which need a nonzero channel count and at least 8 bits.
        CheckFormat(format, channels, rate, bits, haveData);
        bool isFloat = format == 3;

        int bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        int frames = pcm.Length / (bytesPerSample * channels);
        var mono = new float[frames];
        // Reinterpreting the bytes as floats is only right where the machine's byte order matches
        // the file's; otherwise the loop below reads them one at a time.
        if (isFloat && channels == 1 && BitConverter.IsLittleEndian)
        {
            // The cache's own format: the samples are the floats as they lie in the file.
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(pcm.Slice(0, frames * 4)).CopyTo(mono);
            return new AudioClip(name, rate == AudioClip.SampleRate ? mono : Resample(mono, rate));
        }
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
                sum += ReadSample(pcm.Slice((f * channels + c) * bytesPerSample), bits, isFloat);
            // The average, not the sum, keeps the mix within the range of its channels: 0.5 and
            // -0.1 give 0.2.
            mono[f] = sum / channels;
        }
        return new AudioClip(name, rate == AudioClip.SampleRate ? mono : Resample(mono, rate));
    }

    static void CheckFormat(int format, int channels, int rate, int bits, bool haveData)
    {
        // Both stay 0 when no fmt chunk was found.
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("missing fmt chunk");
        if (!haveData) throw new InvalidDataException("missing data chunk");
        // Format 1 is integer PCM and 3 is IEEE float. ReadSample relies on this list, as its last
        // case takes whatever width remains to be 32-bit.
        if (!(format == 1 && (bits == 8 || bits == 16 || bits == 24 || bits == 32)) && !(format == 3 && bits == 32))
            throw new InvalidDataException($"unsupported sample format {format}/{bits}-bit");
    }

    /// <summary>What <see cref="Load"/> would give, without its samples: the chunks' headers are read and
    /// the sample data is skipped (<see cref="AudioClip.LengthOnly"/>).</summary>
    public static AudioClip LoadLength(string path, string name = null)
    {
        using var f = File.OpenRead(path);
        long length = f.Length;
        // 26 bytes reach just past the sub-format code at offset 24 of an extensible fmt body, the
        // furthest field needed.
        Span<byte> h = stackalloc byte[26];
        if (ReadAt(f, 0, h.Slice(0, 12)) < 12 || !Tag(h, 0, "RIFF") || !Tag(h, 8, "WAVE")) throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        long dataBytes = 0;
        bool haveData = false;
        long p = 12;
        // The same walk over the chunks as Decode, reading only their headers.
        while (p + 8 <= length)
        {
            ReadAt(f, p, h.Slice(0, 8));
            bool isFmt = Tag(h, 0, "fmt "), isData = Tag(h, 0, "data");
            // Taken out of h, like the two tag tests, before the fmt body is read over the same
            // buffer.
            int size = BinaryPrimitives.ReadInt32LittleEndian(h.Slice(4));
            if (size < 0) throw new InvalidDataException("bad chunk size");
            // Positions are long, so adding a chunk size near the int limit cannot overflow.
            long body = p + 8;
            long avail = Math.Min(size, length - body);
            if (isFmt)
            {
                if (avail < 16) throw new InvalidDataException("short fmt chunk");
                int got = ReadAt(f, body, h.Slice(0, (int)Math.Min(avail, 26)));
                format = BinaryPrimitives.ReadUInt16LittleEndian(h);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(h.Slice(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(h.Slice(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(h.Slice(14));
                if (format == 0xFFFE && got >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(h.Slice(24));
            }
            else if (isData) { dataBytes = avail; haveData = true; }
            p = body + size + (size & 1);
        }
        CheckFormat(format, channels, rate, bits, haveData);
        long frames = dataBytes / (bits / 8 * channels);
        // The same integer formula as Resample, including its minimum of one sample; an empty clip
        // stays empty in both. 100 frames at half the mixer's rate become 200.
        if (rate != AudioClip.SampleRate && frames > 0) frames = Math.Max(1, frames * AudioClip.SampleRate / rate);
        return AudioClip.LengthOnly(name ?? Path.GetFileNameWithoutExtension(path), (int)frames);
    }

    /// <summary>
    /// Read may return fewer bytes than asked, so it is repeated until the span is full or the file
    /// ends. The result is the count read; bytes of the span beyond it keep their old contents.
    /// </summary>
    static int ReadAt(FileStream f, long at, Span<byte> into)
    {
        f.Position = at;
        int n = 0;
        while (n < into.Length) { int r = f.Read(into.Slice(n)); if (r <= 0) break; n += r; }
        return n;
    }

    static float ReadSample(ReadOnlySpan<byte> s, int bits, bool isFloat)
    {
        if (isFloat) return BinaryPrimitives.ReadSingleLittleEndian(s);
        // 8-bit samples are unsigned with silence at 128, the wider ones signed. For 24 bits,
        // shifting up and back down by 8 copies the sign bit into the top byte: 0xFFFFFF becomes
        // -1, not 16777215.
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }

    /// <summary>Linear resampling to the mixer's rate; good enough for short effects.</summary>
    static float[] Resample(float[] src, int rate)
    {
        // With no samples the clamped index below would be -1.
        if (src.Length == 0) return src;
        // Widened to long first, since length times rate can exceed an int.
        long n = (long)src.Length * AudioClip.SampleRate / rate;
        var dst = new float[Math.Max(1, n)];
        double step = (double)rate / AudioClip.SampleRate;
        for (int i = 0; i < dst.Length; i++)
        {
            double x = i * step;
            int i0 = (int)x;
            float t = (float)(x - i0);
            // Clamping both indexes makes output past the last source sample hold its value. At
            // half the mixer's rate, output 3 falls at 1.5, midway between source samples 1 and 2.
            float a = src[Math.Min(i0, src.Length - 1)], c = src[Math.Min(i0 + 1, src.Length - 1)];
            dst[i] = a + (c - a) * t;
        }
        return dst;
    }

    /// <summary>
    /// Gives false, not an exception, when fewer than four bytes remain. The match is exact,
    /// including the trailing space in "fmt ".
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> b, int at, string tag)
        => at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>The clip as a mono WAV image: 16-bit PCM, or 32-bit float (lossless) with <paramref name="asFloat"/>.</summary>
    public static byte[] Encode(AudioClip clip, bool asFloat = false)
    {
        var d = clip.data;
        int bytes = asFloat ? 4 : 2;
        // 44 is 12 bytes of RIFF header, 8 + 16 of fmt chunk and 8 of data chunk header.
        var o = new byte[44 + d.Length * bytes];
        var s = o.AsSpan();
        // The RIFF size leaves out its own tag and size field, hence 36 rather than 44.
        PutTag(s, 0, "RIFF"); BinaryPrimitives.WriteInt32LittleEndian(s.Slice(4), 36 + d.Length * bytes);
        PutTag(s, 8, "WAVE"); PutTag(s, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(20), (ushort)(asFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(24), AudioClip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(28), AudioClip.SampleRate * bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(32), (ushort)bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(34), (ushort)(bytes * 8));
        // No pad byte is needed, as samples of 2 or 4 bytes always make an even size.
        PutTag(s, 36, "data"); BinaryPrimitives.WriteInt32LittleEndian(s.Slice(40), d.Length * bytes);
        for (int i = 0; i < d.Length; i++)
        {
            if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(s.Slice(44 + i * 4), d[i]);
            else BinaryPrimitives.WriteInt16LittleEndian(s.Slice(44 + i * 2), AudioClip.FloatToShort(d[i]));
        }
        return o;
    }

    static void PutTag(Span<byte> o, int at, string t) { for (int i = 0; i < 4; i++) o[at + i] = (byte)t[i]; }
}
