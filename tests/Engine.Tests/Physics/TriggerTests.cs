
namespace HordeRunner.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Records every trigger contact its object hears.</summary>
    sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        public Action<Collider> onContact;
        /// <summary>
        /// The name is stored before the callback runs, so a contact is recorded even when the
        /// callback throws.
        /// </summary>
        protected override void OnTriggerContact(Collider other) { heard.Add(other.name); onContact?.Invoke(other); }
    }

    /// <summary>A kinematic body carrying a trigger volume on a child, like the player character.</summary>
    static (Rigidbody body, Listener onBody, Listener onVolume, BoxCollider volume) Character(PhysicsScene s, Vec3 at)
    {
        var root = s.world.CreateObject("character");
        root.transform.position = at;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var onBody = root.AddComponent<Listener>();
        // Placed at the same world position as the root, so the volume is centred on the body and
        // moves with it.
        var vol = s.Box("volume", at, Vec3.One, trigger: true, parent: root.transform);
        var onVolume = vol.sceneObject.AddComponent<Listener>();
        return (rb, onBody, onVolume, vol);
    }

    [Fact]
    public void Contact_is_reported_once_per_overlap_to_both_objects_and_the_body()
    {
        var s = new PhysicsScene();
        var (rb, onBody, onVolume, _) = Character(s, new Vec3(0, 0, -5));
        var coin = s.Sphere("coin", Vec3.Zero, 0.5f, layer: 8, trigger: true);
        var onCoin = coin.sceneObject.AddComponent<Listener>();

        // The volume ends at z -4.5 and the coin starts at -0.5, so nothing may be heard yet.
        s.Step();
        Assert.Empty(onVolume.heard);

        // The target is set first and the following step carries the body there and looks for
        // overlaps.
        rb.MovePosition(Vec3.Zero);
        s.Step(3);   // overlapping for three steps: one report
        Assert.Equal(new[] { "coin" }, onVolume.heard);
        Assert.Equal(new[] { "coin" }, onBody.heard);
        // The coin hears the name of the collider that touched it, not that of the body's object.
        Assert.Equal(new[] { "volume" }, onCoin.heard);

        // Moving clear and stepping ends the pair; without a step seen apart, the return would
        // count as the same overlap.
        rb.MovePosition(new Vec3(0, 0, 5));
        s.Step(2);
        rb.MovePosition(Vec3.Zero);
        s.Step(2);   // separated, then overlapping again: a second report
        Assert.Equal(new[] { "coin", "coin" }, onVolume.heard);
    }

    [Fact]
    public void No_contact_without_a_body_or_without_a_trigger()
    {
        var s = new PhysicsScene();
        var a = s.Box("a", Vec3.Zero, Vec3.One, trigger: true);
        // The two triggers overlap by half a unit, so the missing body is what keeps them silent.
        var b = s.Box("b", new Vec3(0.5f, 0, 0), Vec3.One, trigger: true);
        var la = a.sceneObject.AddComponent<Listener>();
        var lb = b.sceneObject.AddComponent<Listener>();
        // Two solid colliders, one with a body: no trigger contact either.
        var solidBody = s.BoxBody("solid body", new Vec3(10, 0, 0), Vec3.One, kinematic: true);
        // Fills exactly the space of the solid body's box, whose centre is also at y 0.5, so the
        // overlap is certain and only a trigger is missing.
        var solid = s.Box("solid", new Vec3(10, 0.5f, 0), Vec3.One);
        var ls = solid.sceneObject.AddComponent<Listener>();
        s.Step(2);
        Assert.Empty(la.heard);
        Assert.Empty(lb.heard);
        Assert.Empty(ls.heard);
        Assert.Equal(0, s.physics.triggerPairCount);
        Assert.NotNull(solidBody);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contact_and_enabling_it_reports_again()
    {
        var s = new PhysicsScene();
        var (_, _, onVolume, _) = Character(s, Vec3.Zero);
        var coin = s.Sphere("coin", Vec3.Zero, 0.5f, layer: 8, trigger: true);
        s.Step();
        Assert.Single(onVolume.heard);

        coin.enabled = false;
        // The step while disabled is not what matters for the second report alone; the toggle
        // below has no such step and must still give a third.
        s.Step();
        coin.enabled = true;
        s.Step();
        coin.sceneObject.SetActive(false);
        coin.sceneObject.SetActive(true);   // off and on within one frame still ends the pair
        s.Step();
        Assert.Equal(3, onVolume.heard.Count);
    }

    [Fact]
    public void A_handler_that_disables_the_other_collider_stops_its_later_contacts_in_the_same_step()
    {
        var s = new PhysicsScene();
        var (_, _, onVolume, _) = Character(s, Vec3.Zero);
        var first = s.Box("first", new Vec3(0, 0, -0.2f), Vec3.One, layer: 9, trigger: true);
        var second = s.Box("second", new Vec3(0, 0, 0.2f), Vec3.One, layer: 9, trigger: true);
        var onSecond = second.sceneObject.AddComponent<Listener>();
        // Both boxes overlap the volume in this step. The test relies on "first" being reported
        // before "second", so that the handler can cancel a contact that is still to come.
        onVolume.onContact = other => { if (other == first) second.enabled = false; };
        s.Step();
        Assert.Equal(new[] { "first" }, onVolume.heard);
        Assert.Empty(onSecond.heard);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_side_still_hears_the_contact()
    {
        var s = new PhysicsScene();
        var (_, _, onVolume, _) = Character(s, Vec3.Zero);
        var coin = s.Sphere("coin", Vec3.Zero, 0.5f, trigger: true);
        var onCoin = coin.sceneObject.AddComponent<Listener>();
        onVolume.onContact = _ => throw new InvalidOperationException("boom");
        // Capturing must begin before the step, because the exception is caught and logged there
        // instead of reaching the test.
        using var log = Log.StartCapture();
        s.Step();
        Assert.Equal(new[] { "volume" }, onCoin.heard);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void A_moving_dynamic_body_meets_triggers_along_its_way()
    {
        var s = new PhysicsScene();
        var body = s.BoxBody("runner", Vec3.Zero, new Vec3(0.5f, 1f, 0.5f));
        // There is no ground here, so gravity is turned off to keep the body level with the coins.
        body.useGravity = false;
        body.velocity = new Vec3(0, 0, 10);   // 0.2 per step
        var listener = body.sceneObject.AddComponent<Listener>();
        for (int i = 1; i <= 5; i++) s.Box("coin" + i, new Vec3(0, 0.5f, i * 2f), new Vec3(0.3f, 0.3f, 0.3f), layer: 8, trigger: true);
        // 60 steps cover 12 units, past the last coin at z 10. Each overlap lasts about 0.8 units,
        // or four steps, yet is heard once.
        s.Step(60);
        Assert.Equal(new[] { "coin1", "coin2", "coin3", "coin4", "coin5" }, listener.heard);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mirrored_trigger_box_whose_track_was_shifted_back_meets_a_character_running_into_it(bool mirrored)
    {
        // Laid out as on the track: segment, its object root, a bus-sized box off the centre line; the
        // segment is moved back 100 units before the character gets there.
        var s = new PhysicsScene();
        var segment = s.world.CreateObject("segment");
        segment.transform.position = new Vec3(0, 0, 100);
        var objects = s.world.CreateObject("objects", segment.transform);
        // World z 130 becomes 30 after the shift, inside the stretch from 20 to 40 that the
        // character runs.
        var bus = s.Box("bus", new Vec3(0, 0, 130), Vec3.One, layer: 9, trigger: true, parent: objects.transform);
        bus.size = new Vec3(2, 2.4f, 5);
        bus.center = new Vec3(0.5f, 1.2f, 2.5f);
        // Mirroring turns the box's x range from -0.5 to 1.5 into -1.5 to 0.5; the character's
        // volume, from -0.5 to 0.5, overlaps it either way.
        if (mirrored) bus.transform.localScale = new Vec3(-1, 1, 1);
        var (rb, _, onVolume, _) = Character(s, new Vec3(0, 0.5f, 20));
        // A step before the shift makes the physics world work with the old position first, so the
        // move back has to be followed.
        s.Step();
        segment.transform.position -= new Vec3(0, 0, 100);
        // Steps of 0.1 take the volume into the bus at about z 29.5 and out at 35.5, and the whole
        // passage must give a single report.
        for (float z = 20; z < 40; z += 0.1f)
        {
            rb.MovePosition(new Vec3(0, 0.5f, z));
            s.Step();
        }
        Assert.Equal(new[] { "bus" }, onVolume.heard);
    }
}
