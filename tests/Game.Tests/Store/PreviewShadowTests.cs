using HordeRunner.Game.Tests.Screens;

namespace HordeRunner.Game.Tests.Store;

/// <summary>Pictures of a model for the interface (the character shop's preview, the menu's runner) draw
/// no cast shadows, which their targets cannot draw cleanly; each shipped preview rig brings a soft
/// contact shadow under the model's feet instead.</summary>
public sealed class PreviewShadowTests
{
    [Theory]
    [InlineData(GraphicsQuality.Low, false, false, false)]
    [InlineData(GraphicsQuality.Medium, false, true, false)]
    [InlineData(GraphicsQuality.High, false, false, true)]
    [InlineData(GraphicsQuality.Low, true, false, false)]
    [InlineData(GraphicsQuality.Medium, true, false, false)]
    [InlineData(GraphicsQuality.High, true, false, false)]
    public void Only_the_window_pass_casts_shadows(GraphicsQuality quality, bool offscreen, bool planar, bool depthMap)
        => Assert.Equal((planar, depthMap), RaylibShadows.ShadowsFor(quality, offscreen));

    /// <summary>A see-through dark disc on the picture's layer, flat under the model's feet.</summary>
    static void AssertContactShadow(World world, Camera camera, SceneObject model)
    {
        var feet = model.transform.position;
        // Keeps renderers on layers this camera draws and drops the model's own parts, so the disc
        // must be the one thing left.
        var discs = world.FindAll<MeshRenderer>(includeInactive: false)
            .Where(r => (camera.cullingMask & (1 << r.sceneObject.layer)) != 0 && !r.transform.IsChildOf(model.transform)).ToList();
        var disc = Assert.Single(discs);
        Assert.True(disc.material.color.a < 0.99f && disc.material.color.r < 0.1f, "not a soft dark shadow");
        Assert.False(disc.castsShadow);
        var at = disc.transform.position;
        Assert.InRange(at.Y - feet.Y, 0f, 0.05f);
        Assert.InRange(MathF.Abs(at.X - feet.X) + MathF.Abs(at.Z - feet.Z), 0f, 0.05f);
        // World width is mesh size times scale: a mesh 1 wide scaled by 0.6 measures 0.6 and
        // passes.
        Assert.InRange(disc.mesh.boundsSize.X * disc.transform.lossyScale.X, 0.4f, 1f);
        Assert.True(disc.mesh.boundsSize.Y < 0.05f, "not flat");
    }

    [Fact]
    public void The_character_shop_preview_has_a_contact_shadow()
    {
        using var kit = new ShopKit();
        kit.Profile(0, 0);
        kit.Open("Characters");
        var screen = kit.world.FindFirst<CharacterShopUI>();
        // The model can be set while loading still runs, so both conditions are awaited.
        kit.host.StepUntil(() => screen.previewModel != null && !screen.isLoadingCharacter, 5, "the preview");
        // The preview camera is recognised by rendering into a texture; Single fails if a second
        // one does.
        var camera = kit.world.FindAll<Camera>().Single(c => c.targetTexture != null);
        AssertContactShadow(kit.world, camera, screen.previewModel);
    }

    [Fact]
    public void The_menu_runner_has_a_contact_shadow()
    {
        using var menu = new MenuHost();
        menu.SkipTutorial();
        var preview = menu.host.world.FindFirst<LoadoutPreview>();
        menu.host.StepUntil(() => preview.model != null, 3, "the runner on the panel");
        AssertContactShadow(menu.host.world, preview.previewCamera, preview.model);
    }
}
