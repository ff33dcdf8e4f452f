
namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>The menu and the revive offer show the chosen runner itself, drawn from its colours.</summary>
public sealed class PortraitTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    static Color Part(HordeRunner.Game.Characters.Character c, string path) =>
        c.sceneObject.Find(path).GetComponent<MeshRenderer>().GetMaterial(0).color;

    static void AssertShows(CharacterPortrait portrait, HordeRunner.Game.Characters.Character runner)
    {
        Assert.Equal(runner.characterName, portrait.shownCharacter);
        Assert.False(portrait.fallback.enabled, "the generic icon is hidden");
        Assert.True(portrait.body.sceneObject.activeInHierarchy && portrait.head.sceneObject.activeInHierarchy);
        Assert.Equal(Part(runner, "Hips/Body"), portrait.body.color);
        Assert.Equal(Part(runner, "Hips/Body/Head"), portrait.head.color);
        Assert.Equal(Part(runner, "Hips/Body/Head/Hair"), portrait.hair.color);
    }

    [Fact]
    public void The_menu_and_the_revive_offer_show_the_chosen_runner()
    {
        m_Kit.host.Step(5);
        var menu = m_Kit.host.world.Find("LoadoutCanvas").Find("LeftPanel/Character/Frame/Icon").GetComponent<CharacterPortrait>();
        var runner = CharacterDatabase.GetCharacter(m_Kit.profile.characters[m_Kit.profile.usedCharacter]);
        AssertShows(menu, runner);
        // The kid's cap is what it wears on its head.
        Assert.True(menu.headwear.sceneObject.activeSelf);
        Assert.Equal(Part(runner, "Hips/Body/Head/Cap"), menu.headwear.color);

        m_Kit.StartRun();
        m_Kit.Die();
        Assert.True(m_Kit.game.gameOverPopup.activeSelf);
        // Here the expected colours come from the live runner, not from the catalogue entry used
        // above.
        AssertShows(m_Kit.game.revivePortrait, m_Kit.character.character);
    }
}
