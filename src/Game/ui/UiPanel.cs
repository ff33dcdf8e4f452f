
namespace HordeRunner.Game.UI;

/// <summary>Lets a button show or hide a panel without code of its own.</summary>
public class UiPanel : Component
{
    public void Show() => sceneObject.SetActive(true);
    public void Hide() => sceneObject.SetActive(false);
}
