using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Zombies;

/// <summary>A headless world with a track manager, a character and straight segments, and zombie
/// templates built in code (detached, as content templates are).</summary>
public sealed class ZombieKit : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly TrackManager track;
    public readonly CharacterInputController character;
    public readonly CharacterCollider contact;
    public readonly Log.Capture log = Log.StartCapture();

    /// <param name="unwatched">A world nobody watches, as the headless game's and the verifier's.</param>
    public ZombieKit(float laneOffset = 1f, bool unwatched = false)
    {
        world = new World(new Backends { unwatched = unwatched });
        SharedRandom.current.InitState(77);
        world.MakeCurrent();
        var hero = new SceneObject("Hero");
        var rb = hero.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        character = hero.AddComponent<CharacterInputController>();
        var volume = new SceneObject("Volume");
        volume.transform.SetParent(hero.transform, false);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(0.5f, 1.5f, 0.5f);
        box.center = new Vec3(0, 0.75f, 0);
        contact = volume.AddComponent<CharacterCollider>().WithKnockOut();
        contact.controller = character;
        character.characterCollider = contact;
        hero = world.Instantiate(hero, new Vec3(0, 0, -50), Quat.Identity);
        character = hero.GetComponent<CharacterInputController>();
        contact = hero.GetComponentInChildren<CharacterCollider>();

        var trackObject = world.CreateObject("Track");
        track = trackObject.AddComponent<TrackManager>();
        track.laneOffset = laneOffset;
        track.characterController = character;
        character.trackManager = track;
    }

    public void Dispose()
    {
        log.Dispose();
    }

    /// <summary>A straight segment of <paramref name="length"/> units starting at z = <paramref name="startZ"/>.</summary>
    public TrackSegment Segment(float startZ, float length = 20f)
    {
        var root = new SceneObject("Segment");
        var path = new SceneObject("Path");
        path.transform.SetParent(root.transform, false);
        // Two points, at local z = 0 and z = length, make the path; a spawn at t = 0.5 on the
        // default 20 units lands 10 units in.
        for (int i = 0; i < 2; i++)
        {
            var p = new SceneObject("P" + i);
            p.transform.SetParent(path.transform, false);
            p.transform.localPosition = new Vec3(0, 0, i * length);
        }
        var seg = root.AddComponent<TrackSegment>();
        seg.pathParent = path;
        seg.manager = track;
        return world.Instantiate(root, new Vec3(0, 0, startZ), Quat.Identity).GetComponent<TrackSegment>();
    }

    /// <summary>Body and ragdoll share the layout "Hips_jnt" (with a leg and a torso) plus
    /// <paramref name="variants"/> alternative meshes; ragdoll parts carry physics bodies.</summary>
    public static T Template<T>(string name = "Zombie", int variants = 2, int ragdollVariants = -1) where T : ZombieObstacle, new()
    {
        var root = new SceneObject(name);
        root.layer = 9;
        var zombie = root.AddComponent<T>();
        var path = Child(root, "Path");
        Child(path, "Start");
        zombie.pathParent = path;
        zombie.body = Rig(root, "Body", variants, bodies: false);
        // A negative ragdollVariants means as many as the body; another count gives rigs that do
        // not match, as the mismatch test needs.
        zombie.ragdoll = Rig(root, "Ragdoll", ragdollVariants < 0 ? variants : ragdollVariants, bodies: true);
        zombie.ragdoll.SetActive(false);
        var hitBox = Child(root, "HitBox");
        hitBox.layer = 9;
        // The volume's origin sits above the ground: the contact handler's ground test looks
        // from the character towards it and must not meet the track.
        hitBox.transform.localPosition = new Vec3(0, 0.9f, 0);
        var box = hitBox.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vec3(0.6f, 1.8f, 0.6f);
        return zombie;
    }

    static SceneObject Rig(SceneObject parent, string name, int variants, bool bodies)
    {
        var rig = Child(parent, name);
        // The skeleton has to be added before the variants: it takes child index 0 and the
        // variants follow from 1, the index randomBody holds.
        var hips = Child(rig, "Hips_jnt");
        var leg = Child(hips, "LegL");
        leg.transform.localPosition = new Vec3(0.15f, 0.9f, 0);
        var torso = Child(hips, "Torso");
        torso.transform.localPosition = new Vec3(0, 1.2f, 0);
        if (bodies)
        {
            leg.AddComponent<Rigidbody>();
            torso.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < variants; i++) Child(rig, "Variant" + i);
        return rig;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.transform.SetParent(parent.transform, false);
        return c;
    }

    /// <summary>Runs the template's spawn to completion on the segment.</summary>
    public void Spawn(Obstacle template, TrackSegment segment, float t)
    {
        // The spawn may need several frames, so it runs as a world task, stepped at most five
        // times before the test fails.
        var handle = world.tasks.StartUnowned(template.Spawn(segment, t));
        for (int i = 0; i < 5 && !handle.isDone; i++) Step();
        Assert.True(handle.isDone, "the spawn did not finish");
    }

    public List<T> Placed<T>(TrackSegment segment) where T : Component
    {
        var list = new List<T>();
        // Searches below the segment's objectRoot, so a copy returned to the pool is no longer
        // found, while an inactive one still in place is.
        segment.objectRoot.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }
}
