
namespace HordeRunner.Engine.Tests.Animations;

public class AnimatorControllerJsonTests
{
    const string Runner = """
    {
      "name": "TestRunner",
      // comments and trailing commas are fine in authored files
      "parameters": [
        { "name": "Moving", "type": "Bool" },
        { "name": "Hit", "type": "Trigger" },
        { "name": "Dead", "type": "Bool", "default": false },
        { "name": "SlideSpeed", "type": "Float", "default": 2 },
        { "name": "ShopIdleIndex", "type": "Int", "default": 1 },
      ],
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "length": 2, "loop": true, "pose": "Idle" },
        { "name": "Running", "length": 0.6, "loop": true, "pose": "Run",
          "behaviours": [ { "type": "CountIntoParameter", "parameter": "ShopIdleIndex", "step": 10 } ] },
        { "name": "Sliding", "length": 1, "pose": "Slide", "speedParameter": "SlideSpeed", "rootVelocity": [0, 0, 1] },
        { "name": "Hit", "length": 0.5, "pose": "Hit", "tag": "Reaction", "behaviours": [ "RecordingBehaviour" ] }
      ],
      "transitions": [
        { "from": "Idle", "to": "Running", "duration": 0.2, "conditions": [ { "parameter": "Moving", "mode": "If" } ] },
        { "from": "Any State", "to": "Hit", "conditions": [ { "parameter": "Hit", "mode": "If" } ] },
        { "from": "Hit", "to": "Running", "exitTime": 1 }
      ]
    }
    """;

    [Fact]
    public void A_controller_file_drives_an_animator_like_one_built_in_code()
    {
        var c = AnimatorControllerJson.Parse(Runner);
        Assert.Equal("TestRunner", c.name);
        var (world, a) = AnimTestKit.Make(c);
        Assert.Equal(1, a.GetInteger("ShopIdleIndex"));
        Assert.Equal(2f, a.GetFloat("SlideSpeed"));

        world.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(2f, a.GetCurrentStateInfo(0).length);
        a.SetBool("Moving", true);
        world.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Running"));
        Assert.True(a.IsInTransition(0));
        Assert.Equal(10, a.GetInteger("ShopIdleIndex"));   // "step" came from the file

        a.SetTrigger("Hit");
        world.Step(0.1f);
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Hit"));
        Assert.True(info.IsTag("Reaction"));
        Assert.Equal(new[] { ":enter" }, a.Calls());   // no label set in the file
        world.Steps(5);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Running"));
        Assert.Equal(20, a.GetInteger("ShopIdleIndex"));
    }

    [Fact]
    public void Speed_parameter_and_root_velocity_are_read_from_the_file()
    {
        var (world, a) = AnimTestKit.Make(AnimatorControllerJson.Parse(Runner));
        a.applyRootMotion = true;
        a.Play("Sliding");
        world.Steps(2);
        Assert.Equal(0.4f, a.GetCurrentStateInfo(0).normalizedTime, 3);   // speed 2 from "SlideSpeed"
        Assert.Equal(0.4f, a.transform.localPosition.Z, 3);               // velocity scaled by the same speed
    }

    [Fact]
    public void Layers_may_be_listed_explicitly()
    {
        var c = AnimatorControllerJson.Parse("""
        { "parameters": [ { "name": "CollectPremium", "type": "Trigger" } ],
          "layers": [ { "name": "Banner", "defaultState": "Hidden",
            "states": [ { "name": "Hidden" }, { "name": "ShowPremium", "length": 1.5 } ],
            "transitions": [ { "from": "*", "to": "ShowPremium", "conditions": [ { "parameter": "CollectPremium", "mode": "If" } ] },
                             { "from": "ShowPremium", "to": "Hidden", "exitTime": 1 } ] } ] }
        """);
        var (world, a) = AnimTestKit.Make(c);
        a.SetTrigger("CollectPremium");
        world.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Banner.ShowPremium"));
        world.Steps(15);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Hidden"));
    }

    [Fact]
    public void Authoring_mistakes_are_reported_and_the_rest_still_works()
    {
        using var log = Log.StartCapture();
        var c = AnimatorControllerJson.Parse("""
        { "parameters": [ { "name": "Moving", "type": "Bool" } ],
          "states": [ { "name": "Idle", "lenght": 2 }, { "name": "Run", "pose": "Moonwalk" },
                      { "name": "Odd", "behaviours": [ "NoSuchBehaviour", { "type": "RecordingBehaviour", "colour": 3 } ] } ],
          "transitions": [ { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "Movin", "mode": "If" } ] },
                           { "from": "Idle", "to": "Nowhere" },
                           { "from": "Idle", "to": "Odd", "conditions": [ { "parameter": "Moving", "mode": "If" } ] } ] }
        """, "broken");
        var (world, a) = AnimTestKit.Make(c);
        a.SetBool("Moving", true);
        world.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Odd"));   // the misspelt condition never fires, the good one does
        foreach (var word in new[] { "'lenght'", "'Moonwalk'", "'NoSuchBehaviour'", "'colour'", "'Movin'", "'Nowhere'" })
            Assert.True(log.Contains(LogLevel.Warning, word), "no warning about " + word);
        Assert.Equal(new[] { ":enter" }, a.Calls());
    }
}
