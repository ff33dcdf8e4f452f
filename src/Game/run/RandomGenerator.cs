namespace HordeRunner.Game;

/// <summary>The game's one seedable random generator (xorshift128). A seeded run repeats its layout,
/// so every draw the game makes should come from here. Main thread only.</summary>
public static class SharedRandom
{
    static uint s_X, s_Y, s_Z, s_W;

    static SharedRandom() => InitState(unchecked((int)Environment.TickCount64 ^ Environment.ProcessId));

    public static void InitState(int seed)
    {
        // Spread the seed over the four words so nearby seeds give unrelated sequences.
        s_X = unchecked((uint)seed);
        s_Y = unchecked(s_X * 1812433253u + 1u);
        s_Z = unchecked(s_Y * 1812433253u + 1u);
        s_W = unchecked(s_Z * 1812433253u + 1u);
        if ((s_X | s_Y | s_Z | s_W) == 0) s_W = 1; // the all-zero state never leaves zero
    }

    static uint Next()
    {
        uint t = s_X ^ (s_X << 11);
        s_X = s_Y; s_Y = s_Z; s_Z = s_W;
        s_W = s_W ^ (s_W >> 19) ^ t ^ (t >> 8);
        return s_W;
    }

    /// <summary>A number in 0..1, both ends included.</summary>
    public static float value => (Next() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>An integer from <paramref name="a"/> to <paramref name="b"/> − 1; <paramref name="a"/> when the range is empty.</summary>
    public static int Range(int a, int b)
    {
        if (b <= a) return a;
        uint span = (uint)((long)b - a);
        return (int)(a + (long)(Next() % span));
    }

    /// <summary>A float from <paramref name="a"/> to <paramref name="b"/>, both ends included.</summary>
    public static float Range(float a, float b) => a + (b - a) * value;
}
