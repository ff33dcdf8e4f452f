
namespace HordeRunner.Game.Run;

/// <summary>The game's one seedable random generator (xorshift128). A seeded run repeats its layout,
/// so every draw the game makes should come from here. Each world has its own, seeded from the clock
/// until a run seeds it: components declare it, the track's pieces and the obstacles' spawns take their
/// world's (<see cref="Of"/>). Main thread only.</summary>
[WorldService]
public sealed class SharedRandom
{
    uint x, y, z, w;

    public SharedRandom() => InitState(unchecked((int)Environment.TickCount64 ^ Environment.ProcessId));

    /// <summary>The generator of <paramref name="world"/>.</summary>
    public static SharedRandom Of(World world) => world.services.GetOrAdd<SharedRandom>();

    /// <summary>The generator of the world on this thread, for callers outside the scene graph (the host, tests).</summary>
    public static SharedRandom current => FrontDoor.State<SharedRandom>();

    public void InitState(int seed)
    {
        // Spread the seed over the four words so nearby seeds give unrelated sequences.
        x = unchecked((uint)seed);
        y = unchecked(x * 1812433253u + 1u);
        z = unchecked(y * 1812433253u + 1u);
        w = unchecked(z * 1812433253u + 1u);
        if ((x | y | z | w) == 0) w = 1; // the all-zero state never leaves zero
    }

    uint Next()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A number in 0..1, both ends included.</summary>
    public float value => (Next() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>An integer from <paramref name="a"/> to <paramref name="b"/> − 1; <paramref name="a"/> when the range is empty.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        uint span = (uint)((long)b - a);
        return (int)(a + (long)(Next() % span));
    }

    /// <summary>A float from <paramref name="a"/> to <paramref name="b"/>, both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * value;
}

/// <summary>Draws for looks only (which idle a model plays): a stream of its own in each world, so
/// what a model happens to be doing never moves the draws that lay a run's track.</summary>
[WorldService]
public sealed class CosmeticRandom
{
    uint m_X = 0x9E3779B9u;

    /// <summary>The stream of <paramref name="world"/>.</summary>
    public static CosmeticRandom Of(World world) => world.services.GetOrAdd<CosmeticRandom>();

    /// <summary>An integer from <paramref name="a"/> to <paramref name="b"/> − 1; <paramref name="a"/> when the range is empty.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        uint x = m_X;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        m_X = x;
        return (int)(a + (long)(x % (uint)((long)b - a)));
    }
}
