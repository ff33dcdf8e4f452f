using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HordeRunner.Runner.Raylib;

/// <summary>Plays the engine's software mixer on the sound device. The game thread mixes ahead by the
/// wall clock into a lock-free ring; the device's thread pulls from the ring through raylib's stream
/// callback. So the game thread never waits on the stream's lock, and no silence is pushed to fill a
/// buffer. Without a device it logs one line and stays silent (the sound clock still runs).
/// Nothing is allocated per frame.</summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Frames of the device's own buffer (raylib asks for about this many at a time).</summary>
    public const int BufferFrames = 1024;
    /// <summary>How far the mix runs ahead of the wall clock: two 30 fps frames, so a slow frame is not heard.</summary>
    public const int LeadFrames = 3 * BufferFrames;
    const int k_Chunk = 256;

    static PcmRing s_Ring;
    static DevicePacer s_Pacer;

    readonly PcmRing m_Ring = new(8 * BufferFrames);
    readonly short[] m_Chunk = new short[k_Chunk * 2];
    readonly HeadlessAudio m_Silent = new();
    AudioStream m_Stream;
    bool m_Ready;
    long m_StartTicks;
    long m_StartFrames = -1;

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
        if (ring != null) ring.Read((short*)buffer, (int)frames);
        else new Span<short>(buffer, (int)frames * 2).Clear();
        int wait = s_Pacer?.Requested((int)frames, Stopwatch.GetTimestamp()) ?? 0;
        if (wait > 0) Thread.Sleep(wait);
    }

    public void Update(World world)
    {
        if (!m_Ready) { m_Silent.Update(world); return; }
        var mixer = AudioSystem.For(world);
        if (m_StartFrames < 0) { m_StartFrames = mixer.framesMixed; m_StartTicks = Stopwatch.GetTimestamp(); }
        long wallFrames = (Stopwatch.GetTimestamp() - m_StartTicks) * AudioSystem.SampleRate / Stopwatch.Frequency;
        // Mix until the ring holds the lead, never further ahead of the wall clock than the lead: a
        // device that eats faster than real time (ALSA's null device does) gets silence, not a racing clock.
        while (m_Ring.queued + k_Chunk <= LeadFrames && mixer.framesMixed - m_StartFrames + k_Chunk <= wallFrames + LeadFrames)
        {
            mixer.Mix(m_Chunk, k_Chunk);
            m_Ring.Write(m_Chunk, k_Chunk);
        }
    }

    public void Dispose()
    {
        if (!m_Ready) return;
        m_Ready = false;
        Raylib_cs.Raylib.StopAudioStream(m_Stream);
        Raylib_cs.Raylib.UnloadAudioStream(m_Stream);
        Raylib_cs.Raylib.CloseAudioDevice();
        s_Ring = null;
    }
}
