
namespace HordeRunner.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400 x 300 view in the middle of the window holding ten 100-unit rows, each a button.</summary>
    sealed class Rig
    {
        public readonly UiTestScene ui = new();
        public readonly UIRect view, content;
        public readonly ScrollRect scroll;
        public readonly List<Button> rows = new();
        /// <summary>
        /// Shared by the rows, so it tells that some row was clicked but not which one.
        /// </summary>
        public int clicks;

        public Rig(int count = 10)
        {
            view = ui.Rect("View", size: new Vec2(400, 300));
            view.sceneObject.AddComponent<RectMask>();
            scroll = view.sceneObject.AddComponent<ScrollRect>();
            content = ui.Rect("Content", view.transform);
            // Stretched across the view's width and pinned to its top edge with a top pivot, so
            // the content grows downwards as rows are added.
            content.anchorMin = new Vec2(0, 1); content.anchorMax = new Vec2(1, 1); content.pivot = new Vec2(0.5f, 1);
            content.sizeDelta = Vec2.Zero; content.anchoredPosition = Vec2.Zero;
            var layout = content.sceneObject.AddComponent<ListLayout>();
            // A width of 0 makes the rows take the content's full width, as the first row's width
            // check shows.
            layout.cellSize = new Vec2(0, 100);
            layout.spacing = new Vec2(0, 0);
            scroll.content = content;
            for (int i = 0; i < count; i++)
            {
                var b = ui.Button("Row" + i, content.transform);
                b.onClick.AddListener(() => clicks++);
                rows.Add(b);
            }
            layout.Arrange();
            ui.Step();
        }

        public Vec2 Centre => view.screenRect.center;
    }

    [Fact]
    public void Rows_are_laid_out_top_down_and_the_content_grows_to_hold_them()
    {
        var r = new Rig();
        Assert.Equal(1000, r.content.size.Y, 1);
        // Ten rows of 100 make 1000, less the 300 in view, leaves 700.
        Assert.Equal(700, r.scroll.maxOffset, 1);
        var first = r.rows[0].GetComponent<UIRect>().screenRect;
        var second = r.rows[1].GetComponent<UIRect>().screenRect;
        Assert.Equal(r.view.screenRect.y, first.y, 1);
        Assert.Equal(first.yMax, second.y, 1);
        Assert.Equal(r.view.screenRect.width, first.width, 1);
    }

    [Fact]
    public void The_mask_hides_and_shields_rows_outside_the_view()
    {
        var r = new Rig();
        var drawn = new List<UiDrawCommand>();
        UiRenderer.Collect(r.ui.world, drawn);
        // Rows 0 to 2 are in the 300-unit view; the rest are dropped from the draw list.
        Assert.Equal(3, drawn.Count(d => d.source is Image && d.clipped));
        Assert.All(drawn.Where(d => d.clipped), d => Assert.Equal(r.view.screenRect, d.clip));
        // Row 5's centre is 550 units below the view's top, well past its 300-unit height.
        var hidden = UiTestScene.Center(r.rows[5]);
        Assert.Null(UiEventSystem.Raycast(r.ui.world, hidden));
        r.ui.Tap(hidden);
        Assert.Equal(0, r.clicks);
    }

    [Theory]
    [InlineData(-1f, 60f)]
    [InlineData(-100f, 700f)]
    [InlineData(5f, 0f)]
    public void The_wheel_over_the_view_scrolls_and_stops_at_the_ends(float notches, float offset)
    {
        var r = new Rig();
        r.ui.input.PointerMove(r.Centre);
        r.ui.input.Scroll(notches);
        r.ui.Step(2);
        Assert.Equal(offset, r.scroll.offset, 1);
        Assert.Equal(offset, r.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_elsewhere_and_content_that_fits_do_not_scroll()
    {
        var r = new Rig();
        r.ui.input.PointerMove(new Vec2(5, 5));
        r.ui.input.Scroll(-3);
        r.ui.Step(2);
        Assert.Equal(0, r.scroll.offset);

        // Two rows take 200 of the 300 units, so there is nothing to scroll even with the pointer
        // over the view.
        var small = new Rig(count: 2);
        small.ui.input.PointerMove(small.Centre);
        small.ui.input.Scroll(-3);
        small.ui.Step(2);
        Assert.Equal(0, small.scroll.offset);
    }

    [Fact]
    public void A_drag_scrolls_and_its_release_is_no_click_while_a_tap_still_clicks()
    {
        var r = new Rig();
        var start = UiTestScene.Center(r.rows[1]);
        r.ui.input.PointerDown(start);
        r.ui.Step();
        // Moves up in five steps of 20 pixels, a frame each, so the list follows as it would under
        // a finger.
        for (int i = 1; i <= 5; i++) { r.ui.input.PointerMove(start - new Vec2(0, 20 * i)); r.ui.Step(); }
        r.ui.input.PointerUp();
        r.ui.Step();
        float scale = r.view.canvas.scaleFactor;
        // Pointer travel is in pixels and the offset in canvas units, hence the division by the
        // scale.
        Assert.Equal(100 / scale, r.scroll.offset, 1);
        // Row 1 has travelled with the pointer and is still under it at release, so only the drag
        // itself can have cancelled the click.
        Assert.Equal(0, r.clicks);

        // Center is taken after the scroll, when row 2 has moved up 100 units to the middle of the
        // view.
        r.ui.Tap(UiTestScene.Center(r.rows[2]));
        Assert.Equal(1, r.clicks);
    }
}
