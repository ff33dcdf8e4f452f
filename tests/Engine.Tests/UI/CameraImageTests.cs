
namespace HordeRunner.Engine.Tests.UI;

public class CameraImageTests
{
    [Fact]
    public void A_camera_drawing_into_a_picture_is_shown_by_its_image_and_is_never_the_window_camera()
    {
        var ui = new UiTestScene();
        var preview = ui.world.CreateObject("Preview").AddComponent<Camera>();
        preview.targetTexture = new RenderTexture(320, 200);
        // Created second, so a lookup that simply took the first camera would return the preview
        // and fail.
        var window = ui.world.CreateObject("Window").AddComponent<Camera>();
        var image = ui.Rect("Picture", size: new Vec2(320, 200)).sceneObject.AddComponent<CameraImage>();
        image.source = preview;
        ui.Step();

        Assert.Same(window, Camera.GetMain(ui.world));
        var pictures = new List<Camera>();
        Camera.GetTextureCameras(ui.world, pictures);
        Assert.Same(preview, Assert.Single(pictures));

        var drawn = new List<UiDrawCommand>();
        UiRenderer.Collect(ui.world, drawn);
        var cmd = Assert.Single(drawn, d => d.source == image);
        Assert.Same(preview.targetTexture, cmd.renderTexture);
        Assert.Equal(new Vec2(320, 200), cmd.size);
        // It takes no pointer hits: what is under it stays reachable.
        Assert.Null(UiEventSystem.Raycast(ui.world, UiTestScene.Center(image)));

        // Without a picture there is nothing to show.
        preview.targetTexture = null;
        // Collect replaces the list's contents, so the command from the first pass cannot linger.
        UiRenderer.Collect(ui.world, drawn);
        Assert.DoesNotContain(drawn, d => d.source == image);
    }
}
