using System.Collections;

namespace HordeRunner.Game.App;

/// <summary>The boot scene: starts loading the title scene and shows how far it got.</summary>
public class LoadGame : Component
{
    public Loader loader;

    protected override void OnFirstFrame() => StartTask(Boot());

    IEnumerator Boot()
    {
        var op = world.scenes.LoadSceneAsync(nameof(SceneController.Scenes.Start));
        while (op.progress < 1f && !op.failed)
        {
            yield return Wait.EndOfFrame;
            loader?.SetValue(op.progress);
        }
        if (world.fatalError != null) loader?.ShowError(world.fatalError);
    }
}
