
namespace HordeRunner.Game.Tests.Run;

/// <summary>The window uploads a laid segment's scenery once and moves it with the segment, so the
/// static group must hold exactly the authored scenery: never the coins, obstacles or flag placed on
/// it (they move, spin, get picked up or knocked over), and it must say so when a lay mirrors details.</summary>
public class StaticSceneryTests
{
    [Fact]
    public void Every_segment_of_a_shipped_run_holds_its_scenery_and_nothing_placed_on_it()
    {
        using var run = new RunHarness(ShippedContent.Root());
        run.StartRun(11);
        var members = new Dictionary<TrackSegment, int>();
        var gone = new HashSet<TrackSegment>();
        int laidAgain = 0, placed = 0;
        for (int frame = 0; frame < 9000 && (members.Count < 12 || laidAgain < 2); frame += 100)
        {
            run.Step(100);
            foreach (var seg in members.Keys) if (!run.manager.segments.Contains(seg)) gone.Add(seg);
            foreach (var segment in run.manager.segments)
            {
                var group = segment.GetComponent<StaticGeometry>();
                Assert.NotNull(group);
                Assert.Contains(group, RenderScene.For(run.world).staticGroups);
                var held = new List<MeshRenderer>();
                group.Collect(held);
                var all = new List<MeshRenderer>();
                segment.sceneObject.GetComponentsInChildren(all, includeInactive: false);
                var scenery = all.Where(r => r.isActiveAndEnabled && IsAuthored(segment, r)).ToList();
                Assert.NotEmpty(held);
                Assert.Equal(scenery.OrderBy(r => r.GetHashCode()), held.OrderBy(r => r.GetHashCode()));
                Assert.DoesNotContain(held, r => r.transform.IsChildOf(segment.objectRoot.transform));
                placed += all.Count(r => r.isActiveAndEnabled) - held.Count;
                // Laid again from the pool, a segment holds the same scenery as the first time.
                if (gone.Remove(segment)) { laidAgain++; Assert.Equal(members[segment], held.Count); }
                members[segment] = held.Count;
            }
        }
        Assert.True(members.Count >= 12, $"only {members.Count} segments laid");
        Assert.True(laidAgain >= 2, "no segment was laid again from the pool");
        Assert.True(placed > 0, "the run placed nothing on its segments");
    }

    /// <summary>Under one of the segment's authored children, where the scenery lives.</summary>
    static bool IsAuthored(TrackSegment segment, MeshRenderer r)
    {
        var t = r.transform;
        while (t.parent != null && t.parent != segment.transform) t = t.parent;
        return t.parent == segment.transform && t.sceneObject != segment.objectRoot && t.GetSiblingIndex() < segment.GetComponent<StaticGeometry>().staticChildren;
    }

    [Fact]
    public void Mirroring_a_segments_details_marks_its_scenery_changed()
    {
        using var run = new RunHarness(ShippedContent.Root());
        run.StartRun(11);
        run.Step(50);
        var segment = run.manager.segments[^1];
        var group = segment.GetComponent<StaticGeometry>();
        int before = group.version;
        segment.transform.localScale = new Vec3(-1, 1, 1);
        segment.UpdateDetailsScale();
        Assert.True(group.version != before, "flipping the details left the upload as it was");
        before = group.version;
        segment.transform.localScale = Vec3.One;
        segment.UpdateDetailsScale();
        Assert.Equal(before, group.version);
    }
}
