
namespace HordeRunner.Engine.Tests.Animations;

public class AnimationClipTests
{
    static (World, HordeRunner.Engine.Animations.Animation) Player()
    {
        var w = new World();
        var anim = w.CreateObject("barrier").AddComponent<HordeRunner.Engine.Animations.Animation>();
        anim.clips = new[]
        {
            new AnimationClipInfo { name = "Fall", length = 0.5f, rotateBy = new Vec3(90, 0, 0), moveBy = new Vec3(0, -0.5f, 0) },
            new AnimationClipInfo { name = "Spin", length = 1f, loop = true, rotateBy = new Vec3(0, 360, 0) },
        };
        return (w, anim);
    }

    [Fact]
    public void A_one_shot_clip_plays_to_its_end_leaves_the_object_there_and_stops()
    {
        var (w, anim) = Player();
        Assert.True(anim.Play());   // the first clip when none is named
        Assert.True(anim.IsPlaying("Fall"));
        w.Steps(3);
        Assert.True(anim.isPlaying);
        w.Steps(3);
        Assert.False(anim.isPlaying);
        Assert.Equal(-0.5f, anim.transform.localPosition.Y, 4);
        Assert.Equal(-1f, anim.transform.forward.Y, 3);   // tipped over forward by 90°
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped_and_stop_keeps_the_pose()
    {
        var (w, anim) = Player();
        anim.Play("Spin");
        w.Steps(25, 0.1f);   // two and a half turns
        Assert.True(anim.isPlaying);
        Assert.Equal(-1f, anim.transform.forward.Z, 3);
        anim.Stop();
        var held = anim.transform.localRotation;
        w.Steps(3);
        Assert.False(anim.isPlaying);
        Assert.Equal(held, anim.transform.localRotation);
    }

    [Fact]
    public void Time_scale_zero_holds_the_clip()
    {
        var (w, anim) = Player();
        anim.Play("Fall");
        w.Step(0.1f);
        w.time.timeScale = 0f;
        w.Steps(10);
        Assert.Equal(0.1f, anim.time, 4);
        Assert.True(anim.isPlaying);
    }

    [Fact]
    public void Unknown_clip_names_are_refused_with_a_warning()
    {
        var (w, anim) = Player();
        using var log = Log.StartCapture();
        Assert.False(anim.Play("Explode"));
        Assert.False(anim.isPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "'Explode'"));
    }

    [Fact]
    public void A_clip_with_a_pose_drives_a_poser_without_an_animator()
    {
        var w = new World();
        var root = w.CreateObject("Zombie");
        var anim = root.AddComponent<HordeRunner.Engine.Animations.Animation>();
        anim.clips = new[] { new AnimationClipInfo { name = "Eat", length = 1f, loop = true, pose = TestPoses.Reach } };
        root.AddComponent<ProceduralPoser>();
        var arm = w.CreateObject("ArmR", root.transform);
        w.Step(0.01f);
        anim.Play("Eat");
        w.Step(0.1f);
        Assert.True(arm.transform.TransformPoint(new Vec3(0, -1, 0)).Z > 0.5f);
    }
}
