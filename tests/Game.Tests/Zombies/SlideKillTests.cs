
namespace HordeRunner.Game.Tests.Zombies;

using Runner = HordeRunner.Game.Obstacles.Runner;

/// <summary>The character's contact handler decides; these pin what it means for each zombie kind.</summary>
public class SlideKillTests : IDisposable
{
    readonly ZombieKit kit = new();
    public void Dispose() => kit.Dispose();

    Obstacle PlaceInFront(Obstacle template)
    {
        var seg = kit.Segment(0);
        kit.track.segments.Add(seg);
        kit.Spawn(template, seg, 0.5f);
        var placed = kit.Placed<Obstacle>(seg);
        var o = placed.Single();
        // The character stands right in it: the next physics step reports the contact.
        o.transform.position = new Vec3(0, 0, 10);
        return o;
    }

    void Touch(bool sliding)
    {
        // Starting from 3 lives makes one hit readable as 2.
        kit.character.currentLife = 3;
        kit.character.StartMoving();
        if (sliding) kit.character.Slide();
        // Stops the test here if the slide did not take, as the later counts would then describe a
        // plain run.
        Assert.Equal(sliding, kit.character.isSliding);
        kit.character.transform.position = new Vec3(0, 0, 10);
        kit.Step(2);
    }

    [Theory]
    [InlineData(typeof(Runner))]
    [InlineData(typeof(PatrollingObstacle))]
    public void Sliding_into_a_zombie_kills_it_and_counts_it(Type kind)
    {
        // Template needs its type at compile time, so the Type argument picks a branch; the cast
        // gives both branches the common type ZombieObstacle.
        var template = kind == typeof(Runner) ? (ZombieObstacle)ZombieKit.Template<Runner>() : ZombieKit.Template<PatrollingObstacle>();
        var z = (ZombieObstacle)PlaceInFront(template);
        Touch(sliding: true);
        Assert.Equal(1, kit.character.killedZombie);
        Assert.Equal(3, kit.character.currentLife);
        Assert.True(z.ragdoll.activeSelf);
        Assert.False(z.body.activeSelf);
    }

    [Fact]
    public void Running_into_a_zombie_is_a_hit()
    {
        var z = (ZombieObstacle)PlaceInFront(ZombieKit.Template<Runner>());
        Touch(sliding: false);
        Assert.Equal(0, kit.character.killedZombie);
        Assert.Equal(2, kit.character.currentLife);
        Assert.False(z.ragdoll.activeSelf);
    }

    [Fact]
    public void Sliding_into_an_eating_zombie_is_an_ordinary_hit()
    {
        var root = new SceneObject("Eater") { layer = 9 };
        var eater = root.AddComponent<ZombieEatingObstacle>();
        eater.pathParent = ZombieKit.Child(root, "Path");
        ZombieKit.Child(eater.pathParent, "Start");
        // The trigger box is raised by 0.5 for the same reason as in ZombieKit.Template: the
        // contact handler's ground test must not meet the track.
        var hitBox = ZombieKit.Child(root, "HitBox");
        hitBox.layer = 9;
        hitBox.transform.localPosition = new Vec3(0, 0.5f, 0);
        var box = hitBox.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(0.8f, 1f, 0.8f);
        PlaceInFront(eater);
        Touch(sliding: true);
        Assert.Equal(0, kit.character.killedZombie);
        Assert.Equal(2, kit.character.currentLife);
    }
}
