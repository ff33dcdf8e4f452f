
namespace HordeRunner.Game.UI;

/// <summary>For scenes with nothing to prepare: tells the scene controller the scene is ready, which lifts the curtain.</summary>
public class SceneReadyReporter : Component
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    protected override void OnFirstFrame() => m_SceneController?.SetSceneInitializeProgress(1);
}
