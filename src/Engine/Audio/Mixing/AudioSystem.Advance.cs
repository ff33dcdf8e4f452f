namespace HordeRunner.Engine.Audio.Mixing;

public sealed partial class AudioSystem
{
    /// <summary>Whether voice <paramref name="s"/> sounds within the next <paramref name="frames"/>, from
    /// frame <paramref name="start"/>: playing, not held by a pause, its delayed start reached in them
    /// and its clip not over. A voice past its clip's end is finished here.</summary>
    bool Sounds(AudioSource s, int frames, out int start)
    {
        start = 0;
        if (s.m_State != AudioSource.State.Playing) return false;
        if (paused && !s.ignoreListenerPause) return false;
        if (s.m_Delay > 0)
        {
            long d = Math.Min(s.m_Delay, frames);
            s.m_Delay -= d;
            start = (int)d;
            if (start >= frames) return false;
        }
        var clip = s.clip;
        if (clip == null || clip.samples == 0 || s.m_Position >= clip.samples) { Finish(s); return false; }
        return true;
    }

    /// <summary>Moves the clock and every voice on by <paramref name="frames"/> without making the sound
    /// (headless runs): positions, delayed starts, loops and finished one-shots end up exactly where
    /// mixing would have left them, at a fraction of the cost.</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        for (int i = m_Active.Count - 1; i >= 0; i--)
        {
            var s = m_Active[i];
            if (!Sounds(s, frames, out int start)) continue;
            var clip = s.clip;
            // The gain the mixer would have reached, so a later mixed buffer ramps from the same place.
            Gains(s, 1f, out s.m_LastGainL, out s.m_LastGainR);
            s.m_HasLastGain = true;
            if (Move(clip.samples, ref s.m_Position, Step(s), s.loop, frames - start)) Finish(s);
        }
        if (m_ShotCount > 0)
        {
            for (int i = 0; i < MaxOneShots; i++)
            {
                ref var shot = ref m_Shots[i];
                var s = shot.source;
                if (s == null || s.m_OneShotsPaused || (paused && !s.ignoreListenerPause)) continue;
                if (Move(shot.clip.samples, ref shot.position, Step(s), false, frames)) ReleaseShot(i);
            }
        }
        framesMixed += frames;
    }

    /// <summary>The position arithmetic of <see cref="Render"/> without the samples. At unit pitch every
    /// step is exact, so the whole move is one addition; otherwise the steps are summed one by one, as
    /// the mixer sums them. True when a non-looping voice ran out.</summary>
    static bool Move(int n, ref double pos, double step, bool loop, int count)
    {
        if (step == 1.0)
        {
            double end = pos + count;
            if (end < n) { pos = end; return false; }
            if (!loop) { pos = n; return true; }
            // Whole positions wrap to 0 at the end, as the mixer's copy loop does; others keep their fraction.
            pos = pos == Math.Floor(pos) ? (long)end % n : end - n * Math.Floor(end / n);
            while (pos >= n) pos -= n;
            return false;
        }
        for (int f = 0; f < count; f++)
        {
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
