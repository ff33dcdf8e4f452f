
namespace HordeRunner.Game.Tests.Zombies;

public class EatingZombieTests : IDisposable
{
    readonly ZombieKit kit = new();
    public void Dispose() => kit.Dispose();

    [Fact]
    public void Takes_one_lane_and_is_mirrored_at_random()
    {
        var root = new SceneObject("Eater");
        var eater = root.AddComponent<ZombieEatingObstacle>();
        eater.pathParent = ZombieKit.Child(root, "Path");
        ZombieKit.Child(eater.pathParent, "Start");
        var lanes = new HashSet<float>();
        var mirrors = new HashSet<bool>();
        for (int i = 0; i < 16; i++)
        {
            var seg = kit.Segment(i * 20);
            kit.Spawn(eater, seg, 0.5f);
            var copy = Assert.Single(kit.Placed<ZombieEatingObstacle>(seg));
            // Rounding keeps float noise from splitting one lane into several set entries.
            lanes.Add(MathF.Round(copy.transform.position.X, 3));
            // Mirroring shows as a negative X scale; the size itself must stay 1.
            mirrors.Add(copy.transform.localScale.X < 0);
            Assert.Equal(1f, MathF.Abs(copy.transform.localScale.X));
        }
        Assert.Equal(new HashSet<float> { -1f, 0f, 1f }, lanes);
        Assert.Equal(2, mirrors.Count);
    }
}
