namespace HordeRunner.Engine.Audio;

/// <summary>The ear of the current world: a global pause that holds every emitter where it is
/// (unless it ignores the listener's pause) and an overall volume.</summary>
public static class AudioListener
{
    public static bool pause
    {
        get => Current?.paused ?? false;
        set { var s = Current; if (s != null) s.paused = value; }
    }

    /// <summary>Linear overall volume 0..1.</summary>
    public static float volume
    {
        get => Current?.volume ?? 1f;
        set { var s = Current; if (s != null) s.volume = Math.Clamp(value, 0f, 1f); }
    }

    static AudioSystem Current => World.Current == null ? null : AudioSystem.For(World.Current);
}
