
namespace HordeRunner.Game.Tests.Run;

/// <summary>The shipped night is the day's street by night: every night segment is its day segment with the
/// night materials, and the street lamps lit.</summary>
public class NightSegmentTests
{
    static readonly ContentFolder s_Content = Load();
    static ContentFolder Load()
    {
        ContentTypes.Register(typeof(GameManager).Assembly);
        return new ContentFolder(ShippedContent.Root());
    }

    public static IEnumerable<object[]> Pairs() =>
        new[] { "start", "fences", "houses", "lamps", "woods", "wrecks" }.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_night_segment_is_its_day_segment_in_night_materials(string name)
    {
        var day = s_Content.LoadTemplate("seg_day_" + name);
        var night = s_Content.LoadTemplate("seg_night_" + name);
        Assert.Empty(s_Content.problems);
        Assert.Equal(day.GetComponent<TrackSegment>().worldLength, night.GetComponent<TrackSegment>().worldLength);
        int lights = Compare(day, night);
        Assert.Equal(name == "lamps" ? 3 : 0, lights);
    }

    // Walks both trees side by side; returns the lights the night adds.
    static int Compare(SceneObject day, SceneObject night)
    {
        Assert.Equal(day.transform.localPosition, night.transform.localPosition);
        var d = day.GetComponent<MeshRenderer>();
        var n = night.GetComponent<MeshRenderer>();
        Assert.Equal(d == null, n == null);
        if (d?.material != null) Assert.Equal(d.material.key.Replace("mat_day_", "mat_night_"), n.material.key);
        int lights = 0;
        var nightChildren = night.transform.children.Select(t => t.sceneObject).ToList();
        var added = nightChildren.Where(c => c.GetComponent<Light>() != null && day.transform.Find(c.name) == null).ToList();
        foreach (var light in added)
        {
            Assert.Equal("Bulb", night.name);
            Assert.NotNull(light.GetComponent<LightFlickerEffect>());
            lights++;
        }
        var rest = nightChildren.Except(added).ToList();
        Assert.Equal(day.transform.children.Count, rest.Count);
        for (int i = 0; i < rest.Count; i++)
        {
            Assert.Equal(day.transform.children[i].sceneObject.name, rest[i].name);
            lights += Compare(day.transform.children[i].sceneObject, rest[i]);
        }
        return lights;
    }
}
