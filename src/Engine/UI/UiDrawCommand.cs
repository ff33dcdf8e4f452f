namespace HordeRunner.Engine.UI;

public enum UiDrawKind { Shape, Text }

/// <summary>One thing the window backend draws for the user interface, in window pixels.
/// Tests read these to see what would be on screen.</summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public Graphic source;
    /// <summary>Centre in window pixels (y down); size in pixels before rotation.</summary>
    public Vec2 center, size;
    /// <summary>Degrees, clockwise on screen, about the centre.</summary>
    public float rotation;
    public Color color;
    /// <summary>Window pixels outside this rectangle are not drawn (set under a <see cref="RectMask"/>).</summary>
    public bool clipped;
    public RectF clip;

    // Shapes
    public Sprite sprite;
    /// <summary>A camera's picture to show instead of the sprite (see <see cref="CameraImage"/>).</summary>
    public RenderTexture renderTexture;
    public SpriteShape shape;
    /// <summary>Corner radius in pixels (rounded rectangles).</summary>
    public float cornerRadius;
    public FillMethod fillMethod;
    public float fillAmount;
    public FillOrigin fillOrigin;
    public bool fillClockwise;
    /// <summary>Part of the picture shown (0–1, v down), for horizontal and vertical fills of textures.</summary>
    public RectF uv;

    // Text
    public Label label;
    /// <summary>Font size in pixels.</summary>
    public float fontSize;

    public RectF bounds => new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
}
