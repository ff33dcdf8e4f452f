
namespace HordeRunner.Game.Tests.Zombies;

using Runner = HordeRunner.Game.Obstacles.Runner;

/// <summary>The shipped zombie and power-up content loads cleanly and is wired the way the code expects.</summary>
public class ZombieContentTests
{
    readonly ContentFolder content;

    public ZombieContentTests()
    {
        ContentTypes.Register(typeof(ZombieObstacle).Assembly);
        content = new ContentFolder(Application.contentPath);
    }

    [Theory]
    [InlineData("ZombieWalker", typeof(Runner))]
    [InlineData("ZombiePatrol", typeof(PatrollingObstacle))]
    public void Killable_zombies_have_matching_body_and_ragdoll_with_variants(string key, Type kind)
    {
        var t = content.LoadTemplate(key);
        Assert.Empty(content.problems);
        var z = (ZombieObstacle)t.GetComponent(kind);
        Assert.NotNull(z);
        Assert.Equal("Enemy", z.body.tag);
        Assert.NotNull(z.body.GetComponent<Animator>().controller);
        Assert.Equal("Hips_jnt", z.body.transform.GetChild(0).sceneObject.name);
        // Child 0 is the skeleton, so three children mean at least two variants to choose from.
        Assert.True(z.body.transform.childCount >= 3, "several body variants");
        Assert.False(z.ragdoll.activeSelf);
        AssertSameLayout(z.body.transform, z.ragdoll.transform);
        Assert.NotNull(z.ragdoll.Find("Hips_jnt/LegL").GetComponent<Rigidbody>());
        Assert.Equal(9, t.Find("HitBox").layer);
        Assert.True(t.Find("HitBox").transform.localPosition.Y > 0.3f, "hit volume origin above the ground");
    }

    /// <summary>
    /// Walks both trees in parallel and compares child counts at each level, not names. A
    /// difference would make the pose copy at death warn and stop at that level.
    /// </summary>
    static void AssertSameLayout(Transform a, Transform b)
    {
        Assert.Equal(a.childCount, b.childCount);
        for (int i = 0; i < a.childCount; i++) AssertSameLayout(a.GetChild(i), b.GetChild(i));
    }

    [Fact]
    public void The_eating_zombie_and_the_power_up_catalogue_load()
    {
        Assert.NotNull(content.LoadTemplate("ZombieEating").GetComponent<ZombieEatingObstacle>());
        var db = content.LoadAsset<ConsumableDatabase>("ConsumableDatabase");
        Assert.Empty(content.problems);
        // Sorting makes the catalogue's own order irrelevant; a missing, extra or repeated type
        // still fails the comparison.
        var types = db.consumbales.Select(c => c.GetConsumableType()).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { Consumable.ConsumableType.COIN_MAG, Consumable.ConsumableType.SCORE_MULTIPLAYER,
            Consumable.ConsumableType.INVINCIBILITY, Consumable.ConsumableType.EXTRALIFE }, types);
        foreach (var c in db.consumbales)
        {
            Assert.NotNull(c.icon);
            Assert.Equal(10, c.sceneObject.layer);
            Assert.True(content.Has(c.ActivatedParticleReference.key));
            Assert.NotNull(content.LoadTemplate(c.ActivatedParticleReference.key).GetComponentInChildren<ParticleSystem>(true));
        }
        // Loading the particle templates in the loop may have added problems, so the list is
        // checked again.
        Assert.Empty(content.problems);
    }
}
