namespace HordeRunner.Engine.Audio.Mixing;

/// <summary>The software mixer of one world. It renders every playing emitter into interleaved
/// stereo buffers; the device backend only streams what it renders, and headless runs call it to
/// keep the sound clock moving. Deterministic and allocation-free once warmed up.
/// Its clock is the number of frames mixed: delays, positions and pauses all count in that clock.</summary>
public sealed partial class AudioSystem
{
    public const int SampleRate = AudioClip.SampleRate;
    /// <summary>One-shots that can sound at once; a new one past this replaces the most finished.</summary>
    public const int MaxOneShots = 64;

    readonly List<AudioSource> m_Active = new(64);
    readonly OneShot[] m_Shots = new OneShot[MaxOneShots];
    int m_ShotCount;
    float[] m_Scratch = Array.Empty<float>();

    struct OneShot
    {
        public AudioSource source;
        public AudioClip clip;
        public double position;
        public float scale;
    }

    /// <summary>Listener pause: every emitter holds its place until it is lifted.</summary>
    public bool paused;
    /// <summary>Linear overall volume.</summary>
    public float volume = 1f;
    /// <summary>Sample frames mixed so far: the sound clock.</summary>
    public long framesMixed { get; private set; }
    /// <summary>Emitters whose main voice is playing, paused or waiting to start.</summary>
    public int activeSourceCount => m_Active.Count;
    public int activeOneShotCount => m_ShotCount;
    /// <summary>One-shots started since the mixer was made (what a run's sounds came to, for diagnostics).</summary>
    public long oneShotsStarted { get; private set; }
    /// <summary>Main voices started (or started again) since the mixer was made.</summary>
    public long voicesStarted { get; private set; }
    /// <summary>Every sound started so far, one-shots and main voices.</summary>
    public long soundsStarted => oneShotsStarted + voicesStarted;

    /// <summary>One-shots of <paramref name="clip"/> sounding now: what a player hears, for tests of the game's sounds.</summary>
    public int OneShotsOf(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < MaxOneShots; i++) if (m_Shots[i].source != null && m_Shots[i].clip == clip) n++;
        return n;
    }

    public static AudioSystem For(World world) => world.services.GetOrAdd<AudioSystem>();

    internal void Register(AudioSource s)
    {
        voicesStarted++;
        if (s.m_ActiveIndex >= 0 && s.m_ActiveIndex < m_Active.Count && m_Active[s.m_ActiveIndex] == s) return;
        s.m_ActiveIndex = m_Active.Count;
        m_Active.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.m_ActiveIndex;
        s.m_ActiveIndex = -1;
        if (i < 0 || i >= m_Active.Count || m_Active[i] != s) return;
        int last = m_Active.Count - 1;
        if (i != last) { m_Active[i] = m_Active[last]; m_Active[i].m_ActiveIndex = i; }
        m_Active.RemoveAt(last);
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float scale)
    {
        int slot = -1;
        for (int i = 0; i < MaxOneShots; i++) if (m_Shots[i].source == null) { slot = i; break; }
        if (slot < 0)
        {
            // Every voice busy: replace the one nearest its end, which is the least missed.
            double best = -1;
            for (int i = 0; i < MaxOneShots; i++)
            {
                double done = m_Shots[i].position / Math.Max(1, m_Shots[i].clip.samples);
                if (done > best) { best = done; slot = i; }
            }
            ReleaseShot(slot);
        }
        m_Shots[slot] = new OneShot { source = s, clip = clip, position = 0, scale = scale };
        oneShotsStarted++;
        s.m_OneShots++;
        m_ShotCount++;
    }

    internal void StopOneShots(AudioSource s)
    {
        for (int i = 0; i < MaxOneShots; i++) if (m_Shots[i].source == s) ReleaseShot(i);
    }

    void ReleaseShot(int i)
    {
        var s = m_Shots[i].source;
        if (s == null) return;
        s.m_OneShots--;
        m_Shots[i] = default;
        m_ShotCount--;
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames (2 × frames floats, left then right)
    /// into <paramref name="buffer"/>, overwriting it, and advances the sound clock. Output is clipped to −1..1.</summary>
    public void Mix(Span<float> buffer, int frames)
    {
        if (frames <= 0) return;
        if (buffer.Length < frames * 2) throw new ArgumentException("buffer holds fewer than 2 × frames samples");
        var o = buffer.Slice(0, frames * 2);
        o.Clear();
        MixSources(o, frames);
        MixOneShots(o, frames);
        for (int i = 0; i < o.Length; i++)
        {
            float v = o[i];
            o[i] = v > 1f ? 1f : v < -1f ? -1f : v;
        }
        framesMixed += frames;
    }

    /// <summary>As <see cref="Mix(Span{float}, int)"/>, as 16-bit PCM.</summary>
    public void Mix(Span<short> buffer, int frames)
    {
        if (frames <= 0) return;
        if (buffer.Length < frames * 2) throw new ArgumentException("buffer holds fewer than 2 × frames samples");
        if (m_Scratch.Length < frames * 2) m_Scratch = new float[frames * 2];
        var f = m_Scratch.AsSpan(0, frames * 2);
        Mix(f, frames);
        for (int i = 0; i < f.Length; i++) buffer[i] = AudioClip.FloatToShort(f[i]);
    }

    public void Mix(short[] buffer, int frames) => Mix(buffer.AsSpan(), frames);
    public void Mix(float[] buffer, int frames) => Mix(buffer.AsSpan(), frames);

}
