
namespace HordeRunner.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    // window, mode, expected top-right box (x, y, w, h) in pixels for a 200x100 box 20 units in from the corner
    [InlineData(1280, 720, CanvasScaleMode.MatchHeight, 1060, 20, 200, 100)]
    [InlineData(1920, 1080, CanvasScaleMode.MatchHeight, 1590, 30, 300, 150)]
    [InlineData(2560, 720, CanvasScaleMode.MatchHeight, 2340, 20, 200, 100)]
    [InlineData(640, 720, CanvasScaleMode.ShrinkToFit, 530, 10, 100, 50)]
    [InlineData(640, 720, CanvasScaleMode.MatchHeight, 420, 20, 200, 100)]
    public void Corner_anchored_box_follows_the_window(int w, int h, CanvasScaleMode mode, float x, float y, float bw, float bh)
    {
        var ui = new UiTestScene(w, h, mode);
        var box = ui.Rect("box");
        box.Place(new Vec2(1, 1), new Vec2(-20, -20), new Vec2(200, 100));
        Assert.Equal(new RectF(x, y, bw, bh), Round(box.screenRect));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Stretched_rects_follow_their_parent_and_keep_canvas_units(int w, int h)
    {
        var ui = new UiTestScene(w, h);
        float f = h / 720f;
        var panel = ui.Rect("panel", null, new Vec2(0.5f, 0.5f), new Vec2(100, 50), new Vec2(400, 200));
        var bottomHalf = ui.Rect("half", panel.transform);
        // The anchors cover the parent's full width and lower half, so sizeDelta is added to that
        // span: 400 - 20 = 380 wide and 200 / 2 + 0 = 100 high.
        bottomHalf.anchorMin = new Vec2(0, 0); bottomHalf.anchorMax = new Vec2(1, 0.5f);
        bottomHalf.pivot = new Vec2(0.5f, 0.5f);
        bottomHalf.anchoredPosition = Vec2.Zero;
        bottomHalf.sizeDelta = new Vec2(-20, 0);   // 10 in from each side

        var cw = w / f;
        // Canvas units: the panel's centre is 100 right and 50 up of the canvas centre.
        Assert.Equal(new RectF(cw / 2 + 100 - 200 + 10, 360 + 50 - 100, 380, 100), Round(bottomHalf.rect));
        Assert.Equal(new Vec2(380, 100), bottomHalf.size);
        var px = bottomHalf.screenRect;
        Assert.Equal(380 * f, px.width, 2);
        Assert.Equal((720 - (360 + 50)) * f, px.y, 2);                // top edge on the panel's centre line (y down)
        Assert.Equal((720 - (360 + 50 - 100)) * f, px.y + px.height, 2); // bottom edge on the panel's bottom

        // The child's rect has already been read, so this fails if a moved parent leaves a stale
        // result behind: y must go from 310 to 410.
        panel.anchoredPosition += new Vec2(0, 100);
        Assert.Equal(360 + 150 - 100, bottomHalf.rect.y, 3);
    }

    [Fact]
    public void Scale_and_rotation_turn_a_rect_about_its_pivot_for_hits_and_bounds()
    {
        var ui = new UiTestScene();
        var bar = ui.Rect("bar", null, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(200, 20));
        Assert.True(bar.ContainsScreenPoint(new Vec2(640 + 90, 360)));
        Assert.False(bar.ContainsScreenPoint(new Vec2(640, 360 + 50)));

        bar.transform.localRotation = MathX.Euler(0, 0, 90);
        Assert.False(bar.ContainsScreenPoint(new Vec2(640 + 90, 360)));
        Assert.True(bar.ContainsScreenPoint(new Vec2(640, 360 + 90)));
        // The 200x20 bar turned by 90 degrees about its centre (640, 360) spans 630 to 650 across
        // and 260 to 460 down.
        Assert.Equal(new RectF(630, 260, 20, 200), Round(bar.screenRect));

        bar.transform.localRotation = Quat.Identity;
        bar.transform.localScale = new Vec3(0.5f, 0.5f, 1);
        Assert.Equal(new RectF(590, 355, 100, 10), Round(bar.screenRect));
    }

    /// <summary>
    /// Rectangles are compared exactly, so float noise from scaling and rotation is rounded off to
    /// two decimals first.
    /// </summary>
    static RectF Round(RectF r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}
