
namespace HordeRunner.Game.App;

/// <summary>Button action that loads a scene by name at once, without the loading curtain.</summary>
public class MainMenu : Component
{
    public void LoadScene(string name) => world.scenes.LoadScene(name);
}
