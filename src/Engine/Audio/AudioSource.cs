namespace HordeRunner.Engine.Audio;

/// <summary>A sound emitter on a scene object: one main voice (clip, loop, delayed start, pause,
/// position) plus any number of fire-and-forget one-shots. It plays only while its object is active;
/// deactivating or destroying the object stops everything it plays.</summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public bool loop;
    /// <summary>Linear volume 0..1.</summary>
    public float volume = 1f;
    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float pitch = 1f;
    /// <summary>−1 left .. +1 right.</summary>
    public float panStereo;
    public bool mute;
    /// <summary>Starts the clip each time the object becomes active.</summary>
    public bool playOnEnable;
    /// <summary>Keeps playing while the listener is paused (menu clicks on the pause screen).</summary>
    public bool ignoreListenerPause;
    /// <summary>The mixer group this emitter feeds; none plays straight to the output.</summary>
    public AudioMixerGroup outputAudioMixerGroup;

    internal enum State : byte { Stopped, Playing, Paused }

    // Run-time state; never authored, reset whenever a copy comes alive.
    [NonSerialized] internal State m_State;
    [NonSerialized] internal double m_Position;
    [NonSerialized] internal long m_Delay;
    [NonSerialized] internal int m_ActiveIndex = -1;
    [NonSerialized] internal int m_OneShots;
    [NonSerialized] internal bool m_OneShotsPaused;
    [NonSerialized] internal float m_LastGainL, m_LastGainR;
    [NonSerialized] internal bool m_HasLastGain;
    [NonSerialized] AudioSystem m_System;

    /// <summary>The main voice is playing or waiting for its delayed start, or a one-shot is sounding.
    /// Stays true while the listener is paused; false after <see cref="Pause"/>.</summary>
    public bool isPlaying => m_State == State.Playing || (m_OneShots > 0 && !m_OneShotsPaused);

    /// <summary>Position of the main voice in seconds. Setting it (for example to line stems up) moves
    /// the voice to that whole sample; set before <see cref="Play"/> on a stopped source, Play starts there.</summary>
    public float time
    {
        get => (float)(m_Position / AudioClip.SampleRate);
        set => timeSamples = (int)Math.Floor(value * (double)AudioClip.SampleRate);
    }

    /// <summary>Position of the main voice in sample frames.</summary>
    public int timeSamples
    {
        get => (int)m_Position;
        set
        {
            int max = clip != null ? Math.Max(0, clip.samples - 1) : 0;
            m_Position = Math.Clamp(value, 0, max);
        }
    }

    protected internal override void OnCreate() => ResetRuntime();

    protected internal override void OnEnable()
    {
        m_System = AudioSystem.For(world);
        if (playOnEnable && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroyed() => Stop();

    void ResetRuntime()
    {
        m_State = State.Stopped;
        m_Position = 0; m_Delay = 0; m_ActiveIndex = -1; m_OneShots = 0;
        m_OneShotsPaused = false; m_HasLastGain = false; m_System = null;
    }

    bool CanPlay()
    {
        if (m_System != null && isActiveAndEnabled) return true;
        Log.Warning("Cannot play a sound on an inactive or disabled emitter");
        return false;
    }

    /// <summary>Starts the clip now. A playing or paused voice restarts from the beginning.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of mixer time (which stands still while paused).</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay()) return;
        if (m_State != State.Stopped) m_Position = 0;
        m_Delay = delay > 0f ? (long)Math.Round(delay * (double)AudioClip.SampleRate) : 0;
        m_State = State.Playing;
        m_HasLastGain = false;
        m_OneShotsPaused = false;
        m_System.Register(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever else this emitter plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) { Log.Warning("PlayOneShot was given no clip"); return; }
        if (!CanPlay()) return;
        m_System.StartOneShot(this, oneShot, volumeScale);
    }

    /// <summary>Stops the main voice (back to the start) and every one-shot of this emitter.</summary>
    public void Stop()
    {
        m_State = State.Stopped;
        m_Position = 0;
        m_Delay = 0;
        m_OneShotsPaused = false;
        if (m_System != null)
        {
            m_System.Unregister(this);
            if (m_OneShots > 0) m_System.StopOneShots(this);
        }
    }

    /// <summary>Holds the main voice and the one-shots where they are.</summary>
    public void Pause()
    {
        if (m_State == State.Playing) m_State = State.Paused;
        if (m_OneShots > 0) m_OneShotsPaused = true;
    }

    public void UnPause()
    {
        if (m_State == State.Paused) { m_State = State.Playing; m_HasLastGain = false; }
        m_OneShotsPaused = false;
    }
}
