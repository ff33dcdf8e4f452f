using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The settings pop-up. For now it only shows and hides its panel; the volume sliders,
/// toggles and the data reset are not built yet.</summary>
public class SettingPopup : Component
{
    public bool isOpen => sceneObject.activeSelf;

    public void Open() => sceneObject.SetActive(true);

    public void Close() => sceneObject.SetActive(false);
}
