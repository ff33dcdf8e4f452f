
namespace HordeRunner.Game.Tests.Character;

/// <summary>What a player sees of each shipped character: a face on the front of the head, hair over
/// the back of it, and clothes of more than one colour.</summary>
public class CharacterLookTests
{
    static Bounds WorldBounds(SceneObject o)
    {
        var r = o.GetComponent<MeshRenderer>();
        var m = o.transform.localToWorldMatrix;
        Vec3 a = Vec3.Transform(r.mesh.boundsMin, m), c = Vec3.Transform(r.mesh.boundsMax, m);
        return Bounds.FromMinMax(Vec3.Min(a, c), Vec3.Max(a, c));
    }

    static IEnumerable<Color> Colours(SceneObject o)
    {
        var r = o.GetComponent<MeshRenderer>();
        if (r.materials != null) foreach (var m in r.materials) yield return m.color;
        else if (r.material != null) yield return r.material.color;
    }

    [Theory]
    [InlineData("Kid")]
    [InlineData("Medic")]
    [InlineData("Ranger")]
    public void Each_character_has_a_face_hair_over_the_back_of_the_head_and_clothes_in_several_colours(string key)
    {
        Log.ConsoleEnabled = false;
        ContentTypes.Register(typeof(HordeRunner.Game.Characters.Character).Assembly);
        var content = new ContentFolder(ShippedContent.Root());
        var world = new World();
        var model = world.Instantiate(content.LoadTemplate(key));
        var head = model.Find("Hips/Body/Head");
        var face = model.Find("Hips/Body/Head/Face");
        var hair = model.Find("Hips/Body/Head/Hair");
        Assert.NotNull(face);
        Assert.NotNull(hair);

        var headBox = WorldBounds(head);
        // The face sits on the front (+z, the way the character runs) and has light eye whites and dark pupils.
        var faceBox = WorldBounds(face);
        Assert.True(faceBox.max.Z >= headBox.max.Z, $"{key}: the face is not on the front of the head");
        var faceColours = Colours(face).ToArray();
        Assert.Contains(faceColours, c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);
        Assert.Contains(faceColours, c => c.r + c.g + c.b < 0.6f);
        Assert.True(faceColours.Length >= 4, $"{key}: eyes, pupils, brows and mouth");
        // Seen from behind, the head shows hair, not a blank skin-coloured face.
        var hairBox = WorldBounds(hair);
        Assert.True(hairBox.min.Z <= headBox.min.Z, $"{key}: the back of the head is bare");
        Assert.True(hairBox.max.Y >= headBox.max.Y, $"{key}: the top of the head is bare");

        var clothes = new[] { "Hips/Body", "Hips/Body/ArmL", "Hips/LegL" }.SelectMany(p => Colours(model.Find(p))).Distinct().Count();
        Assert.True(clothes >= 5, $"{key}: clothes, hands and shoes show {clothes} colours");
    }
}
