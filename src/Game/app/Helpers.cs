
namespace HordeRunner.Game.App;

public static class Helpers
{
    /// <summary>Puts every object that carries a renderer, inactive ones included, on <paramref name="layer"/>.</summary>
    public static void SetRendererLayerRecursive(SceneObject root, int layer)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.sceneObject.layer = layer;
    }
}
