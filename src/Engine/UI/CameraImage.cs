namespace HordeRunner.Engine.UI;

/// <summary>Shows what <see cref="source"/> drew into its target texture last frame (a live 3D view
/// inside the interface), tinted by the colour; nothing while the camera has no target.</summary>
public sealed class CameraImage : Graphic
{
    public Camera source;

    public CameraImage() => raycastTarget = false;

    internal override void Collect(List<UiDrawCommand> into, in UiPlacement p, float alpha)
    {
        var tex = source != null && source.isAlive ? source.targetTexture : null;
        var col = FinalColor(alpha);
        if (tex == null || col.a <= 0.001f) return;
        into.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Shape,
            source = this,
            center = p.center,
            size = p.size,
            rotation = p.rotation,
            color = col,
            shape = SpriteShape.Texture,
            renderTexture = tex,
            uv = new RectF(0, 0, 1, 1),
        });
    }
}
