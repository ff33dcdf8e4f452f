
namespace HordeRunner.Game.Run;

/// <summary>The game's one seedable random generator (xorshift128). A seeded run repeats its layout,
/// so every draw the game makes should come from here. Each world has its own (in its registry),
/// seeded from the clock until a run seeds it. Main thread only.</summary>
public static class SharedRandom
{
    sealed class State
    {
        public uint x, y, z, w;
        public State() => Seed(this, unchecked((int)Environment.TickCount64 ^ Environment.ProcessId));
    }

    public static void InitState(int seed) => Seed(FrontDoor.State<State>(), seed);

    static void Seed(State s, int seed)
    {
        // Spread the seed over the four words so nearby seeds give unrelated sequences.
        s.x = unchecked((uint)seed);
        s.y = unchecked(s.x * 1812433253u + 1u);
        s.z = unchecked(s.y * 1812433253u + 1u);
        s.w = unchecked(s.z * 1812433253u + 1u);
        if ((s.x | s.y | s.z | s.w) == 0) s.w = 1; // the all-zero state never leaves zero
    }

    static uint Next()
    {
        var s = FrontDoor.State<State>();
        uint t = s.x ^ (s.x << 11);
        s.x = s.y; s.y = s.z; s.z = s.w;
        s.w = s.w ^ (s.w >> 19) ^ t ^ (t >> 8);
        return s.w;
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

/// <summary>Draws for looks only (which idle a model plays): a stream of its own in each world, so
/// what a model happens to be doing never moves the draws that lay a run's track.</summary>
public static class CosmeticRandom
{
    sealed class State { public uint x = 0x9E3779B9u; }

    /// <summary>An integer from <paramref name="a"/> to <paramref name="b"/> − 1; <paramref name="a"/> when the range is empty.</summary>
    public static int Range(int a, int b)
    {
        if (b <= a) return a;
        var s = FrontDoor.State<State>();
        uint x = s.x;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        s.x = x;
        return (int)(a + (long)(x % (uint)((long)b - a)));
    }
}
