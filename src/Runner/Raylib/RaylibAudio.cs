using System.Diagnostics;
using HordeRunner.Engine;
using Raylib_cs;

namespace HordeRunner.Runner.Raylib;

/// <summary>Streams the engine's software mixer to the sound device through one raylib audio stream.
/// Without a device it logs one line and stays silent (the mixer still runs, so sound timing holds).
/// Nothing is allocated per frame: the PCM buffer is made once and pinned only for the copy.</summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Frames per stream buffer: 2048 (46 ms) survives a 30 fps frame; raylib keeps two.</summary>
    public const int BufferFrames = 2048;
    /// <summary>The mixer may run at most this far ahead of the wall clock. A device that eats samples
    /// faster than real time (ALSA's null device does) gets silence rather than a sound clock racing ahead.</summary>
    const int MaxLeadFrames = 4 * BufferFrames;

    readonly short[] m_Pcm = new short[BufferFrames * 2];
    readonly short[] m_Silence = new short[BufferFrames * 2];
    readonly HeadlessAudio m_Silent = new();
    AudioStream m_Stream;
    bool m_Ready;
    long m_StartTicks;
    long m_StartFrames = -1;

    public bool isAvailable => m_Ready;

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
        Raylib_cs.Raylib.PlayAudioStream(m_Stream);
        m_Ready = true;
        Log.Info("Audio device ready: 44100 Hz stereo, " + BufferFrames + "-frame buffers.");
    }

    public void Update(World world)
    {
        if (!m_Ready) { m_Silent.Update(world); return; }
        var mixer = AudioSystem.For(world);
        if (m_StartFrames < 0) { m_StartFrames = mixer.framesMixed; m_StartTicks = Stopwatch.GetTimestamp(); }
        long wallFrames = (Stopwatch.GetTimestamp() - m_StartTicks) * AudioSystem.SampleRate / Stopwatch.Frequency;
        // At most the two buffers raylib holds can be waiting; refill each one it has finished.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(m_Stream); i++)
        {
            bool ahead = mixer.framesMixed - m_StartFrames + BufferFrames > wallFrames + MaxLeadFrames;
            short[] source = m_Silence;
            if (!ahead) { mixer.Mix(m_Pcm, BufferFrames); source = m_Pcm; }
            fixed (short* p = source) Raylib_cs.Raylib.UpdateAudioStream(m_Stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!m_Ready) return;
        m_Ready = false;
        Raylib_cs.Raylib.UnloadAudioStream(m_Stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
