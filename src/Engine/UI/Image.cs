namespace HordeRunner.Engine.UI;

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where filling starts. <see cref="Default"/> is left for horizontal, bottom for vertical
/// and top for radial fills.</summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>A picture: a sprite tinted by <see cref="Graphic.color"/>, optionally only partly filled
/// (progress bars, radial timers).</summary>
public sealed class Image : Graphic
{
    public Sprite sprite;
    public FillMethod fillMethod = FillMethod.None;
    public float fillAmount = 1f;
    public FillOrigin fillOrigin = FillOrigin.Default;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's width-to-height ratio, centred in the rectangle.</summary>
    public bool preserveAspect;

    internal override void Collect(List<UiDrawCommand> into, in UiPlacement p, float alpha)
    {
        var col = FinalColor(alpha);
        float fill = MathX.Clamp01(fillAmount);
        // With FillMethod.None the amount is ignored here, so a fillAmount of 0 still draws the
        // whole picture.
        if (col.a <= 0.001f || (fillMethod != FillMethod.None && fill <= 0)) return;

        var unit = p.unitSize;
        var m = p.toScreen;
        if (preserveAspect && sprite != null && unit.Y > 0)
        {
            float want = sprite.aspect, have = unit.X / unit.Y;
            var fit = want > have ? new Vec2(unit.X, unit.X / want) : new Vec2(unit.Y * want, unit.Y);
            // The offset is multiplied on the left so it acts in the rectangle's own units, before
            // the mapping to the screen. A square sprite in a 200 x 100 rectangle gets a fit of
            // (100, 100) and moves by (50, 0).
            m = Matrix3x2.CreateTranslation((unit - fit) * 0.5f) * m;
            unit = fit;
        }

        var uv = new RectF(0, 0, 1, 1);
        var method = fillMethod;
        if (method == FillMethod.Horizontal && fill < 1)
        {
            bool fromRight = fillOrigin == FillOrigin.Right;
            float w = unit.X * fill;
            m = Matrix3x2.CreateTranslation(fromRight ? unit.X - w : 0, 0) * m;
            uv = fromRight ? new RectF(1 - fill, 0, fill, 1) : new RectF(0, 0, fill, 1);
            unit = new Vec2(w, unit.Y);
        }
        else if (method == FillMethod.Vertical && fill < 1)
        {
            bool fromTop = fillOrigin == FillOrigin.Top;
            float h = unit.Y * fill;
            m = Matrix3x2.CreateTranslation(0, fromTop ? unit.Y - h : 0) * m;
            // v runs downwards while the rectangle's y runs up, so a bottom fill of 0.25 keeps v
            // from 0.75 to 1.
            uv = fromTop ? new RectF(0, 0, 1, fill) : new RectF(0, 1 - fill, 1, fill);
            unit = new Vec2(unit.X, h);
        }
        var place = UiPlacement.From(unit, m);
        float pxPerUnit = p.pixelsPerUnit;
        var shape = sprite?.shape ?? SpriteShape.Rectangle;
        into.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Shape,
            source = this,
            center = place.center,
            size = place.size,
            rotation = place.rotation,
            color = col,
            sprite = sprite,
            shape = shape,
            cornerRadius = (sprite?.radius ?? 0) * pxPerUnit,
            fillMethod = method == FillMethod.Radial360 && fill < 1 ? FillMethod.Radial360 : FillMethod.None,
            fillAmount = fill,
            fillOrigin = fillOrigin,
            fillClockwise = fillClockwise,
            uv = uv,
        });
    }
}
