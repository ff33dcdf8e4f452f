
namespace HordeRunner.Engine.Tests.Animations;

public class PoseLibraryTests : IDisposable
{
    readonly string m_Root = Directory.CreateTempSubdirectory("horde-pose-").FullName;
    public void Dispose() => Directory.Delete(m_Root, true);

    [Fact]
    public void Registered_poses_are_found_by_name_in_any_case_and_keep_their_first_formula()
    {
        Assert.True(PoseLibrary.TryFind("reach", out var reach));
        Assert.Equal(TestPoses.Reach, reach);
        Assert.Equal("Reach", reach.name);
        Assert.True(PoseLibrary.TryFind("Rest", out var rest));
        Assert.Equal(ProceduralPose.Rest, rest);
        Assert.False(PoseLibrary.TryFind("Moonwalk", out var none));
        Assert.Equal(ProceduralPose.Rest, none);
        Assert.Throws<InvalidOperationException>(() => PoseLibrary.Register("REACH", static (float _, ref PoseFrame f) => { }));

        PoseLibrary.Evaluate(reach, 0.5f, out var f);
        Assert.Equal(-80f, f.armR.X);
        PoseLibrary.Evaluate(ProceduralPose.Rest, 0.5f, out f);
        Assert.Equal(default, f);
    }

    [Fact]
    public void A_clip_naming_an_unregistered_pose_is_reported_with_its_file()
    {
        File.WriteAllText(Path.Combine(m_Root, "catalogue.json"), """{ "assets": { "prop": "prop.json" } }""");
        File.WriteAllText(Path.Combine(m_Root, "prop.json"), """
        { "name": "Prop", "components": [ { "type": "Animation", "clips": [
            { "name": "Wave", "pose": "Reach" }, { "name": "Dance", "pose": "Moonwalk" } ] } ] }
        """);
        var content = new ContentFolder(m_Root);
        var clips = content.LoadTemplate("prop").GetComponent<HordeRunner.Engine.Animations.Animation>().clips;
        Assert.Equal(TestPoses.Reach, clips[0].pose);
        Assert.Equal(ProceduralPose.Rest, clips[1].pose);
        Assert.Contains(content.problems, p => p.Contains("prop.json") && p.Contains("'Moonwalk'"));
    }
}
