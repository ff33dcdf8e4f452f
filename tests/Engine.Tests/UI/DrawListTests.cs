
namespace HordeRunner.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Draw_list_follows_canvas_order_and_hierarchy_with_fade_alpha_applied()
    {
        var ui = new UiTestScene(1920, 1080);
        // Made before the panel but sorted at 10, so its overlay must still come last in the list.
        var front = ui.MakeCanvas("front", 10);
        var overlay = ui.Image("overlay", front.transform);
        var panel = ui.Image("panel", null, null, Vec2.Zero, new Vec2(400, 300));
        panel.color = Color.FromHex("#204060");
        var title = ui.Rect("title", panel.transform, null, new Vec2(0, 100), new Vec2(380, 60)).sceneObject.AddComponent<Label>();
        title.text = "PAUSED";
        title.fontSize = 40;
        // The group sits on the panel and reaches its children too, which the empty list at the
        // end depends on: alpha 0 has to drop the title as well.
        panel.sceneObject.AddComponent<FadeGroup>().alpha = 0.5f;

        var list = new List<UiDrawCommand>();
        UiRenderer.Collect(ui.world, list);
        Assert.Equal(new Graphic[] { panel, title, overlay }, list.ConvertAll(c => c.source));
        Assert.Equal(0.5f, list[0].color.a, 4);
        Assert.Equal(new Vec2(960, 540), list[0].center);
        // At 1080 / 720 = 1.5 pixels per unit, 400x300 units become 600x450 pixels.
        Assert.Equal(new Vec2(600, 450), list[0].size);
        Assert.Equal(UiDrawKind.Text, list[1].kind);
        Assert.Equal(60f, list[1].fontSize, 3);               // 40 units at 1.5 pixels per unit
        Assert.Equal(540 - 150, list[1].center.Y, 3);

        front.sceneObject.SetActive(false);
        panel.GetComponent<FadeGroup>().alpha = 0;
        UiRenderer.Collect(ui.world, list);
        Assert.Empty(list);
    }

    [Theory]
    // The image covers pixels 100..200 both ways; expected drawn bounds x, y, w, h.
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 0.25f, 100, 100, 25, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 175, 100, 25, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 0.5f, 100, 150, 100, 50)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100, 100, 100, 50)]
    [InlineData(FillMethod.Radial360, FillOrigin.Default, 0.5f, 100, 100, 100, 100)]
    public void Fill_amount_shrinks_linear_fills_and_passes_radial_ones_on(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var ui = new UiTestScene();
        // Anchor and pivot are both the top-left corner, so the offset (100, -100) puts the
        // image's top-left at pixel (100, 100).
        var img = ui.Image("timer", null, new Vec2(0, 1), new Vec2(100, -100), new Vec2(100, 100));
        img.rectTransform.pivot = new Vec2(0, 1);
        img.sprite = Sprite.Circle;
        img.fillMethod = method; img.fillOrigin = origin; img.fillAmount = amount;
        var list = new List<UiDrawCommand>();
        UiRenderer.Collect(ui.world, list);
        var c = Assert.Single(list);
        Assert.Equal(new RectF(x, y, w, h), c.bounds);
        // Linear fills are already cut into the bounds (Right at 0.25 starts at 200 - 25 = 175),
        // so their commands carry None. A radial fill keeps the full bounds and passes its method
        // on.
        Assert.Equal(method == FillMethod.Radial360 ? FillMethod.Radial360 : FillMethod.None, c.fillMethod);
        Assert.Equal(SpriteShape.Circle, c.shape);
    }

    [Fact]
    public void Collecting_a_warm_screen_allocates_nothing()
    {
        var ui = new UiTestScene();
        for (int i = 0; i < 20; i++)
        {
            var b = ui.Button("b" + i, null, new Vec2(i * 10, 0));
            ui.Rect("l", b.transform).sceneObject.AddComponent<Label>().text = "Button " + i;
        }
        var list = new List<UiDrawCommand>();
        // One pass and a few frames before measuring let the list and other reused storage grow to
        // size, so that first-use allocations are not counted.
        UiRenderer.Collect(ui.world, list);
        ui.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { UiRenderer.Collect(ui.world, list); ui.Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty buttons give an image and a label each, which proves that the measured passes did
        // real work.
        Assert.Equal(40, list.Count);
    }
}
