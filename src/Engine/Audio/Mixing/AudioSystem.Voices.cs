namespace HordeRunner.Engine.Audio.Mixing;

public sealed partial class AudioSystem
{
    void MixSources(Span<float> o, int frames)
    {
        // Backwards, so a finished voice can be swapped out with one already mixed.
        for (int i = m_Active.Count - 1; i >= 0; i--)
        {
            var s = m_Active[i];
            if (!Sounds(s, frames, out int start)) continue;
            var clip = s.clip;


            Gains(s, 1f, out float gl, out float gr);
            float fromL = s.m_HasLastGain ? s.m_LastGainL : gl;
            float fromR = s.m_HasLastGain ? s.m_LastGainR : gr;
            s.m_LastGainL = gl; s.m_LastGainR = gr; s.m_HasLastGain = true;

            // A clip without samples is silence that still runs its course.
            bool ended = clip.hasSamples
                ? Render(clip.raw, ref s.m_Position, Step(s), s.loop, o, start, frames, fromL, fromR, gl, gr)
                : Move(clip.samples, ref s.m_Position, Step(s), s.loop, frames - start);
            if (ended) Finish(s);
        }
    }

    void Finish(AudioSource s)
    {
        s.m_State = AudioSource.State.Stopped;
        s.m_Position = 0;
        s.m_Delay = 0;
        Unregister(s);
    }

    void MixOneShots(Span<float> o, int frames)
    {
        if (m_ShotCount == 0) return;
        for (int i = 0; i < MaxOneShots; i++)
        {
            ref var shot = ref m_Shots[i];
            var s = shot.source;
            if (s == null) continue;
            if (s.m_OneShotsPaused || (paused && !s.ignoreListenerPause)) continue;
            Gains(s, shot.scale, out float gl, out float gr);
            bool ended = shot.clip.hasSamples
                ? Render(shot.clip.raw, ref shot.position, Step(s), false, o, 0, frames, gl, gr, gl, gr)
                : Move(shot.clip.samples, ref shot.position, Step(s), false, frames);
            if (ended) ReleaseShot(i);
        }
    }

    void Gains(AudioSource s, float scale, out float left, out float right)
    {
        float g = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * scale * volume;
        if (s.outputAudioMixerGroup != null) g *= s.outputAudioMixerGroup.effectiveGain;
        if (g < 0f) g = 0f;   // a negative scale would flip the waveform, not quieten it
        float pan = Math.Clamp(s.panStereo, -1f, 1f);
        left = g * (pan > 0f ? 1f - pan : 1f);
        right = g * (pan < 0f ? 1f + pan : 1f);
    }

    static double Step(AudioSource s)
    {
        float p = s.pitch;
        if (!(p > 0.01f)) p = 0.01f;
        if (p > 8f) p = 8f;
        return p;
    }

    /// <summary>Adds one mono voice to the stereo output from frame <paramref name="from"/> on, with the gain
    /// sliding linearly across the buffer so volume changes do not click. True when a non-looping voice ran out.</summary>
    static bool Render(float[] d, ref double pos, double step, bool loop, Span<float> o, int from, int frames,
        float fromL, float fromR, float toL, float toR)
    {
        int n = d.Length;
        int count = frames - from;
        float dl = (toL - fromL) / count, dr = (toR - fromR) / count;
        float gl = fromL, gr = fromR;
        if (step == 1.0 && pos == Math.Floor(pos))
        {
            // Unit pitch on a whole sample: copy samples exactly (stems stay bit-identical in step).
            int p = (int)pos;
            for (int f = from; f < frames; f++)
            {
                gl += dl; gr += dr;
                float v = d[p];
                o[2 * f] += v * gl;
                o[2 * f + 1] += v * gr;
                if (++p >= n)
                {
                    if (!loop) { pos = n; return true; }
                    p = 0;
                }
            }
            pos = p;
            return false;
        }
        for (int f = from; f < frames; f++)
        {
            gl += dl; gr += dr;
            int i = (int)pos;
            float t = (float)(pos - i);
            float a = d[i];
            float b = i + 1 < n ? d[i + 1] : loop ? d[0] : 0f;
            float v = a + (b - a) * t;
            o[2 * f] += v * gl;
            o[2 * f + 1] += v * gr;
            pos += step;
            if (pos >= n)
            {
                if (!loop) { pos = n; return true; }
                while (pos >= n) pos -= n;
            }
        }
        return false;
    }
}
