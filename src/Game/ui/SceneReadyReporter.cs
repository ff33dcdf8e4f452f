
namespace HordeRunner.Game.UI;

/// <summary>For scenes with nothing to prepare: tells the scene controller the scene is ready, which lifts the curtain.</summary>
public class SceneReadyReporter : Component
{
    protected override void OnFirstFrame() => SceneController.instance?.SetSceneInitializeProgress(1);
}
