
namespace HordeRunner.Game.Tests.Character;

public class CharacterContentTests
{
    static string ContentRoot()
    {
        // Climbs one folder at a time. GetDirectoryName returns null above the root, which ends
        // the loop and makes the next line throw.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "content", "catalogue.json"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? throw new DirectoryNotFoundException("content"), "content");
    }

    static readonly string[] s_Parameters =
    {
        "Moving", "Jumping", "JumpSpeed", "Sliding", "SlideSpeed", "AttackSpeed", "HitFromHead", "LaneSwitch",
        "Hit", "HitSide", "MirrorHitSide", "Dead", "MainSceneIdle", "ShopIdleIndex",
    };

    [Theory]
    [InlineData("Kid", 2, -1)]
    [InlineData("Ranger", 3, -1)]
    [InlineData("Medic", 2, 1)]
    public void Every_character_template_loads_cleanly_with_its_accessories_and_animator(string key, int accessories, int canDestroy)
    {
        Log.ConsoleEnabled = false;
        ContentTypes.Register(typeof(HordeRunner.Game.Characters.Character).Assembly);
        var content = new ContentFolder(ContentRoot());
        var template = content.LoadTemplate(key);
        Assert.DoesNotContain(content.problems, p => p.Contains("characters/"));
        var c = template.GetComponent<HordeRunner.Game.Characters.Character>();
        Assert.Equal(key, c.characterName);
        Assert.Equal(canDestroy, c.canDestroyType);
        Assert.Equal(accessories, c.accessories.Length);
        Assert.All(c.accessories, a => Assert.False(string.IsNullOrEmpty(a.accessoryName)));
        Assert.NotNull(c.jumpSound);
        Assert.NotNull(c.icon);
        Assert.Contains("characters", content.catalogue.Get(key).labels);

        var world = new World();
        var copy = world.Instantiate(template, Vec3.Zero, Quat.Identity).GetComponent<HordeRunner.Game.Characters.Character>();
        copy.SetupAccesory(1);
        Assert.True(copy.accessories[1].sceneObject.activeSelf);
        Assert.False(copy.accessories[0].sceneObject.activeSelf);
        var animator = copy.animator;
        Assert.Same(copy.sceneObject, animator.sceneObject);
        world.Step(0.02f);
        foreach (var p in s_Parameters) Assert.True(animator.HasParameter(p), p);
        animator.Play("runStart");
        world.Step(0.5f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Running"));
        animator.SetTrigger("Hit");
        world.Step(0.02f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Hit"));
    }
}
