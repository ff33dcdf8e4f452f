namespace HordeRunner.Engine.UI;

/// <summary>Something drawn on a canvas inside its object's <see cref="UIRect"/>.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Takes part in pointer hit tests (and so blocks what is under it).</summary>
    public bool raycastTarget = true;

    /// <summary>Tint set by a button or toggle for its hover/press/disabled feedback.</summary>
    internal Color m_Tint = Color.White;
    UIRect m_Rect;

    public UIRect rectTransform => m_Rect != null && m_Rect.isAlive ? m_Rect : (m_Rect = GetComponent<UIRect>());

    protected internal override void OnCreate()
    {
        if (GetComponent<UIRect>() == null) sceneObject.AddComponent<UIRect>();
    }

    /// <summary>Adds this widget's draw commands; <paramref name="alpha"/> is the fade groups' product.</summary>
    internal abstract void Collect(List<UiDrawCommand> into, in UiPlacement placement, float alpha);

    internal Color FinalColor(float alpha)
    {
        var c = color * m_Tint;
        c.a *= alpha;
        return c;
    }
}

/// <summary>Where a widget ends up on the window: pixel size, centre and clockwise rotation in degrees.</summary>
public struct UiPlacement
{
    public Vec2 size;        // pixels, before rotation
    public Vec2 center;      // pixels, y down
    public float rotation;   // degrees clockwise on screen
    public Matrix3x2 toScreen;
    public Vec2 unitSize;    // canvas units
    public float pixelsPerUnit;

    internal static UiPlacement From(Vec2 unitSize, Matrix3x2 toScreen)
    {
        var o = ExactMath.Transform(Vec2.Zero, toScreen);
        var ex = ExactMath.Transform(new Vec2(unitSize.X, 0), toScreen) - o;
        var ey = ExactMath.Transform(new Vec2(0, unitSize.Y), toScreen) - o;
        return new UiPlacement
        {
            unitSize = unitSize,
            toScreen = toScreen,
            size = new Vec2(ex.Length(), ey.Length()),
            center = ExactMath.Transform(unitSize * 0.5f, toScreen),
            rotation = MathF.Atan2(ex.Y, ex.X) * (180f / MathF.PI),
            pixelsPerUnit = new Vec2(toScreen.M11, toScreen.M12).Length(),
        };
    }
}
