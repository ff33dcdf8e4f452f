namespace HordeRunner.Game.Tests.Progression;

public class SharedRandomTests
{
    [Fact]
    public void TheSameSeedRepeatsTheSequence()
    {
        SharedRandom.current.InitState(42);
        var first = Enumerable.Range(0, 20).Select(_ => SharedRandom.current.Range(0, 1000)).ToArray();
        SharedRandom.current.InitState(42);
        var again = Enumerable.Range(0, 20).Select(_ => SharedRandom.current.Range(0, 1000)).ToArray();
        SharedRandom.current.InitState(43);
        var other = Enumerable.Range(0, 20).Select(_ => SharedRandom.current.Range(0, 1000)).ToArray();
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void RangesStayInsideTheirBounds()
    {
        SharedRandom.current.InitState(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = SharedRandom.current.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            float f = SharedRandom.current.Range(10f, 30f);
            Assert.InRange(f, 10f, 30f);
            Assert.InRange(SharedRandom.current.value, 0f, 1f);
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, SharedRandom.current.Range(4, 4));
    }
}
