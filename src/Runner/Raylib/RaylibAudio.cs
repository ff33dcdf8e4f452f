using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HordeRunner.Runner.Raylib;

/// <summary>Plays the engine's software mixer on the sound device. The game thread mixes ahead by the
/// wall clock into a lock-free ring; the device's thread pulls from the ring through raylib's stream
/// callback. So the game thread never waits on the stream's lock, and no silence is pushed to fill a
/// buffer. Without a device it logs one line and stays silent (the sound clock still runs).
/// raylib calls the callback holding its audio lock, and a stalled device can keep its thread for
/// ever, so after start-up the game thread calls nothing of raylib's audio: the device is closed on a
/// thread of its own, and quitting never waits for it. Nothing is allocated per frame.</summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Frames of the device's own buffer (raylib asks for about this many at a time).</summary>
    public const int BufferFrames = 1024;
    /// <summary>How far the mix runs ahead of the wall clock: two 30 fps frames, so a slow frame is not heard.</summary>
    public const int LeadFrames = 3 * BufferFrames;
    const int k_Chunk = 256;

    /// <summary>How long the host lets the device close after the window has gone, before it leaves it to the process's end.</summary>
    public static readonly TimeSpan CloseAllowance = TimeSpan.FromSeconds(0.5);

    static PcmRing s_Ring;
    static DevicePacer s_Pacer;
    static volatile bool s_Closing;
    // The callback's pacing waits on this, so closing cuts a wait short instead of sleeping it out.
    static readonly ManualResetEventSlim s_Wake = new(false);

    readonly PcmRing m_Ring = new(8 * BufferFrames);
    readonly short[] m_Chunk = new short[k_Chunk * 2];
    readonly HeadlessAudio m_Silent = new();
    AudioStream m_Stream;
    bool m_Ready;
    Thread m_Closer;
    long m_StartTicks;
    long m_StartFrames = -1;
    AudioSystem m_Mixer;

    public bool isAvailable => m_Ready;
    public PcmRing ring => m_Ring;

    public RaylibAudio()
    {
        // raylib and ALSA report a missing device at length; our one line below says it plainly.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        bool ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        if (!ready)
        {
            Log.Warning("Audio device unavailable; running silent.");
            return;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        m_Stream = Raylib_cs.Raylib.LoadAudioStream(AudioSystem.SampleRate, 16, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(m_Stream))
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            Log.Warning("Audio device unavailable; running silent.");
            return;
        }
        s_Closing = false;
        s_Wake.Reset();
        s_Ring = m_Ring;
        s_Pacer = new DevicePacer(AudioSystem.SampleRate);
        Raylib_cs.Raylib.SetAudioStreamCallback(m_Stream, &Pull);
        Raylib_cs.Raylib.PlayAudioStream(m_Stream);
        m_Ready = true;
        Log.Info("Audio device ready: 44100 Hz stereo, mixed " + LeadFrames + " frames ahead.");
    }

    /// <summary>The device's thread asks for <paramref name="frames"/> frames.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Pull(void* buffer, uint frames)
    {
        var ring = s_Ring;
        if (ring == null || s_Closing) { new Span<short>(buffer, (int)frames * 2).Clear(); return; }
        ring.Read((short*)buffer, (int)frames);
        int wait = s_Pacer?.Requested((int)frames, Stopwatch.GetTimestamp()) ?? 0;
        if (wait > 0) s_Wake.Wait(wait);
    }

    public void Update(World world)
    {
        if (!m_Ready) { m_Silent.Update(world); return; }
        var mixer = AudioSystem.For(world);
        long now = Stopwatch.GetTimestamp();
        long wallFrames = (now - m_StartTicks) * AudioSystem.SampleRate / Stopwatch.Frequency;
        // Another world's mixer (a replay watched, then the game again), or one that stood still (a paused
        // replay, a stall) runs on from now: its own clock against the wall clock from here on.
        if (mixer != m_Mixer || m_StartFrames < 0 || wallFrames - (mixer.framesMixed - m_StartFrames) > 2 * LeadFrames)
        {
            m_Mixer = mixer;
            m_StartFrames = mixer.framesMixed;
            m_StartTicks = now;
            wallFrames = 0;
        }
        // Mix until the ring holds the lead, never further ahead of the wall clock than the lead: a
        // device that eats faster than real time (ALSA's null device does) gets silence, not a racing clock.
        while (m_Ring.queued + k_Chunk <= LeadFrames && mixer.framesMixed - m_StartFrames + k_Chunk <= wallFrames + LeadFrames)
        {
            mixer.Mix(m_Chunk, k_Chunk);
            m_Ring.Write(m_Chunk, k_Chunk);
        }
    }

    /// <summary>Starts closing the device and returns at once: the callback stops pacing, and raylib's
    /// stop, unload and close (each waits on the audio lock or on the device's thread) run on a thread
    /// of their own.</summary>
    public void Dispose()
    {
        if (!m_Ready) return;
        m_Ready = false;
        s_Closing = true;
        s_Wake.Set();
        var stream = m_Stream;
        m_Closer = new Thread(() =>
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            Raylib_cs.Raylib.CloseAudioDevice();
            s_Ring = null;
        }) { IsBackground = true, Name = "Audio close" };
        m_Closer.Start();
    }

    /// <summary>Gives the device up to <paramref name="allowance"/> to close; false when it still holds on
    /// (its thread is stuck in the driver), and the process's end takes it down.</summary>
    public bool WaitClosed(TimeSpan allowance) => m_Closer == null || m_Closer.Join(allowance);
}
