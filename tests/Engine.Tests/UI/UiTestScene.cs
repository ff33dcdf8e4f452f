
namespace HordeRunner.Engine.Tests.UI;

/// <summary>A world with a scripted pointer and a window of a chosen size, plus widget builders.</summary>
internal sealed class UiTestScene
{
    public readonly ScriptedInput input = new();
    public readonly NullRenderer renderer = new();
    public readonly World world;
    public readonly Canvas canvas;

    public UiTestScene(int width = 1280, int height = 720, CanvasScaleMode mode = CanvasScaleMode.MatchHeight)
    {
        // The renderer and the input get the same size, so layout and pointer positions share one
        // pixel space.
        renderer.width = width; renderer.height = height;
        input.screenWidth = width; input.screenHeight = height;
        world = new World(new Backends { renderer = renderer, input = input });
        canvas = MakeCanvas("Canvas", 0, mode);
    }

    public Canvas MakeCanvas(string name, int order, CanvasScaleMode mode = CanvasScaleMode.MatchHeight)
    {
        var so = world.CreateObject(name);
        var c = so.AddComponent<Canvas>();
        c.sortingOrder = order;
        c.scaleMode = mode;
        so.AddComponent<UIRect>();
        return c;
    }

    public UIRect Rect(string name, Transform parent = null, Vec2? anchor = null, Vec2 pos = default, Vec2? size = null)
    {
        // A null parent means the scene's first canvas; widgets for another canvas must pass its
        // transform.
        var so = world.CreateObject(name, parent ?? canvas.transform);
        var r = so.AddComponent<UIRect>();
        r.Place(anchor ?? new Vec2(0.5f, 0.5f), pos, size ?? new Vec2(100, 100));
        return r;
    }

    public Image Image(string name, Transform parent = null, Vec2? anchor = null, Vec2 pos = default, Vec2? size = null)
        => Rect(name, parent, anchor, pos, size).sceneObject.AddComponent<Image>();

    /// <summary>
    /// The button sits on an image of 200 by 80 units unless a size is given, larger than the 100
    /// by 100 default of Rect only in width.
    /// </summary>
    public Button Button(string name, Transform parent = null, Vec2 pos = default, Vec2? size = null)
    {
        var img = Image(name, parent, null, pos, size ?? new Vec2(200, 80));
        return img.sceneObject.AddComponent<Button>();
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) world.Step(1f / 60f); }

    /// <summary>Press and release at a window pixel, a frame each.</summary>
    public void Tap(Vec2 p)
    {
        // Pressing and releasing before a single Step would leave no frame in which the pointer is
        // down.
        input.PointerDown(p); Step();
        input.PointerUp(); Step();
    }

    public static Vec2 Center(Component c) => c.GetComponent<UIRect>().screenRect.center;
}
