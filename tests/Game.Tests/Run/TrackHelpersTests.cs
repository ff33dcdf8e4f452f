
namespace HordeRunner.Game.Tests.Run;

/// <summary>The track manager's helpers on their own: score and multiplier rules, the floating origin,
/// and the cloud layer.</summary>
public class TrackHelpersTests
{
    /// <summary>
    /// First case, multiplier 2: 0.6 scores nothing; 0.6 more makes 1.2, which scores 1 × 2 and
    /// carries 0.2; 2.9 more makes 3.1, which scores 3 × 2 and carries 0.1. The multiplier applies
    /// to whole units only, never to the carried part.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.6f, 0.6f, 2.9f }, 2, new[] { 0, 2, 6 }, 0.1f)]
    [InlineData(new[] { 3.5f }, 3, new[] { 9 }, 0.5f)]
    [InlineData(new[] { 0.25f, 0.25f, 0.25f, 0.25f }, 5, new[] { 0, 0, 0, 5 }, 0f)]
    public void Whole_units_score_times_the_multiplier_and_the_fraction_carries(float[] steps, int multiplier, int[] scores, float carriedAtEnd)
    {
        float carried = 0;
        // `ToArray` runs the steps at once and in order; a lazy `Select` would still have
        // `carried` at 0 when it is checked.
        var got = steps.Select(d => ScoreKeeping.ScoreFor(ref carried, d, multiplier)).ToArray();
        Assert.Equal(scores, got);
        Assert.Equal(carriedAtEnd, carried, 4);
    }

    /// <summary>
    /// Rank 2 at 1500 metres gives 2 + 1 + 1 = 4, and 999.9 metres add nothing yet. The last two
    /// cases differ only in order: 1 × 2 + 1 = 3, but (1 + 1) × 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "", 1)]
    [InlineData(2, 1500f, "", 4)]
    [InlineData(0, 999.9f, "", 1)]
    [InlineData(0, 0f, "x2,+1", 3)]
    [InlineData(0, 0f, "+1,x2", 4)]
    public void The_multiplier_is_rank_plus_one_plus_one_per_thousand_metres_then_the_modifiers_in_order(int rank, float distance, string modifiers, int expected)
    {
        // Empty entries are removed because splitting "" would otherwise give one empty string,
        // which the next line would turn into a +1 modifier.
        var list = modifiers.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(m => m == "x2" ? (MultiplierModifier)(v => v * 2) : v => v + 1).ToArray();
        Assert.Equal(expected, ScoreKeeping.Multiplier(rank, distance, 1000, list));
    }

    /// <summary>
    /// The limit is on the straight distance in all three axes and must be exceeded. (60, 0, 80) is
    /// exactly 100 away and stays; raising Y by 0.5 gives about 100.001 and shifts.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 99.9f, false)]
    [InlineData(0f, 0f, 100.1f, true)]
    [InlineData(60f, 0f, 80f, false)]
    [InlineData(60f, 0.5f, 80f, true)]
    public void The_world_shifts_only_past_a_hundred_units(float x, float y, float z, bool shifts) =>
        Assert.Equal(shifts, FloatingOrigin.IsNeeded(new Vec3(x, y, z)));

    [Fact]
    public void A_shift_moves_the_segments_ahead_and_behind_back_by_the_point()
    {
        var w = new World();
        TrackSegment At(float z) { var s = w.CreateObject("S").AddComponent<TrackSegment>(); s.transform.position = new Vec3(0, 0, z); return s; }
        var ahead = new List<TrackSegment> { At(110), At(130) };
        var behind = new List<TrackSegment> { At(90) };
        FloatingOrigin.ShiftBack(ahead, behind, new Vec3(0, 0, 105));
        Assert.Equal(new[] { 5f, 25f, -15f }, ahead.Concat(behind).Select(s => s.transform.position.Z));
    }

    /// <summary>
    /// The least step of 15 in Z is far larger than the spread of 1, so chance can't upset the
    /// order of the clouds.
    /// </summary>
    static ThemeData Theme(params SceneObject[] templates) => new()
    {
        cloudTemplates = templates, cloudNumber = 3, cloudMinimumDistance = new Vec3(0, 20, 15), cloudSpread = new Vec3(5, 0, 1),
    };

    [Fact]
    public void Clouds_fill_up_to_the_theme_number_fall_behind_and_come_back_without_new_copies()
    {
        SharedRandom.current.InitState(5);
        var w = new World();
        var root = w.CreateObject("Clouds").transform;
        var layer = new CloudLayer();
        var theme = Theme(new SceneObject("Cloud"));

        int count = layer.Fill(w, root, theme, 0);
        Assert.Equal((3, 3), (count, root.childCount));
        var z = Enumerable.Range(0, 3).Select(i => root.GetChild(i).position.Z).ToArray();
        Assert.True(z[1] > z[0] && z[2] > z[1], "each cloud is placed ahead of the last");

        // The track point moves far ahead: every cloud is now behind and put aside.
        count = layer.Recycle(root, new Vec3(0, 0, 200), count);
        Assert.Equal((0, 3), (count, layer.spareCount));
        count = layer.Fill(w, root, theme, count);
        Assert.Equal((3, 3, 0), (count, root.childCount, layer.spareCount));

        count = layer.Clear(w, root, count);
        w.Step(0.016f);
        Assert.Equal((0, 0), (count, root.childCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drifting_moves_every_cloud_by_the_world_delta_whatever_the_root_placement(bool placedRoot)
    {
        var w = new World();
        var root = w.CreateObject("Clouds").transform;
        if (placedRoot)
        {
            root.localPosition = new Vec3(3, -2, 50);
            root.localRotation = MathX.Euler(0, 30, 0);
            root.localScale = new Vec3(2, 2, 2);
        }
        var clouds = Enumerable.Range(0, 3).Select(i =>
        {
            var c = w.CreateObject("Cloud" + i, root).transform;
            c.localPosition = new Vec3(i * 4 - 4, 20 + i, 100 + 30 * i);
            return c;
        }).ToArray();
        var before = clouds.Select(c => c.position).ToArray();
        var delta = new Vec3(0.5f, 0, -12.25f);
        CloudLayer.Drift(root, delta);
        for (int i = 0; i < clouds.Length; i++)
            Assert.True(Vec3.Distance(before[i] + delta, clouds[i].position) < 1e-3f, $"cloud {i}: {clouds[i].position}, not {before[i] + delta}");
    }

    [Fact]
    public void A_theme_of_empty_cloud_entries_gives_up_for_the_frame()
    {
        var w = new World();
        var root = w.CreateObject("Clouds").transform;
        // With only null entries the target of 3 can't be reached, so `Fill` has to return instead
        // of trying on without end.
        Assert.Equal(0, new CloudLayer().Fill(w, root, Theme(null, null), 0));
        Assert.Equal(0, root.childCount);
    }
}
