/*
 * Checks SharedRandom, whose sequence is static state that InitState restarts. Each test therefore
 * seeds it first, which also makes a failure repeatable.
 */
namespace HordeRunner.Game.Tests.Progression;

public class SharedRandomTests
{
    [Fact]
    public void TheSameSeedRepeatsTheSequence()
    {
        SharedRandom.InitState(42);
        var first = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        SharedRandom.InitState(42);
        var again = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        SharedRandom.InitState(43);
        var other = Enumerable.Range(0, 20).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// The upper bound is excluded for ints, so -2 to 3 yields the five values -2 to 2, and 2000
    /// draws must hit them all. Equal bounds return that bound.
    /// </summary>
    [Fact]
    public void RangesStayInsideTheirBounds()
    {
        SharedRandom.InitState(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = SharedRandom.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            float f = SharedRandom.Range(10f, 30f);
            Assert.InRange(f, 10f, 30f);
            Assert.InRange(SharedRandom.value, 0f, 1f);
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, SharedRandom.Range(4, 4));
    }
}
