
namespace HordeRunner.Engine.Tests.Rendering;

public class CameraRigTests
{
    static (World world, SceneObject target, VirtualCamera rig, Camera cam) Setup(Vec3 damping)
    {
        var world = new World();
        var target = world.CreateObject("runner");
        var cam = world.CreateObject("Main Camera").AddComponent<Camera>();
        var rig = world.CreateObject("rig").AddComponent<VirtualCamera>();
        rig.followOffset = new Vec3(0, 2, -4);
        rig.damping = damping;
        rig.lookAtOffset = Vec3.Zero;
        rig.Follow = target;
        rig.LookAt = target;
        // Without the snap the rig would start away from its offset, and the damped tests would
        // measure that catch-up too.
        rig.Snap();
        return (world, target, rig, cam);
    }

    [Fact]
    public void Damped_rig_lags_then_settles_at_the_offset_and_looks_at_the_target()
    {
        var (world, target, rig, _) = Setup(new Vec3(0.2f, 0.2f, 0.5f));
        Assert.Equal(new Vec3(0, 2, -4), rig.transform.position);
        // The goal becomes (1, 0, 10) + (0, 2, -4) = (1, 2, 6), so z has to travel from -4 to 6.
        target.transform.position = new Vec3(1, 0, 10);
        world.Step(0.1f);
        var p = rig.transform.position;
        Assert.InRange(p.Z, -4f + 0.1f, 6f - 0.1f);           // moved, but not all the way
        Assert.True(6f - p.Z > 1f - p.X, "the slower z axis lags more than x");
        // 300 frames of 1/60 s are 5 s, ten times the longest damping value, enough to close the
        // gap to under a millimetre.
        for (int i = 0; i < 300; i++) world.Step(1f / 60f);
        Assert.True(Vec3.Distance(new Vec3(1, 2, 6), rig.transform.position) < 1e-3f);
        var toTarget = Vec3.Normalize(target.transform.position - rig.transform.position);
        Assert.True(Vec3.Dot(rig.transform.forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void A_target_that_jumps_back_to_the_origin_is_followed_at_once()
    {
        var (world, target, rig, _) = Setup(new Vec3(0.3f, 0.3f, 0.3f));
        target.transform.position = new Vec3(0, 0, 101);
        // Snapping at z = 101 puts the rig at z = 97, so the next move is a jump back of 99.8
        // units. One frame of ordinary 0.3 damping would leave the rig far from -2.8.
        rig.Snap();
        target.transform.position = new Vec3(0, 0, 1.2f);
        world.Step(1f / 60f);
        Assert.True(Vec3.Distance(new Vec3(0, 2, -2.8f), rig.transform.position) < 0.01f);
    }

    [Fact]
    public void Noise_shakes_the_camera_only_while_its_amplitude_is_above_zero()
    {
        var (world, target, rig, cam) = Setup(Vec3.Zero);
        var still = new List<Vec3>();
        for (int i = 0; i < 30; i++) { world.Step(1f / 60f); cam.UpdatePlacement(1f / 60f); still.Add(cam.transform.position); }
        Assert.All(still, p => Assert.Equal(new Vec3(0, 2, -4), p));
        Assert.Equal(rig.transform.rotation, cam.transform.rotation);

        rig.noiseAmplitude = 4f;
        float maxOffset = 0f, maxAngle = 0f;
        for (int i = 0; i < 30; i++)
        {
            world.Step(1f / 60f);
            cam.UpdatePlacement(1f / 60f);
            maxOffset = MathF.Max(maxOffset, Vec3.Distance(cam.transform.position, rig.transform.position));
            // A quaternion and its negation are the same rotation, so the absolute dot product is
            // taken; 1 minus it is 0 when the rotations agree.
            maxAngle = MathF.Max(maxAngle, 1f - MathF.Abs(Quat.Dot(cam.transform.rotation, rig.transform.rotation)));
        }
        Assert.InRange(maxOffset, 0.02f, 1f);
        Assert.True(maxAngle > 1e-6f);
        Assert.Equal(new Vec3(0, 2, -4), rig.transform.position); // the shake never moves the rig itself

        rig.noiseAmplitude = 0f;
        world.Step(1f / 60f);
        cam.UpdatePlacement(1f / 60f);
        Assert.Equal(rig.transform.position, cam.transform.position);
    }

    [Fact]
    public void The_camera_blends_to_a_rig_switched_on_later_and_main_prefers_the_tagged_camera()
    {
        var (world, target, rig, cam) = Setup(Vec3.Zero);
        // Places the camera on the first rig before the second exists, so the later switch has a
        // pose to blend from.
        cam.UpdatePlacement(0f);
        var second = world.CreateObject("intro").AddComponent<VirtualCamera>();
        second.priority = 20;
        second.transform.position = new Vec3(0, 10, 0);
        cam.blendTime = 1f;
        cam.UpdatePlacement(0.5f);
        var mid = cam.transform.position;
        Assert.InRange(mid.Y, 2.5f, 9.5f);
        // 0.5 + 0.6 = 1.1 s exceeds the blend time of 1 s, so the camera must sit exactly on the
        // new rig.
        cam.UpdatePlacement(0.6f);
        Assert.Equal(new Vec3(0, 10, 0), cam.transform.position);

        Assert.Same(cam, Camera.GetMain(world));
        var tagged = world.CreateObject("other");
        tagged.tag = "MainCamera";
        var mainCam = tagged.AddComponent<Camera>();
        Assert.Same(mainCam, Camera.main);
    }
}
