
namespace HordeRunner.Game.Store;

/// <summary>Opens a store scene on top of the current one (its screens only, not its camera or the
/// services the current scene already has) and closes it again, so the screen below keeps its state.</summary>
public static class StoreOverlay
{
    public static bool IsOpen(World world) => world != null && (world.scenes.IsLoadedOnTop(nameof(SceneController.Scenes.Shop))
        || world.scenes.IsLoadedOnTop(nameof(SceneController.Scenes.Characters)) || world.scenes.IsLoadedOnTop(nameof(SceneController.Scenes.Premium)));

    /// <summary>The overlay's screens are in the world (not only loading).</summary>
    public static bool IsShown(World world) => world != null && (world.scenes.IsShownOnTop(nameof(SceneController.Scenes.Shop))
        || world.scenes.IsShownOnTop(nameof(SceneController.Scenes.Characters)) || world.scenes.IsShownOnTop(nameof(SceneController.Scenes.Premium)));

    /// <summary>Draw order of the overlay: over every screen, under the pop-ups (60) and the loading curtain (100).</summary>
    public const int SortingOrder = 40;

    public static SceneLoadOperation Open(World world, SceneController.Scenes scene) =>
        world.scenes.LoadSceneAdditiveAsync(scene.ToString(), root =>
        {
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null) return false;
            canvas.sortingOrder = Math.Max(canvas.sortingOrder, SortingOrder);
            return true;
        });

    /// <summary>Closes the overlay store of the current world, if one is open.</summary>
    public static bool Close(World world)
    {
        if (world == null) return false;
        bool closed = false;
        foreach (var s in new[] { SceneController.Scenes.Shop, SceneController.Scenes.Characters, SceneController.Scenes.Premium })
            closed |= world.scenes.UnloadAdditive(s.ToString());
        return closed;
    }
}
