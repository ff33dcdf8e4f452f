
namespace HordeRunner.Game.Tests.Character;

public class CharacterCatalogueTests : IDisposable
{
    readonly string m_Root = Directory.CreateTempSubdirectory("hr-chars-").FullName;
    readonly World m_World;

    public CharacterCatalogueTests()
    {
        Log.ConsoleEnabled = false;
        ContentTypes.Register(typeof(HordeRunner.Game.Characters.Character).Assembly);
        Write("catalogue.json", """
        { "assets": {
            "Broken": { "file": "characters/broken.json", "labels": ["characters"] },
            "Medic": { "file": "characters/medic.json", "labels": ["characters"] },
            "Kid": { "file": "characters/kid.json", "labels": ["characters"] },
            "Ranger": { "file": "characters/ranger.json", "labels": ["characters"] } } }
        """);
        foreach (var (name, id) in new[] { ("medic", 3), ("kid", 1), ("ranger", 2) })
            Write($"characters/{name}.json", $$"""
            { "name": "{{name}}", "components": [ { "type": "Character", "characterName": "{{char.ToUpper(name[0]) + name[1..]}}", "id": {{id}} } ] }
            """);
        Write("characters/broken.json", "{ not json");
        m_World = new World();
        m_World.UseContent(new ContentFolder(m_Root));
        CharacterDatabase.Unload();
    }

    public void Dispose()
    {
        CharacterDatabase.Unload();
        Directory.Delete(m_Root, true);
    }

    void Write(string rel, string text)
    {
        var p = Path.Combine(m_Root, rel);
        // WriteAllText does not create folders, so "characters" must exist first; creating it
        // again for the next file does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    [Fact]
    public void Loads_every_loadable_character_in_id_order_and_skips_the_broken_one()
    {
        var first = m_World.tasks.StartUnowned(CharacterDatabase.LoadDatabase());
        Assert.NotNull(CharacterDatabase.dictionary);
        Assert.Null(CharacterDatabase.GetCharacter("Kid")); // not there while loading
        // A second request during a load must finish at once, without starting over and without
        // claiming that the database is loaded.
        var second = m_World.tasks.StartUnowned(CharacterDatabase.LoadDatabase());
        Assert.True(second.isDone);
        Assert.False(CharacterDatabase.loaded);

        // The cap of 10 steps turns a load that never finishes into a failed assertion instead of
        // a hang.
        for (int i = 0; i < 10 && !first.isDone; i++) m_World.Step(0.02f);
        Assert.True(CharacterDatabase.loaded);
        // Key order follows ids 1, 2, 3, although the catalogue lists Medic before Kid.
        Assert.Equal(new[] { "Kid", "Ranger", "Medic" }, CharacterDatabase.dictionary.Keys.ToArray());
        Assert.Equal(3, CharacterDatabase.GetCharacter("Medic").id);
        Assert.Null(CharacterDatabase.GetCharacter("Broken"));
        Assert.Null(CharacterDatabase.GetCharacter(null));
    }

    [Fact]
    public void A_new_profile_starts_the_character_catalogue_loading()
    {
        var dir = Directory.CreateTempSubdirectory("hr-prof-").FullName;
        // Set before Create so that the new profile uses the temporary folder removed below.
        Application.persistentDataPath = dir;
        PlayerData.DiscardInstance();
        try
        {
            PlayerData.Create();
            Assert.NotNull(CharacterDatabase.dictionary);
            for (int i = 0; i < 10 && !CharacterDatabase.loaded; i++) m_World.Step(0.02f);
            Assert.NotNull(CharacterDatabase.GetCharacter(PlayerData.instance.characters[0]));
        }
        finally
        {
            PlayerData.DiscardInstance();
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(-1, new[] { false, false, false })]
    [InlineData(3, new[] { false, false, false })]
    public void SetupAccesory_shows_exactly_the_chosen_accessory(int index, bool[] shown)
    {
        var model = m_World.CreateObject("Model");
        var c = model.AddComponent<HordeRunner.Game.Characters.Character>();
        c.accessories = new CharacterAccessories[3];
        for (int i = 0; i < 3; i++)
        {
            c.accessories[i] = m_World.CreateObject("Acc" + i, model.transform).AddComponent<CharacterAccessories>();
            c.accessories[i].sceneObject.SetActive(i != index); // the opposite of what is wanted
        }
        c.SetupAccesory(index);
        Assert.Equal(shown, c.accessories.Select(a => a.sceneObject.activeSelf).ToArray());
    }
}
