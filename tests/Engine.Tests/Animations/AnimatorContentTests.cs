
namespace HordeRunner.Engine.Tests.Animations;

public class AnimatorContentTests : IDisposable
{
    readonly string m_Root = Directory.CreateTempSubdirectory("horde-anim-").FullName;
    public void Dispose() => Directory.Delete(m_Root, true);

    void Write(string rel, string text)
    {
        var p = Path.Combine(m_Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    [Fact]
    public void A_template_names_a_controller_file_and_every_copy_runs_it_on_its_own()
    {
        Write("catalogue.json", """{ "assets": { "zombieAnim": "animation/zombie.json", "zombie": "templates/zombie.json" } }""");
        Write("animation/zombie.json", """
        { "parameters": [ { "name": "Moving", "type": "Trigger" }, { "name": "Speed", "type": "Float" } ],
          "states": [ { "name": "Eat", "loop": true, "pose": "Reach" },
                      { "name": "Walk", "loop": true, "pose": "Walk", "speedParameter": "Speed" } ],
          "transitions": [ { "from": "Eat", "to": "Walk", "duration": 0.2, "conditions": [ { "parameter": "Moving", "mode": "If" } ] } ] }
        """);
        Write("templates/zombie.json", """
        { "name": "Zombie", "tag": "Enemy",
          "components": [ { "type": "Animator", "controller": "@zombieAnim", "applyRootMotion": true }, { "type": "ProceduralPoser" } ],
          "children": [ { "name": "ArmR", "position": [0.3, 1.5, 0] } ] }
        """);
        var content = new ContentFolder(m_Root);
        var template = content.LoadTemplate("zombie");
        Assert.Empty(content.problems);
        Assert.Same(content.LoadAsset<AnimatorController>("zombieAnim"), template.GetComponent<Animator>().controller);

        var world = new World();
        var a = world.Instantiate(template, Vec3.Zero, Quat.Identity).GetComponent<Animator>();
        var b = world.Instantiate(template, Vec3.Zero, Quat.Identity).GetComponent<Animator>();
        Assert.True(a.applyRootMotion);
        world.Step(0.1f);
        a.SetTrigger("Moving");
        a.SetFloat("Speed", 1f);
        world.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
        Assert.True(b.GetCurrentStateInfo(0).IsName("Eat"));
    }

    [Fact]
    public void Mistakes_in_a_controller_file_land_in_the_content_report()
    {
        Write("catalogue.json", """{ "assets": { "bad": "animation/bad.json" } }""");
        Write("animation/bad.json", """
        { "states": [ { "name": "Idle", "behaviours": [ "NoSuchBehaviour" ] } ],
          "transitions": [ { "from": "Idle", "to": "Gone" } ] }
        """);
        var content = new ContentFolder(m_Root);
        Assert.NotNull(content.LoadAsset<AnimatorController>("bad"));
        Assert.Contains(content.problems, p => p.Contains("animation/bad.json") && p.Contains("'NoSuchBehaviour'"));
        Assert.Contains(content.problems, p => p.Contains("'Gone'"));
    }
}
