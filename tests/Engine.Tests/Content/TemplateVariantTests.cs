
namespace HordeRunner.Engine.Tests.Content;

/// <summary>A template written as another with changes: the base copied whole, materials swapped by
/// name or prefix, objects added under every match of a path, and each mistake reported with the file.</summary>
public class TemplateVariantTests : IDisposable
{
    readonly string m_Root = Directory.CreateTempSubdirectory("horde-variant-").FullName;
    public void Dispose() => Directory.Delete(m_Root, true);

    void Write(string rel, string text)
    {
        var p = Path.Combine(m_Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    ContentFolder Content(string variant)
    {
        Write("catalogue.json", """
        { "assets": { "street": "street.json", "nightStreet": "night.json",
                      "mat_day_wall": "m/dw.json", "mat_night_wall": "m/nw.json", "mat_day_road": "m/dr.json", "mat_night_road": "m/nr.json", "mat_lamp": "m/l.json" } }
        """);
        foreach (var (f, c) in new[] { ("dw", "#ffffff"), ("nw", "#202040"), ("dr", "#808080"), ("nr", "#101010"), ("l", "#ffff00") })
            Write($"m/{f}.json", $$"""{ "$type": "Material", "color": "{{c}}" }""");
        Write("street.json", """
        { "name": "Street", "children": [
            { "name": "Lamp", "position": [1, 0, 0], "children": [ { "name": "Bulb", "position": [0, 3, 0],
                "components": [ { "type": "MeshRenderer", "mesh": { "shape": "box" }, "material": "@mat_lamp" } ] } ] },
            { "name": "Lamp", "position": [5, 0, 0], "children": [ { "name": "Bulb", "position": [0, 3, 0] } ] },
            { "name": "House", "components": [ { "type": "MeshRenderer", "mesh": { "shape": "box" },
                "material": "@mat_day_wall", "materials": [ "@mat_day_wall", "@mat_day_road" ] } ] } ] }
        """);
        Write("night.json", variant);
        return new ContentFolder(m_Root);
    }

    [Fact]
    public void A_variant_is_its_base_with_swapped_materials_and_added_objects()
    {
        var c = Content("""
        { "variantOf": "@street", "name": "NightStreet", "materials": { "mat_day_*": "mat_night_*" },
          "add": [ { "under": "Lamp/Bulb", "object": { "name": "Glow", "position": [0, 0.5, 0], "components": [ { "type": "Light", "range": 4 } ] } } ] }
        """);
        var night = c.LoadTemplate("nightStreet");
        Assert.Empty(c.problems);
        Assert.Equal("NightStreet", night.name);
        var house = night.Find("House").GetComponent<MeshRenderer>();
        Assert.Equal("mat_night_wall", house.material.key);
        Assert.Equal(new[] { "mat_night_wall", "mat_night_road" }, house.materials.Select(m => m.key));
        Assert.Equal("mat_lamp", night.Find("Lamp/Bulb").GetComponent<MeshRenderer>().material.key);
        // Every bulb at the path glows, the base is untouched.
        var glows = night.transform.children.Where(t => t.sceneObject.name == "Lamp").Select(t => t.Find("Bulb/Glow")).ToList();
        Assert.Equal(2, glows.Count(g => g != null && g.sceneObject.GetComponent<Light>().range == 4f));
        Assert.Equal(new Vec3(0, 0.5f, 0), glows[1].localPosition);
        var day = c.LoadTemplate("street");
        Assert.Equal("mat_day_wall", day.Find("House").GetComponent<MeshRenderer>().material.key);
        Assert.Equal(new[] { "mat_day_wall", "mat_day_road" }, day.Find("House").GetComponent<MeshRenderer>().materials.Select(m => m.key));
        Assert.Null(day.Find("Lamp/Bulb/Glow"));
    }

    [Theory]
    [InlineData("""{ "variantOf": "@nowhere" }""", "variantOf '@nowhere' is not a template")]
    [InlineData("""{ "variantOf": "@street", "add": [ { "under": "Tower/Top", "object": { "name": "X" } } ] }""", "has no object 'Tower/Top'")]
    [InlineData("""{ "variantOf": "@street", "materials": { "mat_day_wall": "mat_dusk_wall" } }""", "'@mat_dusk_wall', which is not a material")]
    [InlineData("""{ "variantOf": "@street", "materials": { "mat_day_*": "mat_night_wall" } }""", "must both end in '*'")]
    [InlineData("""{ "variantOf": "@street", "materials": { "mat_dawn_*": "mat_night_*" } }""", "none of them is used")]
    [InlineData("""{ "variantOf": "@street", "colour": "blue" }""", "no field 'colour'")]
    public void Mistakes_in_a_variant_are_reported_with_its_file(string variant, string problem)
    {
        var c = Content(variant);
        Assert.NotNull(c.LoadTemplate("nightStreet"));
        Assert.Contains(c.problems, p => p.Contains("night.json") && p.Contains(problem));
    }
}
